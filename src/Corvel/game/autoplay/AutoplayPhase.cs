namespace Corvel.Autoplay;

/// <summary>Where the bot is in a run.</summary>
public enum AutoplayPhase
{
    /// <summary>Waiting for a run to be prepared (the level built, the runner at the start).</summary>
    WaitingForRun,
    /// <summary>Tapped; waiting for the run to start.</summary>
    Starting,
    /// <summary>Holding the pointer down and dragging it to steer.</summary>
    Steering,
    /// <summary>The run is over; waiting for crystals still on their way to the counter.</summary>
    Settling,
    /// <summary>The report is out; waiting for the next run (the result screen's button, or nothing).</summary>
    Finished,
}
