namespace TestSupport;

/// <summary>A test that fills a small disk; skipped where the machine cannot mount one.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (!SmallDisk.IsAvailable)
            Skip = "needs a small tmpfs disk: run the tests as root";
    }
}
