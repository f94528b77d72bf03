using System.Globalization;
namespace Corvel.Core;

public static class GameUtil
{
    /// <summary>
    /// Instantiates the template; under a live parent it keeps its local values and takes the parent's layer.
    /// </summary>
    public static SceneObject AddChild(Transform? parent, ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var instance = SceneObject.Instantiate(template);
        if (instance.IsAlive && parent is not null && parent.SceneObject.IsAlive)
        {
            instance.Transform.SetParent(parent, worldPositionStays: false);
            instance.Layer = parent.SceneObject.Layer;
        }
        return instance;
    }

    public static string GetUIResPath(string path) => string.Format(CultureInfo.InvariantCulture, "Assets/Download/UI/UIRes/{0}.png", path);
}
