namespace Corvel.UI;

/// <summary>Base of the smaller views inside forms: wake, start and destruction as three hooks.</summary>
public abstract class UISubViewBase : Behaviour
{
    protected sealed override void Awake() => OnAwake();

    protected sealed override void Start() => OnStart();

    protected sealed override void OnDestroy() => BeforeOnDestroy();

    protected virtual void OnAwake() { }

    protected virtual void OnStart() { }

    protected virtual void BeforeOnDestroy() { }
}
