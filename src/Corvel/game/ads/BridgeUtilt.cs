using System.Collections;
using Corvel.Core;

namespace Corvel.Ads;

/// <summary>
/// Asks the host application to vibrate the device. Requests come in bursts during play, so at most one
/// goes through per 0.04 s of game time; the others are dropped, not queued.
/// </summary>
public static class BridgeUtilt
{
    private const float GuardSeconds = 0.04f;

    private static bool isCall;

    // When no entry object runs the guard routine, the guard re-opens by time instead.
    private static float s_OpenAt;
    private static bool s_TimedGuard;

    /// <summary>
    /// The host's vibration, given a duration in the host's unit. The desktop has none: the request is only
    /// written to the console. A host that throws fails silently.
    /// </summary>
    public static Action<long>? Host { get; set; }

    /// <summary>Text the host gives for its activity in the console line.</summary>
    public static string HostName { get; set; } = "desktop";

    /// <summary>True while a let-through request keeps the guard closed.</summary>
    public static bool IsCall
    {
        get
        {
            if (isCall && s_TimedGuard && Time.TimeSinceStart >= s_OpenAt) isCall = s_TimedGuard = false;
            return isCall;
        }
    }

    public static void Vibrator(long time)
    {
        if (IsCall) return;
        isCall = true;
        try
        {
            ConsoleLog.Log("震动----overrideActivity" + HostName + " time= " + time.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Host?.Invoke(time);
        }
        catch (Exception)
        {
            // The host's failure is not the game's: the request is lost and the guard still re-opens.
        }

        if (GameEntry.Instance is { IsAlive: true } entry && entry.IsActiveAndEnabled)
            entry.StartRoutine(ClearIsCall());
        else
        {
            s_TimedGuard = true;
            s_OpenAt = Time.TimeSinceStart + GuardSeconds;
        }
    }

    public static IEnumerator ClearIsCall()
    {
        yield return new WaitForSeconds(GuardSeconds);
        isCall = false;
    }

    /// <summary>Opens the guard at once; for a fresh engine (tests, a restarted host).</summary>
    public static void Reset()
    {
        isCall = s_TimedGuard = false;
        s_OpenAt = 0f;
    }
}
