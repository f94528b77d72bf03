namespace Platform.UI;

public sealed partial class UiDrawList
{
    /// <summary>The graphics of one canvas that sorts on its own: a contiguous range of the item list.</summary>
    private struct Group
    {
        public int Order;
        public int Sequence;
        public int Start;
        public int Count;
    }
}
