namespace Corvel.Core;

/// <summary>User values the script side reads; the shared array accessor joins it with the script module.</summary>
public sealed class ShareUserData : IDisposable
{
    public void Dispose() { }
}
