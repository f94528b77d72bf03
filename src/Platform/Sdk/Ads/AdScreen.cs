using System.Numerics;
using Platform.Input;

namespace Platform.Sdk.Ads;

/// <summary>
/// What the ads currently put on the window: visible banners (drawn as a strip at the bottom) and at most one
/// full-screen ad. It also turns pointer presses on the ads into clicks and the close button into a close.
/// </summary>
public sealed class AdScreen : IInputFilter
{
    private readonly List<SimulatedAd> m_Banners = new();
    private readonly ScreenInfo m_Screen;
    private bool m_OwnsPointer;

    internal AdScreen(ScreenInfo screen) => m_Screen = screen;

    public SimulatedAd? FullScreen { get; private set; }

    /// <summary>True while a full-screen ad covers the game.</summary>
    public bool CoversGame => FullScreen is not null;

    /// <summary>The words drawn on the ads; English until the game hands its own.</summary>
    public AdOverlayTexts Texts
    {
        get => m_Texts;
        set => m_Texts = value ?? throw new ArgumentNullException(nameof(value));
    }

    private AdOverlayTexts m_Texts = AdOverlayTexts.English;

    /// <summary>The banner drawn at the bottom: the last one made visible that has an ad.</summary>
    public SimulatedAd? Banner
    {
        get
        {
            for (int i = m_Banners.Count - 1; i >= 0; i--)
                if (m_Banners[i].HasAd) return m_Banners[i];
            return null;
        }
    }

    internal void Present(SimulatedAd ad)
    {
        // A second full-screen ad replaces the first on screen; the first still ends on its own clock.
        FullScreen = ad;
    }

    internal void SetBanner(SimulatedAd ad, bool visible)
    {
        m_Banners.Remove(ad);
        if (visible) m_Banners.Add(ad);
    }

    internal void Remove(SimulatedAd ad)
    {
        m_Banners.Remove(ad);
        if (FullScreen == ad) FullScreen = null;
    }

    /// <summary>
    /// A press that begins on a full-screen ad or on the banner strip is the ad's: it clicks or closes the ad, and
    /// the game sees nothing of that gesture until the pointer is released.
    /// </summary>
    public void Filter(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (m_OwnsPointer)
        {
            m_OwnsPointer = state.PointerHeld;
            state.SuppressPointer();
            return;
        }
        if (!state.PointerDown || !HandlePress(state.PointerPosition)) return;
        m_OwnsPointer = true;
        state.SuppressPointer();
    }

    private bool HandlePress(Vector2 pointer)
    {
        // Pointer y counts from the bottom of the window; the layout counts from the top.
        var p = new Vector2(pointer.X, m_Screen.Height - pointer.Y);
        if (FullScreen is { } full)
        {
            if (AdOverlayLayout.CloseButton(m_Screen.Width, m_Screen.Height).Contains(p)) full.Close();
            else full.Click();
            return true;
        }
        if (Banner is { } banner && AdOverlayLayout.BannerStrip(m_Screen.Width, m_Screen.Height).Contains(p))
        {
            banner.Click();
            return true;
        }
        return false;
    }
}
