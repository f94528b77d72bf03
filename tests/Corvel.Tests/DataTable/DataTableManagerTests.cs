/*
 * Runs the whole start-up against shipped or altered table files and checks what the data table
 * manager makes of them. Reaching the GameLevel state serves as the sign that preloading is over
 * and the tables can be queried. Tests that need special data write it into a TableResources
 * folder before the harness starts, since loading begins with start-up. A table that cannot be
 * read is recorded in Failures and keeps the game in the preload state, while the other tables go
 * on loading.
 */
using Corvel.Core;
using Corvel.DataTable;
using Corvel.Tests.Harness;
using Corvel.Tests.Procedure;
using Google.FlatBuffers;

namespace Corvel.Tests.DataTable;

public class DataTableManagerTests
{
    private static bool InGameLevel() => GameEntry.Procedure.CurrProcedureState == ProcedureState.GameLevel;

    /// <summary>
    /// Plain Chinese is treated as simplified, and Japanese, for which the game falls back, gets
    /// the English file.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.ChineseSimplified, CorvelLanguage.Chinese, "胜利")]
    [InlineData(SystemLanguage.Chinese, CorvelLanguage.Chinese, "胜利")]
    [InlineData(SystemLanguage.ChineseTraditional, CorvelLanguage.ChineseTraditional, "勝利")]
    [InlineData(SystemLanguage.Japanese, CorvelLanguage.English, "Victory!")]
    public void The_localization_file_follows_the_system_language(SystemLanguage system, CorvelLanguage language, string victory)
    {
        using var start = new GameHarness(language: system);
        Assert.True(start.StepUntil(InGameLevel));
        var dt = GameEntry.DataTable;
        Assert.Equal(language, dt.Language);
        Assert.Equal(victory, dt.Sys_LocalizationList.GetValue("Victory.Victory"));
        // Localization keys are case-sensitive, so the lower-case spelling finds nothing.
        Assert.Null(dt.Sys_LocalizationList.GetValue("victory.victory"));
        Assert.Contains(start.Console, l => l == "tableName=Localization/" + language + "---开始加载");
    }

    [Fact]
    public void The_shipped_tables_answer_the_lookups_the_game_makes()
    {
        using var start = new GameHarness();
        Assert.True(start.StepUntil(InGameLevel));
        var dt = GameEntry.DataTable;
        foreach (var id in new[] { 202, 301, 302, 303, 304, 305, 306, 307 })
            Assert.False(string.IsNullOrEmpty(dt.Sys_AudioList.GetEntity(id)?.AssetPath), $"audio {id}");
        // The scene row refers to its music by id, so the lookup that follows checks that the
        // reference between the two tables resolves.
        var bgm = dt.Sys_SceneList.GetEntity(2)!.Value.BGMId;
        Assert.NotNull(dt.Sys_AudioList.GetEntity(bgm));
        Assert.Null(dt.Sys_AudioList.GetEntity(99999));
        Assert.Equal("UIMessageTipForm_En", dt.Sys_UIFormList.GetEntity(1003)?.AssetPathEnglish);
        Assert.Equal((sbyte)1, dt.Sys_PrefabList.GetEntity(1)?.CullDespawned);
        Assert.Equal(5, dt.ChapterList.GetEntity(1)?.BranchLevelIdLength);
        Assert.NotEmpty(dt.JobList.GetList());
        Assert.NotEmpty(dt.Sys_CodeList.GetList());
        Assert.NotEmpty(dt.Sys_EffectList.GetList());
        Assert.NotEmpty(dt.Sys_StorySoundList.GetList());

        // GetEntityValue answers an unknown id with an empty value, Id 0 and no name, where
        // GetEntity returns null.
        var empty = dt.ChapterList.GetEntityValue(999);
        Assert.Equal((0, null, 0), (empty.Id, empty.ChapterName, empty.BranchLevelIdLength));
    }

    [Fact]
    public void GetListBySceneId_refills_one_shared_list()
    {
        using var start = new GameHarness();
        Assert.True(start.StepUntil(InGameLevel));
        var details = GameEntry.DataTable.Sys_SceneDetailList;
        var grade2 = details.GetListBySceneId(2, 2);
        // Has to be checked before the next call, which refills this same list: asking for grade 9
        // empties what grade2 refers to. A caller that wants to keep the rows must copy them.
        Assert.Equal(["GameScene"], grade2.Select(r => r.ScenePath));
        var none = details.GetListBySceneId(2, 9);
        Assert.Same(grade2, none);
        Assert.Empty(grade2);
    }

    [Fact]
    public void Duplicate_ids_keep_both_rows_and_the_later_one_answers()
    {
        using var resources = new TableResources();
        // The last row has no Id and is read as 0. The index thus ends up with 5 for "b", 6 for a
        // row without a path and 0 for "no id", while the list keeps the four rows in file order.
        resources.Write("Sys_Audio", TableFixtures.Compile("Sys_Audio", """[ { "Id": 5, "AssetPath": "a" }, { "Id": 6 }, { "Id": 5, "AssetPath": "b" }, { "AssetPath": "no id" } ]"""));
        using var start = new GameHarness(resourcesRoot: resources.Path);
        Assert.True(start.StepUntil(InGameLevel));
        var audio = GameEntry.DataTable.Sys_AudioList;
        Assert.Equal("b", audio.GetEntity(5)?.AssetPath);
        Assert.Equal("no id", audio.GetEntity(0)?.AssetPath);
        Assert.Equal(["a", null, "b", "no id"], audio.GetList().Select(r => r.AssetPath));
    }

    // The start screen reads its title from a localization file on its own, before the tables load.
    [Fact]
    public void A_text_read_from_a_file_on_its_own_takes_the_later_row_and_refuses_a_damaged_buffer()
    {
        var buffer = TableFixtures.Inflate(TableFixtures.Compile("Sys_Localization",
            """[ { "Key": "Game.Title", "Value": "a" }, { "Key": "game.title", "Value": "b" }, { "Key": "Game.Title", "Value": "c" } ]"""));
        var table = Sys_LocalizationListExt.Table;
        // Taken before the lookups, because the table object is shared by the whole process and
        // may already hold rows from an earlier load.
        int indexed = table.Count;

        // Of the three rows, the first and the last match the key exactly, and the later one wins.
        // The lower-case row is a different key.
        Assert.Equal("c", table.Find(buffer, "Game.Title")?.Value);
        Assert.Null(table.Find(buffer, "Missing"));
        Assert.Null(table.Find(buffer[..(buffer.Length / 2)], "Game.Title"));
        Assert.Equal(indexed, table.Count);   // the process-wide index is left alone
    }

    [Fact]
    public void A_root_without_a_row_vector_is_an_empty_table_that_still_completes()
    {
        var builder = new FlatBufferBuilder(16);
        // The table has room for one field, but none is added, so the vector of rows is absent and
        // not merely empty.
        builder.StartTable(1);
        builder.Finish(builder.EndTable());
        using var resources = new TableResources();
        resources.Write("Sys_Code", ZlibHelper.CompressBytes(builder.SizedByteArray(), 6));
        using var start = new GameHarness(resourcesRoot: resources.Path);
        Assert.True(start.StepUntil(InGameLevel));
        Assert.Empty(GameEntry.DataTable.Sys_CodeList.GetList());
        // The empty table counts as loaded. Otherwise the count would stop at 10, as it does in
        // the tests with an unreadable file.
        Assert.Equal(11, GameEntry.DataTable.CurrLoadTableCount);
    }

    /// <summary>
    /// Each entry holds a label, a function from the good file bytes to the damaged ones, and a
    /// fragment expected in the message. The flipped case leaves the first three bytes as they
    /// were. The oversized case inflates to 80 MiB, or 83886080 bytes, against a limit of 67108864.
    /// The last case spoils the first four bytes, the FlatBuffers root offset, before compressing,
    /// so inflating succeeds and only the verification fails.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damages => new()
    {
        { "truncated", f => f[..(f.Length / 2)], "Sys_Audio cannot be loaded" },
        { "flipped bytes", f => f.Select((b, i) => i > 2 ? (byte)~b : b).ToArray(), "Sys_Audio cannot be loaded" },
        { "not zlib", _ => "plain text, not a table"u8.ToArray(), "not a zlib stream" },
        { "empty file", _ => [], "Sys_Audio cannot be loaded" },
        // 80 MiB of zeros in an 80 KB file: refused at the inflate limit, and the tables after it still load.
        { "inflates past the limit", _ => ZlibHelper.CompressBytes(new byte[80 << 20], 1), "more than 67108864 bytes" },
        { "broken buffer in a good stream", f => ZlibHelper.CompressBytes(TableFixtures.Inflate(f).Select((b, i) => i < 4 ? (byte)0xFF : b).ToArray(), 6), "FlatBuffers verification failed" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_reported_by_name_and_leaves_the_preload_waiting(string _, Func<byte[], byte[]> damage, string error)
    {
        using var resources = new TableResources();
        resources.Write("Sys_Audio", damage(resources.Read("Sys_Audio")));
        using var start = new GameHarness(resourcesRoot: resources.Path);
        // Ten loaded tables mean that the others came through. The failure is waited for
        // separately, since it need not be recorded in the same frame.
        Assert.True(start.StepUntil(() => GameEntry.DataTable.CurrLoadTableCount == 10 && GameEntry.DataTable.Failures.Count > 0));
        // Gives the preload another 60 frames in which it could wrongly move on, so that the state
        // check means more than "not yet".
        start.Step(60);
        Assert.Equal(ProcedureState.Preload, GameEntry.Procedure.CurrProcedureState);
        Assert.Equal(85f, GameEntry.Procedure.GetProcedure<ProcedurePreload>(ProcedureState.Preload).CurrProgress);
        var failure = Assert.Single(GameEntry.DataTable.Failures);
        Assert.Contains(error, failure);
        Assert.Contains("Sys_Audio", failure);
        Assert.Contains(start.Console, l => l == failure);
    }

    [Fact]
    public void A_missing_file_is_reported_too()
    {
        using var resources = new TableResources();
        // Deleted before the harness starts, so the load finds no file at all and reports that
        // instead of a decoding error.
        File.Delete(Path.Combine(resources.Path, "DataTable", "Job.bytes"));
        using var start = new GameHarness(resourcesRoot: resources.Path);
        Assert.True(start.StepUntil(() => GameEntry.DataTable.CurrLoadTableCount == 10));
        Assert.Contains("Data table Job cannot be loaded: the file is not in the built-in resources", Assert.Single(GameEntry.DataTable.Failures));
    }
}
