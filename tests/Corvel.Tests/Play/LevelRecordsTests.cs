/*
 * Checks how a won run becomes a level record and how records survive a save and load. A win's
 * multiplier and perfect flag give the stars, repeated wins of a level merge into one record, and
 * Preferences carries the records from one LevelRecords instance to the next. The tests that use
 * the store open a TestHost or ScreenRig first and count on finding no earlier records in it.
 */
using Corvel.Play;
using Corvel.Tests.Screens;
using TestSupport;

namespace Corvel.Tests.Play;

public sealed class LevelRecordsTests
{
    /// <summary>
    /// The second star starts between multipliers 4 and 5, while a perfect run gets three stars
    /// even at multiplier 2.
    /// </summary>
    [Theory]
    [InlineData(1, false, 1)]
    [InlineData(4, false, 1)]
    [InlineData(5, false, 2)]
    [InlineData(2, true, 3)]
    public void A_won_run_earns_one_to_three_stars(int multiplier, bool perfect, int stars) =>
        Assert.Equal(stars, LevelRecord.StarsFor(multiplier, perfect));

    [Fact]
    public void Each_part_of_a_record_keeps_its_best_and_saved_records_load_back()
    {
        using var host = new TestHost();
        var records = new LevelRecords();
        // The second win on level 2 is worse in every part, so the record must stay at 3 stars,
        // perfect, multiplier 7.
        records.RecordWin(2, 7, perfect: true);
        records.RecordWin(2, 3, perfect: false);
        records.RecordWin(4, 5, perfect: false);
        records.Save();

        var loaded = new LevelRecords();
        loaded.Load();
        // The count reaches up to the highest level won, so the unwon levels 1 and 3 are included.
        Assert.Equal(4, loaded.Count);
        Assert.Equal(new LevelRecord(3, true, 7), loaded.Get(2));
        Assert.Equal(new LevelRecord(2, false, 5), loaded.Get(4));
        Assert.False(loaded.Get(1).IsWon);
        Assert.False(loaded.Get(99).IsWon);
        // Literal key names pin the stored format: renaming a key would orphan records players
        // have already saved.
        Assert.Equal(7, Preferences.GetInt("LevelBestMul2"));
        Assert.Equal(4, Preferences.GetInt("LevelRecordCount"));
    }

    [Fact]
    public void A_store_from_before_records_loads_with_none_and_keeps_its_progress()
    {
        using var host = new TestHost();
        Preferences.SetInt(UserInfo.GameLevelKey, 9);
        var info = new SceneObject("UserInfo").AddComponent<UserInfo>();
        info.Load();

        Assert.Equal(9, info.CurrLevel);
        Assert.Equal(0, info.Records.Count);
        info.Save();
        Assert.Equal(0, Preferences.GetInt(LevelRecords.CountKey));
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(3, 3)]
    [InlineData(int.MaxValue, 3)]
    public void Stored_values_out_of_range_are_brought_into_it(int storedCount, int loadedCount)
    {
        using var host = new TestHost();
        Preferences.SetInt(LevelRecords.CountKey, storedCount);
        // Level 3's 9 stars must load as 3 and its multiplier of -4 as 0.
        for (int level = 1; level <= 3; level++) Preferences.SetInt(LevelRecords.StarsKeyPrefix + level, level == 3 ? 9 : -1);
        Preferences.SetInt(LevelRecords.BestMultiplierKeyPrefix + "3", -4);
        var records = new LevelRecords();
        records.Load();

        Assert.Equal(loadedCount, records.Count);
        if (loadedCount == 3) Assert.Equal(new LevelRecord(3, false, 0), records.Get(3));
    }

    [Fact]
    public void Winning_a_run_records_the_level_and_saves_it()
    {
        using var rig = new ScreenRig(level: 3);
        rig.StartRun();
        rig.Win(multiplier: 6, perfect: false);

        Assert.Equal(new LevelRecord(2, false, 6), rig.User.Records.Get(3));
        Assert.Equal(6, Preferences.GetInt(LevelRecords.BestMultiplierKeyPrefix + "3"));
        Assert.Equal(4, rig.User.CurrLevel);
    }
}
