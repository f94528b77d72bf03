namespace Corvel.Play;

/// <summary>What stands around the track in an environment (see <see cref="SceneryKits"/> for each one's figures).</summary>
public enum SceneryKind
{
    /// <summary>A meadow: round trees and pines, bushes, stones, ponds and hills.</summary>
    Trees,
    /// <summary>A desert: rocks, shrubs and cacti, mesas and dunes.</summary>
    Rocks,
    /// <summary>A city at night: lamps and hedges, buildings and towers with lit windows.</summary>
    Towers,
    /// <summary>A glacier: ice chunks and snow, ice spikes and snowy pines, icebergs and open water.</summary>
    Ice,
}
