using Corvel.UI;

namespace Corvel.Tests.UI;

/// <summary>A form that writes its hooks into a shared log and counts its opens (state a reopened form keeps).</summary>
public sealed class ProbeForm : UIFormBase
{
    public static readonly List<string> Log = new();
    public int Opens;

    protected override void OnInit(object? userData) => Log.Add("init:" + userData);

    protected override void OnOpen(object? userData)
    {
        Opens++;
        Log.Add("open:" + userData);
    }

    protected override void OnClose() => Log.Add("close");

    protected override void OnBeforDestroy() => Log.Add("destroy");
}
