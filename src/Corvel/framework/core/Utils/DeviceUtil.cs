namespace Corvel.Core;

public static class DeviceUtil
{
    /// <summary>The platform's identifier of this device, kept in the data directory.</summary>
    public static string DeviceIdentifier => Application.DeviceUniqueIdentifier;
}
