namespace Corvel.Core;

public partial class ParamsSettings
{
    /// <summary>Device class that picks one value of every grade parameter.</summary>
    public enum DeviceGrade
    {
        Low = 0,
        Middle = 1,
        High = 2,
    }
}
