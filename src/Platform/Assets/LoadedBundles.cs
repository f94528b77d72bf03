namespace Platform.Assets;

/// <summary>The asset bundles one engine has loaded and not unloaded, in load order; lock it to read or change it.</summary>
internal sealed class LoadedBundles : List<AssetBundle>
{
}
