namespace Platform.SceneGraph;

/// <summary>Size of the game's drawing surface in pixels.</summary>
public static class Screen
{
    public static int Width => Engine.Current.Screen.Width;
    public static int Height => Engine.Current.Screen.Height;
}
