using Corvel.UI;

namespace Corvel.Screens;

/// <summary>
/// One tile of the skin shop: the skin's icon, a lock over a skin not owned yet (with a second, bright sprite
/// while the draw's highlight is on it) and a frame around the chosen skin. Tapping an owned tile chooses it.
/// </summary>
public sealed class ItemView : UISubViewBase
{
    public delegate void OnSelect(int id);

    public Image? imgBg;
    public Image? imgLock;
    public Image? imgIcon;
    /// <summary>A character tile's head, over the figure icon, in the skin's own head colour.</summary>
    public Image? imgIconHead;
    public Image? imgSelect;
    /// <summary>The lock overlay's sprites: 0 normal, 1 under the draw's highlight.</summary>
    public Sprite?[] arrLockSpriteType = [];
    /// <summary>The lock overlay's colours, by the same index (the sprites alone may look alike).</summary>
    public System.Drawing.Color[] arrLockColorType = [];
    public Button? btnItem;
    public OnSelect? OnSelectItme;
    public int Id;
    public bool _isUnLock;

    public bool isUnLock => _isUnLock;

    /// <summary>The highlight state of the lock overlay (0 or 1).</summary>
    public int SpriteType { get; private set; }

    protected override void OnAwake() => btnItem?.OnClick.AddListener(OnClickItem);

    protected override void BeforeOnDestroy() => btnItem?.OnClick.RemoveListener(OnClickItem);

    public void OnClickItem() => SetSelect(true);

    public void SetIcon(Sprite? sprite)
    {
        if (sprite is not null && imgIcon is not null) imgIcon.Sprite = sprite;
    }

    public void SetUnLock(bool isUnLock)
    {
        _isUnLock = isUnLock;
        imgLock?.SceneObject.SetActive(!isUnLock);
    }

    /// <summary>The frame shows only on an owned tile; choosing an owned tile tells the shop.</summary>
    public void SetSelect(bool isSelect)
    {
        ShowFrame(isSelect && _isUnLock);
        if (!_isUnLock) return;
        if (isSelect) OnSelectItme?.Invoke(Id);
    }

    /// <summary>Shows or hides the chosen frame without telling the shop.</summary>
    public void ShowFrame(bool show) => imgSelect?.SceneObject.SetActive(show && _isUnLock);

    public void SetSpriteType(int type)
    {
        SpriteType = type;
        if (imgLock is null) return;
        if ((uint)type < (uint)arrLockSpriteType.Length && arrLockSpriteType[type] is { } sprite) imgLock.Sprite = sprite;
        if ((uint)type < (uint)arrLockColorType.Length) imgLock.Color = arrLockColorType[type];
    }
}
