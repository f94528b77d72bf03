namespace Corvel.Core;

/// <summary>Holds the system data and the user data of the framework.</summary>
public sealed class DataManager : ManagerBase
{
    public DataManager()
    {
        SysDataManager = new SysDataManager();
        UserDataManager = new UserDataManager();
    }

    public SysDataManager SysDataManager { get; }
    public UserDataManager UserDataManager { get; }

    public override void Init() { }

    public override void Dispose()
    {
        SysDataManager.Dispose();
        UserDataManager.Dispose();
    }
}
