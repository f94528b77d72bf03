namespace Corvel.Core;

/// <summary>A machine parameter.</summary>
public abstract class VariableBase
{
    public byte ReferenceCount { get; set; }
}
