namespace TestSupport;

/// <summary>A table of cases that open a real window; skipped when there is no display (run the tests under xvfb-run -a).</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display: run the tests under xvfb-run -a";
    }
}
