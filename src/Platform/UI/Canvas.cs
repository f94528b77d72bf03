namespace Platform.UI;

/// <summary>
/// A surface the UI draws on. A root canvas (no canvas above it) covers the screen: its rectangle is the
/// screen in canvas units (see <see cref="CanvasScaler"/>) and its transform maps canvas units to screen
/// pixels. A canvas below another draws with it, unless <see cref="OverrideSorting"/> gives it its own
/// <see cref="SortingOrder"/>. Canvases draw in ascending sorting order (ties in hierarchy order), and only
/// when their object is on the UI layer (5): moving a canvas to another layer, or disabling it, hides
/// everything on it and takes it out of ray casts.
/// </summary>
public sealed class Canvas : Behaviour
{
    [TemplateField] private int m_SortingOrder;
    [TemplateField] private bool m_OverrideSorting;
    [TemplateField] private float m_ScaleFactor = 1f;
    private bool m_WarnedLayer;

    public int SortingOrder
    {
        get => m_SortingOrder;
        set => m_SortingOrder = value;
    }

    /// <summary>A nested canvas with this set sorts by its own order instead of drawing inside its parent canvas.</summary>
    public bool OverrideSorting
    {
        get => m_OverrideSorting;
        set => m_OverrideSorting = value;
    }

    /// <summary>Screen pixels per canvas unit of a root canvas; a <see cref="CanvasScaler"/> on the object sets it.</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            if (root != this) return root.ScaleFactor;
            var scaler = GetComponent<CanvasScaler>();
            return scaler is not null && scaler.Enabled ? scaler.ComputeScaleFactor(UiLayout.ScreenSize()) : m_ScaleFactor;
        }
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The scale factor of canvas '{Name}' must be positive.");
            m_ScaleFactor = value;
        }
    }

    /// <summary>True when no canvas lies above this one.</summary>
    public bool IsRootCanvas => ParentCanvas() is null;

    /// <summary>The topmost canvas of this canvas's hierarchy (itself for a root canvas).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var canvas = this;
            for (var parent = ParentCanvas(); parent is not null; parent = parent.ParentCanvas())
                canvas = parent;
            return canvas;
        }
    }

    /// <summary>The order this canvas draws at: its own when it is a root or overrides sorting, else its parent canvas's.</summary>
    public int EffectiveSortingOrder
    {
        get
        {
            var canvas = this;
            while (!canvas.m_OverrideSorting && canvas.ParentCanvas() is { } parent)
                canvas = parent;
            return canvas.m_SortingOrder;
        }
    }

    /// <summary>Brings every rectangle of the running engine's canvases up to date now.</summary>
    public static void ForceUpdateCanvases() => UiLayout.Refresh(Engine.Current);

    /// <summary>True when the canvas draws: enabled and on the UI layer. An enabled canvas on another layer is
    /// reported once, as that is usually a forgotten layer rather than a hidden form (hiding also disables it).</summary>
    internal bool Draws()
    {
        if (!Enabled) return false;
        if (SceneObject.Layer == Layers.UI) return true;
        if (!m_WarnedLayer)
        {
            m_WarnedLayer = true;
            ConsoleLog.LogWarning($"Canvas '{Name}' is enabled but on layer {SceneObject.Layer}, not the UI layer ({Layers.UI}): it is not drawn.");
        }
        return false;
    }

    internal Canvas? ParentCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var canvas = t.SceneObject.GetComponent<Canvas>();
            if (canvas is not null) return canvas;
        }
        return null;
    }

    protected override void Awake() => RectTransform.Of(SceneObject);

    protected override void OnEnable() => CanvasRegistry.Of(Engine.Current).Add(this);

    protected override void OnDisable() => CanvasRegistry.Of(Engine.Current).Remove(this);
}
