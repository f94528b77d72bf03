/*
 * Forwards each lookup to Engine.Current at call time and keeps no names itself.
 */
namespace Platform.SceneGraph;

/// <summary>Layer names and masks of the running engine.</summary>
public static class Layers
{
    public const int UI = LayerNames.UI;
    /// <summary>
    /// In two's complement, -1 sets all 32 bits, one per layer.
    /// </summary>
    public const int Everything = -1;

    public static int NameToLayer(string name) => Engine.Current.Layers.NameToLayer(name);
    public static string LayerToName(int layer) => Engine.Current.Layers.LayerToName(layer);
    public static int GetMask(params string[] names) => Engine.Current.Layers.GetMask(names);
}
