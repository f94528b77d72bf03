namespace Corvel.Core;

/// <summary>Build symbols for editor tooling; nothing in the running game reads it.</summary>
public sealed class MacroSettings
{
    public string m_Macor = string.Empty;
    public AssetLoadTarget CurrAssetLoadTarget;
    public MacroData[] Settings = [];
}
