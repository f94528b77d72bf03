using Corvel.Core;

namespace Corvel.Play;

/// <summary>
/// The player's progress: level, crystals, chosen and owned skins, starting stack, crystal-bonus count and
/// the sound switch. Kept in memory and written to the preference store, one integer per value, only when
/// <see cref="Save"/> is called.
/// </summary>
public sealed class UserInfo : Behaviour
{
    /// <summary>Local event sent whenever the crystal balance is set.</summary>
    public const ushort CrystalCountChanged = 2001;

    public const string GameLevelKey = "GameLevel";
    public const string CrystalCountKey = "CrystalCount";
    public const string CurrCubeSkinKey = "CurrCubeSkin";
    public const string CurrCharacterSkinKey = "CurrCharacterSkin";
    public const string InitFoodCubeCountKey = "InitFoodCubeCount";
    public const string LookAdAddDiaTimeKey = "LookAdAddDiaTime";
    public const string IsOnSoundKey = "IsOnSound";
    public const string CubeSkinKeyPrefix = "AllCubeSkipInfo";
    public const string CharacterSkinKeyPrefix = "AllRoleSkipInfo";

    /// <summary>The highest level kept: far past what anyone plays, and where counting up can never overflow.</summary>
    public const int MaxLevel = 99_999;

    public static UserInfo Instance { get; private set; } = null!;

    [TemplateField] private int _CurrLevel = 1;
    [TemplateField] private int _CrystalCount;
    [TemplateField] private int _CurrCharacterSkin;
    [TemplateField] private int _CurrCubeSkin;
    [TemplateField] private int _InitFoodCubeCount = 1;
    [TemplateField] private int _LookAdAddDiaTime = 1;
    [TemplateField] private bool _IsOnSound = true;

    // Set by the code that composes the game scene.
    public CubeSkin[]? _CubeSkin;
    public CharacterSkin[]? _CharacterSkin;

    /// <summary>The best result of every won level, saved and loaded with the rest.</summary>
    public LevelRecords Records { get; } = new();

    /// <summary>The current level, kept within 1..<see cref="MaxLevel"/>.</summary>
    public int CurrLevel { get => _CurrLevel; set => _CurrLevel = Math.Clamp(value, 1, MaxLevel); }

    /// <summary>Setting the balance tells the crystal counters, even when the value stays the same.</summary>
    public int CrystalCount
    {
        get => _CrystalCount;
        set
        {
            _CrystalCount = value;
            if (GameEntry.IsRunning) GameEntry.Event.CommonEvent.Dispatch(CrystalCountChanged);
        }
    }

    public int CurrCharacterSkin { get => _CurrCharacterSkin; set => _CurrCharacterSkin = value; }
    public int CurrCubeSkin { get => _CurrCubeSkin; set => _CurrCubeSkin = value; }
    public int InitFoodCubeCount { get => _InitFoodCubeCount; set => _InitFoodCubeCount = value; }
    public int LookAdAddDiaTime { get => _LookAdAddDiaTime; set => _LookAdAddDiaTime = value; }
    public bool IsOnSound { get => _IsOnSound; set => _IsOnSound = value; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null!;
    }

    public CubeSkin? GetCubeSkin(int index) => At(_CubeSkin, index);

    public CharacterSkin? GetCharacterSkin(int index) => At(_CharacterSkin, index);

    public CubeSkin[]? GetCubeSkins() => _CubeSkin;

    public CharacterSkin[]? GetCharacterSkins() => _CharacterSkin;

    public bool IsAllUnLockCube() => AllUnlocked(_CubeSkin);

    public bool IsAllUnLockCharacter() => AllUnlocked(_CharacterSkin);

    public void Save()
    {
        Preferences.SetInt(GameLevelKey, _CurrLevel);
        Preferences.SetInt(CrystalCountKey, _CrystalCount);
        Preferences.SetInt(CurrCubeSkinKey, _CurrCubeSkin);
        Preferences.SetInt(CurrCharacterSkinKey, _CurrCharacterSkin);
        Preferences.SetInt(InitFoodCubeCountKey, _InitFoodCubeCount);
        Preferences.SetInt(LookAdAddDiaTimeKey, _LookAdAddDiaTime);
        // Stored inverted so that a missing entry means sound on.
        Preferences.SetInt(IsOnSoundKey, _IsOnSound ? 0 : 1);
        SaveUnlocks(CubeSkinKeyPrefix, _CubeSkin);
        SaveUnlocks(CharacterSkinKeyPrefix, _CharacterSkin);
        Records.Save();
    }

    public void Load()
    {
        CurrLevel = Preferences.GetInt(GameLevelKey);
        _CrystalCount = Preferences.GetInt(CrystalCountKey);
        _CurrCubeSkin = Preferences.GetInt(CurrCubeSkinKey);
        _CurrCharacterSkin = Preferences.GetInt(CurrCharacterSkinKey);
        int initCubes = Preferences.GetInt(InitFoodCubeCountKey);
        _InitFoodCubeCount = initCubes > 1 ? initCubes : 1;
        _LookAdAddDiaTime = Preferences.GetInt(LookAdAddDiaTimeKey);
        _IsOnSound = Preferences.GetInt(IsOnSoundKey) == 0;
        LoadUnlocks(CubeSkinKeyPrefix, _CubeSkin);
        LoadUnlocks(CharacterSkinKeyPrefix, _CharacterSkin);
        Records.Load();

        // A store written by another version (or edited) may name a skin this build does not have; the level
        // build and the runner use the chosen record without a check, so fall back to the first skin.
        if (At(_CubeSkin, _CurrCubeSkin) is null && _CubeSkin is { Length: > 0 }) _CurrCubeSkin = 0;
        if (At(_CharacterSkin, _CurrCharacterSkin) is null && _CharacterSkin is { Length: > 0 }) _CurrCharacterSkin = 0;
    }

    private static T? At<T>(T[]? skins, int index) where T : SkinBase =>
        skins is not null && index >= 0 && index < skins.Length ? skins[index] : null;

    private static bool AllUnlocked(SkinBase[]? skins)
    {
        if (skins is null) return true;
        foreach (var skin in skins)
            if (!skin.IsUnlock) return false;
        return true;
    }

    private static void SaveUnlocks(string prefix, SkinBase[]? skins)
    {
        if (skins is null) return;
        foreach (var skin in skins)
            Preferences.SetInt(prefix + skin.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), skin.IsUnlock ? 1 : 0);
    }

    private static void LoadUnlocks(string prefix, SkinBase[]? skins)
    {
        if (skins is null) return;
        foreach (var skin in skins)
        {
            var key = prefix + skin.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Skins never saved keep their editor state: that is how the starting skins are owned.
            if (Preferences.HasKey(key)) skin.IsUnlock = Preferences.GetInt(key) == 1;
        }
    }
}
