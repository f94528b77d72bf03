namespace Platform.Audio;

/// <summary>Receives every block of the final mix, in order, as the output hears it (a capture file).</summary>
public interface IMixSink
{
    void Write(ReadOnlySpan<float> samples);
}
