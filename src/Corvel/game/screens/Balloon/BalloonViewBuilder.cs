using Platform.Core;
using Platform.UI;

namespace Corvel.Screens;

/// <summary>Builds the balloon round's panel under the game form, hidden until the victory view opens it.</summary>
public static class BalloonViewBuilder
{
    public static BalloonView Build(Transform parent)
    {
        var rect = UiBuilder.CreateStretched("BalloonView", parent);
        rect.SceneObject.SetActive(false);
        return rect.SceneObject.AddComponent<BalloonView>();
    }
}
