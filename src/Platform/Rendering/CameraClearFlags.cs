namespace Platform.Rendering;

/// <summary>What a camera draws behind the scene.</summary>
public enum CameraClearFlags
{
    /// <summary>The camera's sky gradient.</summary>
    Skybox,
    /// <summary>The camera's background colour.</summary>
    SolidColor,
    /// <summary>Nothing: draws over what earlier cameras drew.</summary>
    Nothing,
}
