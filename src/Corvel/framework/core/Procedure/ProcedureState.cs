namespace Corvel.Core;

/// <summary>The start-up procedures, in the order they run.</summary>
public enum ProcedureState : sbyte
{
    Launch = 0,
    CheckVersion = 1,
    Preload = 2,
    GameLevel = 3,
}
