/*
 * Turns engine callbacks into data a test can assert on. Hooks other than FixedUpdate add an
 * "ObjectName.Hook" line to the journal, so probes sharing one list show their relative order.
 */
namespace Platform.Tests.SceneGraph;

/// <summary>A behaviour that writes every notification it receives into a shared journal.</summary>
public sealed class Probe : Behaviour
{
    public List<string>? Journal;
    public Action<Probe>? OnUpdate;
    public Action<Probe>? OnAwake;
    public Action<Probe>? OnStart;
    public int Updates;
    public int FixedUpdates;

    private void Write(string hook) => Journal?.Add($"{Name}.{hook}");

    /// <summary>
    /// The entry is written before the callback runs, so whatever the callback triggers is
    /// journalled after it.
    /// </summary>
    protected override void Awake() { Write("Awake"); OnAwake?.Invoke(this); }
    protected override void OnEnable() => Write("OnEnable");
    protected override void Start() { Write("Start"); OnStart?.Invoke(this); }
    protected override void Update() { Updates++; Write("Update"); OnUpdate?.Invoke(this); }
    protected override void LateUpdate() => Write("LateUpdate");
    /// <summary>
    /// Counted but not journalled, so journal comparisons do not depend on how many fixed steps
    /// ran.
    /// </summary>
    protected override void FixedUpdate() => FixedUpdates++;
    protected override void OnDisable() => Write("OnDisable");
    protected override void OnDestroy() => Write("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Write($"Pause({paused})");
    protected override void OnApplicationQuit() => Write("Quit");
}
