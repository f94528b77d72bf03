/*
 * Checks how the player's progress is loaded from Preferences, corrected, saved and announced. The
 * tests set values in the store or on a UserInfo from Create, call Load or Save, and look at the
 * other side. A second Create acts as a new session, since it starts from the scene's defaults and
 * can learn the saved values only through Load. The host is started first in each test, before the
 * component or the store is used.
 */
using Corvel.Core;
using Corvel.Play;
using Corvel.Tests.Core;
using Corvel.Tests.Harness;
using TestSupport;

namespace Corvel.Tests.Play;

public sealed class UserInfoTests
{
    // Skin 0 of each kind is owned from the start, as the game scene sets it up.
    private static UserInfo Create(int cubeSkins = 6, int characterSkins = 6)
    {
        var info = new SceneObject("UserInfo").AddComponent<UserInfo>();
        // Ids equal array positions, so a stored skin id can be used directly as the index for the
        // getters.
        info._CubeSkin = Enumerable.Range(0, cubeSkins).Select(i => new CubeSkin { Id = i, IsUnlock = i == 0 }).ToArray();
        info._CharacterSkin = Enumerable.Range(0, characterSkins).Select(i => new CharacterSkin { Id = i, IsUnlock = i == 0 }).ToArray();
        return info;
    }

    [Fact]
    public void An_empty_store_loads_a_fresh_game()
    {
        using var host = new TestHost();
        var info = Create();
        Assert.Same(info, UserInfo.Instance);
        Assert.Equal(1, info.LookAdAddDiaTime); // the component's own value before the first load

        info.Load();

        Assert.Equal(1, info.CurrLevel);
        Assert.Equal(0, info.CrystalCount);
        Assert.Equal(0, info.CurrCubeSkin);
        Assert.Equal(0, info.CurrCharacterSkin);
        Assert.Equal(1, info.InitFoodCubeCount);
        // A missing key loads as 0 here, which replaces the 1 the component started with.
        Assert.Equal(0, info.LookAdAddDiaTime);
        Assert.True(info.IsOnSound);
        // With no unlock entries in the store, the flags stay as Create set them.
        Assert.Equal([true, false, false, false, false, false], info.GetCubeSkins()!.Select(s => s.IsUnlock));
        Assert.Equal([true, false, false, false, false, false], info.GetCharacterSkins()!.Select(s => s.IsUnlock));
    }

    [Fact]
    public void Save_writes_the_documented_layout_and_load_reads_it_back()
    {
        using var host = new TestHost();
        var info = Create();
        info.Load();
        info.CurrLevel = 7;
        info.CrystalCount = 1234;
        info.CurrCubeSkin = 3;
        info.CurrCharacterSkin = 2;
        info.InitFoodCubeCount = 5;
        info.LookAdAddDiaTime = 4;
        info.IsOnSound = false;
        // Both flags are set to the opposite of what Create gives, so the later checks on the
        // second object cannot pass on its defaults.
        info.GetCubeSkins()![3].IsUnlock = true;
        info.GetCharacterSkins()![0].IsUnlock = false;

        info.Save();

        Assert.Equal(7, Preferences.GetInt("GameLevel"));
        Assert.Equal(1234, Preferences.GetInt("CrystalCount"));
        Assert.Equal(3, Preferences.GetInt("CurrCubeSkin"));
        Assert.Equal(2, Preferences.GetInt("CurrCharacterSkin"));
        Assert.Equal(5, Preferences.GetInt("InitFoodCubeCount"));
        Assert.Equal(4, Preferences.GetInt("LookAdAddDiaTime"));
        // The sound flag is stored inverted: 1 means off. A missing key reads as 0, so a fresh
        // game has sound.
        Assert.Equal(1, Preferences.GetInt("IsOnSound"));
        Assert.Equal(1, Preferences.GetInt("AllCubeSkipInfo3"));
        Assert.Equal(0, Preferences.GetInt("AllCubeSkipInfo5"));
        Assert.Equal(0, Preferences.GetInt("AllRoleSkipInfo0"));
        // A locked skin is written as an explicit 0. GetInt would also give 0 for a missing key,
        // so only HasKey shows that the entry exists.
        Assert.True(Preferences.HasKey("AllRoleSkipInfo5"));

        var other = Create();
        other.Load();
        Assert.Equal((7, 1234, 3, 2, 5, 4, false), (other.CurrLevel, other.CrystalCount, other.CurrCubeSkin, other.CurrCharacterSkin, other.InitFoodCubeCount, other.LookAdAddDiaTime, other.IsOnSound));
        Assert.True(other.GetCubeSkin(3)!.IsUnlock);
        Assert.False(other.GetCharacterSkin(0)!.IsUnlock);
    }

    /// <summary>
    /// One stored number goes into both keys. The level is held between 1 and MaxLevel, while the
    /// starting stack has only the lower bound, so int.MaxValue is cut for the first and kept for
    /// the second.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(-5, 1, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(int.MaxValue, UserInfo.MaxLevel, int.MaxValue)]
    public void Level_and_starting_stack_never_load_below_one_and_the_level_stays_in_range(int stored, int level, int stack)
    {
        using var host = new TestHost();
        Preferences.SetInt("GameLevel", stored);
        Preferences.SetInt("InitFoodCubeCount", stored);
        var info = Create();
        info.Load();
        Assert.Equal(level, info.CurrLevel);
        Assert.Equal(stack, info.InitFoodCubeCount);
    }

    [Fact]
    public void Other_values_load_as_stored()
    {
        using var host = new TestHost();
        // Unlike level and stack, these two have no limits on load: a negative balance comes back
        // negative.
        Preferences.SetInt("CrystalCount", -40);
        Preferences.SetInt("LookAdAddDiaTime", 99);
        Preferences.SetInt("IsOnSound", 7); // anything but 0 is off
        var info = Create();
        info.Load();
        Assert.Equal(-40, info.CrystalCount);
        Assert.Equal(99, info.LookAdAddDiaTime);
        Assert.False(info.IsOnSound);
    }

    [Fact]
    public void A_deleted_unlock_entry_leaves_the_skin_as_the_scene_set_it()
    {
        using var host = new TestHost();
        var info = Create();
        info.Load();
        info.GetCubeSkin(3)!.IsUnlock = true;
        info.GetCubeSkin(0)!.IsUnlock = false;
        info.Save();
        // Skin 3 was saved as unlocked and skin 0 as locked, both against the scene's setup. With
        // their entries gone, Load must leave the scene's flags alone; reading a missing entry as
        // 0 would lock skin 0.
        Preferences.DeleteKey("AllCubeSkipInfo3");
        Preferences.DeleteKey("AllCubeSkipInfo0");

        var fresh = Create();
        fresh.Load();
        Assert.False(fresh.GetCubeSkin(3)!.IsUnlock);
        Assert.True(fresh.GetCubeSkin(0)!.IsUnlock);
    }

    /// <summary>
    /// Create makes six skins of each kind, so 5 is the last valid id and 6 the first one outside.
    /// Negative ids fall back in the same way.
    /// </summary>
    [Theory]
    [InlineData(6, 0)]
    [InlineData(-1, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(5, 5)]
    public void A_stored_skin_id_outside_the_arrays_falls_back_to_skin_zero(int stored, int expected)
    {
        using var host = new TestHost();
        Preferences.SetInt("CurrCubeSkin", stored);
        Preferences.SetInt("CurrCharacterSkin", stored);
        var info = Create();
        info.Load();
        Assert.Equal(expected, info.CurrCubeSkin);
        Assert.Equal(expected, info.CurrCharacterSkin);
        // The fallback exists so that the current id can be looked up after a load without getting
        // null.
        Assert.NotNull(info.GetCubeSkin(info.CurrCubeSkin));
        Assert.NotNull(info.GetCharacterSkin(info.CurrCharacterSkin));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    public void Getters_return_null_outside_the_arrays(int index)
    {
        using var host = new TestHost();
        var info = Create();
        Assert.Null(info.GetCubeSkin(index));
        Assert.Null(info.GetCharacterSkin(index));
        // A missing array is answered like an index outside it, with null instead of an exception.
        info._CubeSkin = null;
        Assert.Null(info.GetCubeSkin(0));
    }

    [Fact]
    public void All_unlocked_checks_every_record()
    {
        using var host = new TestHost();
        // With two skins of each kind, one locked record is enough for a false. Cubes and
        // characters are judged apart, so completing the cubes leaves the character check false.
        var info = Create(cubeSkins: 2, characterSkins: 2);
        Assert.False(info.IsAllUnLockCube());
        info.GetCubeSkin(1)!.IsUnlock = true;
        Assert.True(info.IsAllUnLockCube());
        Assert.False(info.IsAllUnLockCharacter());
    }

    [Fact]
    public void Setting_the_balance_notifies_the_counters_and_loading_does_not()
    {
        // The full harness is needed here because the notification goes through GameEntry's event
        // component.
        using var entry = new GameHarness();
        int notified = 0;
        CommonEvent.OnActionHandler handler = _ => notified++;
        GameEntry.Event.CommonEvent.AddEventListener(UserInfo.CrystalCountChanged, handler);
        var info = Create();

        info.CrystalCount = 0;
        // The second assignment repeats the value and still notifies: the setter does not compare
        // old and new.
        info.CrystalCount = 0;
        Assert.Equal(2, notified);

        Preferences.SetInt("CrystalCount", 50);
        // Load changes the balance from 0 to 50 without the event, so a listener that shows the
        // balance does not hear of a load this way.
        info.Load();
        Assert.Equal(2, notified);
        Assert.Equal(50, info.CrystalCount);
        GameEntry.Event.CommonEvent.RemoveEventListener(UserInfo.CrystalCountChanged, handler);
    }
}
