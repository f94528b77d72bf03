namespace Corvel.Core;

/// <summary>Creates the scene object that carries a component singleton.</summary>
internal static class SingletonObjects
{
    public static T Create<T>() where T : Component, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        SceneObject.DontDestroyOnLoad(obj);
        return GameObjectUtil.GetOrCreatComponent<T>(obj);
    }
}
