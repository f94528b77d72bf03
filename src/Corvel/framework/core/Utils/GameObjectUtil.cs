using System.Numerics;
using Platform.UI;

namespace Corvel.Core;

/// <summary>Helpers for scene objects.</summary>
public static class GameObjectUtil
{
    /// <summary>The live T component on the object, or a new one added to it.</summary>
    public static T GetOrCreatComponent<T>(SceneObject obj) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(obj);
        var existing = obj.GetComponent<T>();
        return existing is { IsAlive: true } ? existing : obj.AddComponent<T>();
    }

    /// <summary>Moves the object under the parent and puts it at the parent's origin with unit scale and no rotation.</summary>
    public static void SetParent(SceneObject obj, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.Transform.SetParent(parent);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalScale = Vector3.One;
        obj.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Sets the text when the text component exists and has not been destroyed; does nothing otherwise.</summary>
    public static void SetText(Text? txtObj, string text)
    {
        if (txtObj is { IsAlive: true }) txtObj.Content = text;
    }
}
