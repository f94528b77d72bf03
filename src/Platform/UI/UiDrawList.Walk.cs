using System.Numerics;

namespace Platform.UI;

public sealed partial class UiDrawList
{
    /// <summary>What the hierarchy above an element imposes on it: the canvas order, the mask clip and the press feedback.</summary>
    private struct Walk(int order, Rect clip, bool clipped, float scale, Vector2 offset)
    {
        public int Order = order;
        public Rect Clip = clip;
        public bool Clipped = clipped;
        public float Scale = scale;     // press feedback: screen point p is drawn at p * Scale + Offset
        public Vector2 Offset = offset;
    }
}
