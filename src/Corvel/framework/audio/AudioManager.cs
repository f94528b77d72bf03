using System.Numerics;
using Corvel.Core;
using Corvel.DataTable;

namespace Corvel.Audio;

/// <summary>
/// Plays the background music with timed fades and the sound effects, through the audio middleware. Effects
/// are tracked by serial number and swept once they have stopped.
/// </summary>
public sealed class AudioManager : ManagerBase
{
    private const float FadeStep = 0.1f;
    private const float FadeInterval = 0.05f;
    private const int FadeTicks = 100;

    private string? m_CurrBGMAudio;
    private float m_CurrBGMVolume;
    private float m_CurrBGMMaxVolume;
    private TimeAction? m_CurrBGMTimeAction;
    private readonly int m_ReleaseInterval = 120;
    private float m_NextReleaseTime;
    private int m_Serial;
    private readonly Dictionary<int, AudioEventInstance> m_CurrAudioEventsDic = new();
    private readonly LinkedList<int> m_NeedRemoveList = new();
    private AudioSystem? m_System;
    private bool m_FadingOut;

    /// <summary>The Sys_Audio id of the sound a pressed button makes.</summary>
    public const int ButtonSoundId = 203;

    /// <summary>
    /// The player's sound switch; the game installs its own (the stored progress). Off, effects are not
    /// started and the whole mix, music included, is muted (the music keeps its place, so it comes back in time).
    /// </summary>
    public static Func<bool> IsOnSound { get; set; } = AlwaysOnSound;

    /// <summary>The sound switch before a game scene sets its own: always on.</summary>
    public static bool AlwaysOnSound() => true;

    /// <summary>The middleware instance of the current music track.</summary>
    public AudioEventInstance? BGMEvent { get; private set; }
    public float CurrBGMVolume => m_CurrBGMVolume;
    public string? CurrBGMAudio => m_CurrBGMAudio;
    public bool IsFading => m_CurrBGMTimeAction is not null;
    public int TrackedAudioCount => m_CurrAudioEventsDic.Count;

    private AudioSystem System => m_System ??= Engine.Current.Audio;

    public override void Init()
    {
        m_NextReleaseTime = Platform.Timing.Time.TimeSinceStart;
        Button.Clicked += OnButtonClicked;
        ApplySoundSwitch();
    }

    /// <summary>Loads every bank in the built-in resources folder "Audio", then calls back (before returning).</summary>
    public void LoadBanks(BaseAction? onComplete)
    {
        foreach (var bank in BuiltInResources.LoadAll("Audio"))
        {
            try
            {
                System.LoadBank(bank.Name, bank.Bytes);
            }
            catch (AudioBankException e)
            {
                ConsoleLog.LogError(e.Message);
            }
        }
        onComplete?.Invoke();
    }

    public void PlayBGM(int audioId)
    {
        if (GameEntry.DataTable.Sys_AudioList.GetEntity(audioId) is { } row)
            PlayBGM(row.AssetPath ?? "", row.Volume);
        else
            GameEntry.LogError("BGM不存在Id={0}", audioId);
    }

    /// <summary>Cuts the current track off and fades the new one in to <paramref name="volume"/>.</summary>
    public void PlayBGM(string bgmPath, float volume)
    {
        m_CurrBGMAudio = bgmPath;
        m_CurrBGMMaxVolume = volume;
        if (string.IsNullOrEmpty(bgmPath)) return;
        StopFade();
        if (BGMEvent?.IsValid() == true)
        {
            BGMEvent.Stop();
            BGMEvent.Release();
        }
        BGMEvent = System.CreateInstance(bgmPath);
        if (BGMEvent is null)
        {
            ConsoleLog.LogError($"The music event {bgmPath} is in no loaded bank");
            return;
        }
        m_CurrBGMVolume = 0;
        BGMEvent.SetVolume(0);
        BGMEvent.Start();
        StartFade(FadeInTick, null);
    }

    /// <summary>Fades the music out and stops it; the stopped instance is released when the next track starts.</summary>
    public void StopBGM()
    {
        if (BGMEvent?.IsValid() != true || m_FadingOut) return;
        var instance = BGMEvent;
        StopFade();
        m_FadingOut = true;
        StartFade(FadeOutTick, () =>
        {
            m_FadingOut = false;
            instance.Stop();
        });
    }

    public void SetBGMVolume(float value)
    {
        m_CurrBGMVolume = value;
        BGMEvent?.SetVolume(value);
    }

    /// <summary>Every effect asked for by id, before any check (the lab and tests watch what the game asks to hear).</summary>
    public event Action<int>? AudioRequested;

    /// <summary>Plays an effect by its Sys_Audio id; -1 before the game level, for an unknown id, or when nothing plays.</summary>
    public int PlayAudio(int audioId, string? parameterName = null, float value = 0, Vector3 pos3D = default)
    {
        AudioRequested?.Invoke(audioId);
        if (GameEntry.Procedure is { } procedure && procedure.CurrProcedureState <= ProcedureState.Preload) return -1;
        if (GameEntry.DataTable.Sys_AudioList.GetEntity(audioId) is not { } row)
        {
            GameEntry.LogError("Audio不存在Id={0}", audioId);
            return -1;
        }
        return PlayAudio(row.AssetPath ?? "", row.Volume, parameterName, value, row.Is3D == 1, pos3D);
    }

    public int PlayAudio(string eventPath, float volume, string? parameterName = null, float value = 0, bool is3D = false, Vector3 pos3D = default)
    {
        if (!IsOnSound() || string.IsNullOrEmpty(eventPath)) return -1;
        var instance = System.CreateInstance(eventPath);
        if (instance is null)
        {
            ConsoleLog.LogError($"The sound event {eventPath} is in no loaded bank");
            return -1;
        }
        instance.SetVolume(volume);
        if (!string.IsNullOrEmpty(parameterName)) instance.SetParameterByName(parameterName, value);
        if (is3D) instance.Set3DAttributes(pos3D);
        instance.Start();
        var serial = m_Serial++;
        m_CurrAudioEventsDic[serial] = instance;
        return serial;
    }

    public void SetParameterForAudio(int serialId, string parameterName, float value)
    {
        if (m_CurrAudioEventsDic.TryGetValue(serialId, out var instance) && instance.IsValid())
            instance.SetParameterByName(parameterName, value);
    }

    public void OnUpdate()
    {
        ApplySoundSwitch();
        System.Update();
        var now = Platform.Timing.Time.TimeSinceStart;
        if (now > m_NextReleaseTime + m_ReleaseInterval)
        {
            m_NextReleaseTime = now;
            Release();
        }
    }

    public override void Dispose()
    {
        Button.Clicked -= OnButtonClicked;
        ShopAllAudio();
        StopBGM();
    }

    /// <summary>Stops and releases every tracked sound at once.</summary>
    public void ShopAllAudio()
    {
        foreach (var instance in m_CurrAudioEventsDic.Values)
        {
            instance.Stop();
            instance.Release();
        }
        m_CurrAudioEventsDic.Clear();
    }

    /// <summary>The sweep: sounds that have stopped are released; sounds still playing stay tracked.</summary>
    public void Release()
    {
        foreach (var (serial, instance) in m_CurrAudioEventsDic)
        {
            if (!instance.IsValid() || instance.GetPlaybackState() != PlaybackState.Stopped) continue;
            m_NeedRemoveList.AddLast(serial);
            instance.Stop();
            instance.Release();
        }
        foreach (var serial in m_NeedRemoveList) m_CurrAudioEventsDic.Remove(serial);
        m_NeedRemoveList.Clear();
    }

    private void ApplySoundSwitch()
    {
        if (!System.IsDisposed) System.MasterVolume = IsOnSound() ? 1f : 0f;
    }

    private void OnButtonClicked(Button button) => PlayAudio(ButtonSoundId);

    private void FadeInTick(int remaining)
    {
        m_CurrBGMVolume = Math.Min(m_CurrBGMVolume + FadeStep, m_CurrBGMMaxVolume);
        BGMEvent?.SetVolume(m_CurrBGMVolume);
        if (m_CurrBGMVolume == m_CurrBGMMaxVolume) StopFade();
    }

    private void FadeOutTick(int remaining)
    {
        m_CurrBGMVolume = Math.Max(m_CurrBGMVolume - FadeStep, 0);
        BGMEvent?.SetVolume(m_CurrBGMVolume);
        if (m_CurrBGMVolume <= 0) StopFade();
    }

    // One fade at a time: a new fade stops the one in progress, so no stale timer keeps acting on the music.
    private void StartFade(BaseAction<int> tick, BaseAction? onEnd)
    {
        var action = GameEntry.Time.CreateTimeAction();
        m_CurrBGMTimeAction = action;
        action.Init(null, 0, FadeInterval, FadeTicks, null, tick, () =>
        {
            if (m_CurrBGMTimeAction == action) m_CurrBGMTimeAction = null;
            onEnd?.Invoke();
        }).Run();
    }

    private void StopFade()
    {
        var action = m_CurrBGMTimeAction;
        m_CurrBGMTimeAction = null;
        action?.Stop();
    }
}
