namespace TestSupport;

/// <summary>A test that needs a read-only directory; skipped where the machine cannot make one.</summary>
public sealed class ReadOnlyDirectoryFactAttribute : FactAttribute
{
    public ReadOnlyDirectoryFactAttribute()
    {
        if (!ReadOnlyDirectory.IsAvailable)
            Skip = "needs a read-only directory: run as a normal user, or as root with the right to mount tmpfs";
    }
}
