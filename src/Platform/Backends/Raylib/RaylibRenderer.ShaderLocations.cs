using Platform.Rendering;
namespace Platform.Backends.Raylib;

public sealed partial class RaylibRenderer
{
    /// <summary>Where the lit shader keeps the uniforms the renderer sets per camera and per draw.</summary>
    private struct ShaderLocations
    {
        public int LightDir, LightColor, Ambient, ViewPos, SkyZenith, SkyHorizon, FogRange, Unlit;
    }
}
