using System.Globalization;
using Corvel.Ads;
using Corvel.Core;
using Corvel.Play;
using Corvel.UI;

namespace Corvel.Screens;

/// <summary>
/// The skin shop: a page of cube skins and a page of character skins. Owned skins are chosen by a tap; the
/// draw button runs a highlight over the page's locked tiles like a roulette and unlocks the one it stops on,
/// paid for when it stops; a rewarded video gives crystals. Closing applies the choice to the level and the
/// runner and saves.
/// </summary>
public sealed class SkinView : UISubViewBase
{
    public const string PlacementKey = "FBVideoPlacementId_Buy";
    public const string DiaShortageKey = "MsgTip.DiaShortage";

    public int lookADAwardCount = 1000;
    public PagedScrollView? scrollSnap;
    public Image? imgCheckCubeMask;
    public Image? imgCheckCubeSelect;
    public Image? imgCheckRoleMask;
    public Image? imgCheckRoleSelect;
    public ItemView[] arrCubeItemView = [];
    public ItemView[] arrRoleItemView = [];
    public Button? btnGetSkin;
    public Button? btnShowAd;
    public Button? btnClose;
    public Button? btnTabCube;
    public Button? btnTabRole;
    public Text? txtPrice;
    /// <summary>Where the live preview is shown.</summary>
    public RectTransform? previewStage;

    public int currSelectPageId;
    public bool IsClose;
    public bool IsInRotate;
    public int currRotatePageId;
    public int CallRotateAniTime;
    public int StopIndex;
    public float cutTime;

    /// <summary>Where the draw's stop comes from; tests put a scripted source here.</summary>
    public Random Random { get; set; } = Random.Shared;

    private bool m_SetUp;
    private RequestedReward? m_Reward;

    /// <summary>True while the crystals video this shop asked for has not ended.</summary>
    public bool IsAdPending => m_Reward?.IsPending == true;

    private static int Price => SceneCtrl.Instance is { } scene ? scene.UnLockDiamondCount : 5000;

    protected override void OnAwake()
    {
        scrollSnap?.OnPageSnapChange.AddListener(onPageSnapChange);
        btnGetSkin?.OnClick.AddListener(OnClickGetSkin);
        btnShowAd?.OnClick.AddListener(OnClickShowAd);
        btnClose?.OnClick.AddListener(OnClose);
        btnTabCube?.OnClick.AddListener(OnClickCubeTab);
        btnTabRole?.OnClick.AddListener(OnClickRoleTab);
    }

    protected override void OnStart() => SetUp();

    /// <summary>Ties every tile to its skin record, once.</summary>
    public void SetUp()
    {
        if (m_SetUp || UserInfo.Instance is not { } user) return;
        m_SetUp = true;
        foreach (var skin in user.GetCubeSkins() ?? [])
            if (Tile(arrCubeItemView, skin.Id) is { } tile)
            {
                tile.Id = skin.Id;
                tile.OnSelectItme += OnSelectCubeId;
            }
        foreach (var skin in user.GetCharacterSkins() ?? [])
            if (Tile(arrRoleItemView, skin.Id) is { } tile)
            {
                tile.Id = skin.Id;
                tile.OnSelectItme += OnSelectRoleId;
            }
        RefreshTiles();
    }

    protected override void OnEnable()
    {
        IsClose = false;
        IsInRotate = false;
        currRotatePageId = 0;
        // Set up at the first showing (a tap may come before the first frame's start hooks run).
        if (m_SetUp) RefreshTiles();
        else SetUp();
        if (txtPrice is not null) txtPrice.Content = Price.ToString(CultureInfo.InvariantCulture);
        if (scrollSnap is not null)
        {
            currSelectPageId = scrollSnap.CurrentPage;
            // Laid out now: until the view's first late update the two pages lie on top of each other.
            scrollSnap.GoToPage(currSelectPageId, immediate: true);
        }
        ShowPage(currSelectPageId);
        m_Reward?.SetShown(true);
        if (GameEntry.IsRunning) GameEntry.Statistics?.OpenStore();
    }

    protected override void OnDisable()
    {
        // A draw does not outlive the shop: no win, no payment, and the highlight is gone at the next showing.
        StopDraw();
        m_Reward?.SetShown(false);
    }

    protected override void BeforeOnDestroy()
    {
        m_Reward?.Dispose();
        scrollSnap?.OnPageSnapChange.RemoveListener(onPageSnapChange);
        btnGetSkin?.OnClick.RemoveListener(OnClickGetSkin);
        btnShowAd?.OnClick.RemoveListener(OnClickShowAd);
        btnClose?.OnClick.RemoveListener(OnClose);
        btnTabCube?.OnClick.RemoveListener(OnClickCubeTab);
        btnTabRole?.OnClick.RemoveListener(OnClickRoleTab);
    }

    protected override void Update()
    {
        // The desktop's back key is Escape; while a video covers the game the key is the video's.
        if (GameInput.BackKeyDown && SdkServices.Existing?.Screen.CoversGame != true)
        {
            OnClose();
            return;
        }
        if (!IsInRotate) return;
        float dt = Time.DeltaTime;
        cutTime += dt;
        if (cutTime > 0.1f + 0.2f * MathF.Sin(dt))
        {
            RotateStep();
            cutTime = 0f;
        }
    }

    public void OnClickGetSkin()
    {
        if (IsInRotate || UserInfo.Instance is not { } user) return;
        if (currSelectPageId == (int)PageType.Cube ? user.IsAllUnLockCube() : user.IsAllUnLockCharacter()) return;
        currRotatePageId = currSelectPageId;
        if (user.CrystalCount < Price)
        {
            GameEntry.UI?.ShowMsgTip(ScreenTexts.Lookup(DiaShortageKey) ?? DiaShortageKey);
            return;
        }
        int locked = LockedCount(PageTiles(currRotatePageId));
        StopIndex = Random.Next(locked);
        CallRotateAniTime = 0;
        cutTime = 0f;
        IsInRotate = true;
    }

    public void OnClickShowAd()
    {
        m_Reward ??= new RequestedReward(PlacementKey, () =>
        {
            if (UserInfo.Instance is { } user) user.CrystalCount += lookADAwardCount;
        });
        m_Reward.Request(0);
    }

    /// <summary>Once per showing: applies the skins to the level and the runner, saves, and hides the shop.</summary>
    public void OnClose()
    {
        if (IsClose) return;
        IsClose = true;
        StopDraw();
        SceneCtrl.Instance?.UpdateMapFoodMaterial();
        UserInfo.Instance?.Save();
        SceneObject.SetActive(false);
    }

    public void OnSelectCubeId(int id)
    {
        if (UserInfo.Instance is { } user) user.CurrCubeSkin = id;
        foreach (var tile in arrCubeItemView)
            tile?.ShowFrame(tile.Id == id);
        RenderModeToUICtrl.Instance?.SetCurrCube(id);
    }

    public void OnSelectRoleId(int id)
    {
        if (UserInfo.Instance is { } user) user.CurrCharacterSkin = id;
        foreach (var tile in arrRoleItemView)
            tile?.ShowFrame(tile.Id == id);
        RenderModeToUICtrl.Instance?.SetCurrRole(id);
    }

    public void onPageSnapChange(int pageId) => ShowPage(pageId);

    public void OnClickCubeTab() => GoToPage(PageType.Cube);

    public void OnClickRoleTab() => GoToPage(PageType.Role);

    /// <summary>One step of the draw on its own page: the highlight moves to the next locked tile, and after a
    /// full lap it stops on the tile at <see cref="StopIndex"/>, which is won.</summary>
    public void RotateStep()
    {
        var tiles = PageTiles(currRotatePageId);
        int n = LockedCount(tiles);
        if (n == 0)
        {
            IsInRotate = false;
            return;
        }
        int s = CallRotateAniTime % n;
        int k = 0;
        ItemView? hit = null;
        foreach (var tile in tiles)
        {
            if (tile is null || tile.isUnLock) continue;
            tile.SetSpriteType(k == s ? 1 : 0);
            if (k == s) hit = tile;
            k++;
        }
        if (CallRotateAniTime / n >= 1 && s == StopIndex && hit is not null)
        {
            IsInRotate = false;
            Win(hit.Id, currRotatePageId);
        }
        CallRotateAniTime++;
    }

    private void Win(int id, int pageId)
    {
        if (UserInfo.Instance is not { } user) return;
        bool cube = pageId == (int)PageType.Cube;
        if (cube ? user.IsAllUnLockCube() : user.IsAllUnLockCharacter()) return;
        SkinBase? skin = cube ? user.GetCubeSkin(id) : user.GetCharacterSkin(id);
        if (skin is not null && !skin.IsUnlock) skin.IsUnlock = true;
        if (Tile(PageTiles(pageId), id) is { } tile)
        {
            tile.SetSpriteType(0);
            tile.SetUnLock(true);
        }
        if (cube) OnSelectCubeId(id);
        else OnSelectRoleId(id);
        var page = (PageType)pageId;
        GameEntry.Statistics?.Buy(page, page.ToString() + id.ToString(CultureInfo.InvariantCulture));
        user.CrystalCount -= Price;
    }

    private void GoToPage(PageType page)
    {
        if (scrollSnap is not null) scrollSnap.GoToPage((int)page);
        else ShowPage((int)page);
    }

    private void ShowPage(int pageId)
    {
        currSelectPageId = pageId;
        bool cube = pageId == (int)PageType.Cube;
        imgCheckCubeSelect?.SceneObject.SetActive(cube);
        imgCheckCubeMask?.SceneObject.SetActive(!cube);
        imgCheckRoleSelect?.SceneObject.SetActive(!cube);
        imgCheckRoleMask?.SceneObject.SetActive(cube);
        RenderModeToUICtrl.Instance?.SetSelectPage((PageType)pageId);
    }

    private void StopDraw()
    {
        IsInRotate = false;
        cutTime = 0f;
        foreach (var tile in arrCubeItemView) tile?.SetSpriteType(0);
        foreach (var tile in arrRoleItemView) tile?.SetSpriteType(0);
    }

    // The tiles show the records: icon, lock and chosen frame.
    private void RefreshTiles()
    {
        if (UserInfo.Instance is not { } user) return;
        foreach (var skin in user.GetCubeSkins() ?? [])
            if (Tile(arrCubeItemView, skin.Id) is { } tile)
            {
                SkinIcon.Paint(tile, skin);
                tile.SetUnLock(skin.IsUnlock);
                tile.SetSelect(skin.Id == user.CurrCubeSkin);
            }
        foreach (var skin in user.GetCharacterSkins() ?? [])
            if (Tile(arrRoleItemView, skin.Id) is { } tile)
            {
                SkinIcon.Paint(tile, skin);
                tile.SetUnLock(skin.IsUnlock);
                tile.SetSelect(skin.Id == user.CurrCharacterSkin);
            }
    }

    private ItemView[] PageTiles(int pageId) => pageId == (int)PageType.Cube ? arrCubeItemView : arrRoleItemView;

    private static ItemView? Tile(ItemView[] tiles, int id) => id >= 0 && id < tiles.Length ? tiles[id] : null;

    private static int LockedCount(ItemView[] tiles)
    {
        int n = 0;
        foreach (var tile in tiles)
            if (tile is not null && !tile.isUnLock) n++;
        return n;
    }
}
