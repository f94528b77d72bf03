using Platform.UI;

namespace Corvel.UI;

/// <summary>An item of a <see cref="UIMultiScroller"/>: setting <see cref="Index"/> places it at its entry's cell.</summary>
public class UIMultiScrollIndex : Behaviour, IScrollItem
{
    private UIMultiScroller? _scroller;
    private int _index = -1;

    public UIMultiScroller? Scroller { get => _scroller; set => _scroller = value; }

    public int Index
    {
        get => _index;
        set
        {
            _index = value;
            if (_scroller is not null) RectTransform.Of(SceneObject).AnchoredPosition = _scroller.GetPosition(value);
            SceneObject.Name = ScrollItemNames.Of(value);
        }
    }
}
