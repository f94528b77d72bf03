namespace Corvel.Resource;

/// <summary>The steps of putting a downloaded bundle in place, in their order.</summary>
public enum InstallStep
{
    /// <summary>The file no longer lists the bundle's older record.</summary>
    OldRecordRemoved,
    /// <summary>The checked file is in place under the bundle's name.</summary>
    Moved,
    /// <summary>The file lists the bundle's new record.</summary>
    Recorded,
}
