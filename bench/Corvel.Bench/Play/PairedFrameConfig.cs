using BenchmarkDotNet.Configs;

namespace Corvel.Bench.Play;

/// <summary>Adds the medians of the paired frames to the summary.</summary>
internal sealed class PairedFrameConfig : ManualConfig
{
    public PairedFrameConfig()
    {
        AddColumn(new PairedFrameColumn(PairedFrameColumn.Value.Difference));
        AddColumn(new PairedFrameColumn(PairedFrameColumn.Value.With));
        AddColumn(new PairedFrameColumn(PairedFrameColumn.Value.Without));
    }
}
