namespace Corvel.Core;

/// <summary>
/// Base of every manager of the registry. A constructor builds only the manager's own containers;
/// <see cref="Init"/> runs once every manager exists. Managers with per-frame work add a plain OnUpdate.
/// </summary>
public abstract class ManagerBase : IDisposable
{
    public abstract void Init();

    public abstract void Dispose();
}
