namespace Corvel.Core;

/// <summary>Category of a framework diagnostic message.</summary>
public enum LogCategory
{
    Normal = 0,
    Procedure = 1,
    Resource = 2,
    Proto = 3,
}
