namespace Platform.Persistence;

/// <summary>
/// How large the preference store lets its values and its file grow. Preferences are small by nature: the
/// limits are generous and only stop a value (or a crafted file) that would make every save fail.
/// </summary>
public sealed record PreferenceLimits
{
    /// <summary>The longest string value, in characters.</summary>
    public int MaxStringLength { get; init; } = 1 << 20;

    /// <summary>The largest preference file read or written, in bytes.</summary>
    public long MaxFileBytes { get; init; } = 16L << 20;

    public static PreferenceLimits Default { get; } = new();
}
