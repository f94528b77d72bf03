namespace Corvel.Play;

/// <summary>A cube skin: the material of every cube and the colour of the runner's trail.</summary>
public sealed class CubeSkin : SkinBase
{
    public Material? SkinMaterial;
    public Color TrailColor = Color.White;
}
