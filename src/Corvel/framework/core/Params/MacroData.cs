namespace Corvel.Core;

/// <summary>One compile symbol of the editor tooling.</summary>
public sealed class MacroData
{
    public bool Enabled;
    public string Name = string.Empty;
    public string Macro = string.Empty;
}
