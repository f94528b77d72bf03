using System.Globalization;
using Platform.UI;

namespace Corvel.UI;

/// <summary>
/// The demonstration item of a <see cref="UIScroller"/>: its entry's number, the number it started with, and
/// buttons that insert an entry after it and delete it.
/// </summary>
public class UIScrollIndex : Behaviour, IScrollItem
{
    public Text? _textIndex;
    public Text? _textOld;
    public Button? _buttonAdd;
    public Button? _buttonDel;
    private UIScroller? _scroller;
    private int _index = -1;

    public UIScroller? Scroller { get => _scroller; set => _scroller = value; }

    public int Index
    {
        get => _index;
        set
        {
            _index = value;
            if (_scroller is not null) RectTransform.Of(SceneObject).AnchoredPosition = _scroller.GetPosition(value);
            SceneObject.Name = ScrollItemNames.Of(value);
            if (_textIndex is not null) SetNumber(_textIndex, value);
        }
    }

    protected override void Awake()
    {
        _buttonAdd?.OnClick.AddListener(() => _scroller?.AddItem(_index + 1));
        _buttonDel?.OnClick.AddListener(() => _scroller?.DelItem(_index));
    }

    protected override void Start()
    {
        if (_textOld is not null) SetNumber(_textOld, _index);
    }

    private static void SetNumber(Text text, int value)
    {
        Span<char> digits = stackalloc char[12];
        if (value.TryFormat(digits, out int written, default, CultureInfo.InvariantCulture)) text.SetCharacters(digits[..written]);
    }
}
