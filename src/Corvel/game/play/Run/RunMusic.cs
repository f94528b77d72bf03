using Corvel.Core;
using Corvel.DataTable;

namespace Corvel.Play;

/// <summary>
/// The game scene's music follows the environment: each environment (a chapter of levels) has its own bed,
/// in a cycle. Only a game track is ever replaced, so the framework lab keeps its own music.
/// </summary>
public static class RunMusic
{
    /// <summary>Sys_Audio ids of the beds, by environment (the scene's own music first).</summary>
    public static readonly IReadOnlyList<int> EnvironmentMusicIds = [101, 103, 104];

    public static int ForEnvironment(int environment) =>
        EnvironmentMusicIds[((environment % EnvironmentMusicIds.Count) + EnvironmentMusicIds.Count) % EnvironmentMusicIds.Count];

    /// <summary>Switches to the environment's bed when a different game bed plays (the new one fades in).</summary>
    public static void Apply(int environment)
    {
        if (!GameEntry.IsRunning || GameEntry.Audio is not { } audio || GameEntry.DataTable is not { } tables) return;
        if (audio.CurrBGMAudio is not { Length: > 0 } current) return;
        var wanted = tables.Sys_AudioList.GetEntity(ForEnvironment(environment))?.AssetPath;
        if (wanted is null || wanted == current) return;
        var isGameTrack = EnvironmentMusicIds.Any(id => tables.Sys_AudioList.GetEntity(id)?.AssetPath == current);
        if (isGameTrack) audio.PlayBGM(ForEnvironment(environment));
    }
}
