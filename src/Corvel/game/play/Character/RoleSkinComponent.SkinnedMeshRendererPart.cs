namespace Corvel.Play;

public sealed partial class RoleSkinComponent
{
    /// <summary>A numbered part that can be merged into the character's mesh.</summary>
    public sealed class SkinnedMeshRendererPart
    {
        public int No;
        public SkinnedMeshRenderer? part;
    }
}
