namespace Corvel.Core;

/// <summary>System-side data of the framework (the channel configuration joins it with the HTTP module).</summary>
public sealed class SysDataManager : IDisposable
{
    public void Dispose() { }
}
