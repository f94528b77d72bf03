namespace Corvel.Autoplay;

/// <summary>How the bot plays a run.</summary>
public enum BotStyle
{
    /// <summary>Follows the best line planned from the map: every cube group it can reach, every wall avoided that is worth it.</summary>
    Steer,

    /// <summary>Taps to start and never steers: the runner goes straight down the centre line.</summary>
    Tap,

    /// <summary>
    /// A careless player: keeps to the centre line, picking up what lies on it, and leaves it only to get around a
    /// wall in its way (taking what lies beside the wall), never for a group off to the side.
    /// </summary>
    Lazy,

    /// <summary>
    /// A sloppy player: means to follow the best line but steers late and wanders off it by up to a cube edge,
    /// the same way on every run of a level.
    /// </summary>
    Sloppy,
}
