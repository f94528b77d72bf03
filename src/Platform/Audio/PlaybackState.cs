namespace Platform.Audio;

/// <summary>Where an event instance is in its life.</summary>
public enum PlaybackState
{
    Playing,
    Sustaining,
    Stopped,
    Starting,
    Stopping,
}
