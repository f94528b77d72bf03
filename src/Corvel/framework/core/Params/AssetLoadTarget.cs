namespace Corvel.Core;

/// <summary>Where the editor tooling loads assets from.</summary>
public enum AssetLoadTarget
{
    RESOURCES = 0,
    ASSETBUNDLE = 1,
    EDITORLOAD = 2,
}
