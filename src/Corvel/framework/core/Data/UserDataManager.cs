namespace Corvel.Core;

/// <summary>User-side data shared with the script side.</summary>
public sealed class UserDataManager : IDisposable
{
    public UserDataManager() => ShareUserData = new ShareUserData();

    public ShareUserData ShareUserData { get; }

    public void Dispose() { }
}
