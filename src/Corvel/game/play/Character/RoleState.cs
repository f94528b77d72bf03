namespace Corvel.Play;

/// <summary>What the character model shows; the names are also its animation states.</summary>
public enum RoleState
{
    Ide = 0,
    Run = 1,
    Jump = 2,
    Dance = 3,
    Die = 4,
}
