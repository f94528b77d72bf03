using Corvel.Ads;
using Corvel.Play;

namespace Corvel.Screens;

/// <summary>
/// The skin shop's preview: a cube wearing the chosen cube skin, and one figure per character skin of which
/// only the chosen one shows, each under its page's root; a camera of its own draws them for the shop.
/// </summary>
public sealed class RenderModeToUICtrl : Behaviour
{
    public static RenderModeToUICtrl? Instance { get; private set; }

    public SceneObject? Cube;
    public SceneObject? Role;
    public CubeCtrl? CubeSkin;
    public SceneObject?[] ArrRoleSkin = [];

    protected override void Awake()
    {
        Instance = this;
        SetSelectPage(PageType.Cube);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void SetSelectPage(PageType pageType)
    {
        Cube?.SetActive(pageType == PageType.Cube);
        Role?.SetActive(pageType == PageType.Role);
    }

    public void SetCurrCube(int cubeId)
    {
        if (UserInfo.Instance?.GetCubeSkin(cubeId) is not { } skin) return;
        CubeSkin?.SetMaterial(skin.SkinMaterial);
    }

    /// <summary>Shows figure <paramref name="roleId"/> only; an id outside the figures shows the first.</summary>
    public void SetCurrRole(int roleId)
    {
        if (roleId < 0 || roleId >= ArrRoleSkin.Length) roleId = 0;
        for (int i = 0; i < ArrRoleSkin.Length; i++)
            if (ArrRoleSkin[i] is { IsAlive: true } figure) figure.SetActive(i == roleId);
    }
}
