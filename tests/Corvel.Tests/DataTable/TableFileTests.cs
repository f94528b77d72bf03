/*
 * Runs JSON rows through the table tool and reads them back: a source is compiled against its
 * schema to a zlib-compressed FlatBuffers file, inflated, verified, and read through the generated
 * accessors by reflection. TableFixtures does these steps, and Inflate has to come before Verify
 * and Rows, which work on the uncompressed buffer. Other tests apply the same reading to the built
 * files in the content folder, and compare the accessors' types with the schemas. The rest feed in
 * bad sources and schemas and check the text of the TableToolException.
 */
using TableTool;

namespace Corvel.Tests.DataTable;

public class TableFileTests
{
    // One row per table with every field the game reads, written by the tool and read back by the accessors.
    public static TheoryData<string, string, (string Field, object? Value)[]> Rows => new()
    {
        { "Sys_Prefab", """{ "Id": 7, "Desc": "x", "AssetCategory": 8, "AssetPath": "Assets/Download/Role/A.prefab", "PoolId": -2, "CullDespawned": 2, "CullAbove": 5, "CullDelay": 10, "CullMaxPerPass": 3 }""",
            [("Id", 7), ("AssetCategory", 8), ("AssetPath", "Assets/Download/Role/A.prefab"), ("PoolId", (sbyte)-2), ("CullDespawned", (sbyte)2), ("CullAbove", 5), ("CullDelay", 10), ("CullMaxPerPass", 3)] },
        { "Sys_UIForm", """{ "Id": 1003, "UIGroupId": 2, "DisableUILayer": 1, "IsLock": 1, "AssetPathChinese": "提示", "AssetPathEnglish": "Tip", "CanMulit": true, "ShowMode": 3, "FreezeMode": 1 }""",
            [("Id", 1003), ("UIGroupId", (sbyte)2), ("DisableUILayer", 1), ("IsLock", 1), ("AssetPathChinese", "提示"), ("AssetPathEnglish", "Tip"), ("CanMulit", true), ("ShowMode", (sbyte)3), ("FreezeMode", (sbyte)1)] },
        { "Sys_Audio", """{ "Id": 303, "AssetPath": "event:/SFX/Crystal", "Is3D": 2, "Volume": 0.35 }""",
            [("Id", 303), ("AssetPath", "event:/SFX/Crystal"), ("Is3D", 2), ("Volume", 0.35f)] },
        { "Sys_Scene", """{ "Id": 2, "SceneName": "Game", "BGMId": 101 }""", [("Id", 2), ("BGMId", 101)] },
        { "Sys_SceneDetail", """{ "Id": 4, "SceneId": 2, "ScenePath": "GameScene", "SceneGrade": 2 }""",
            [("Id", 4), ("SceneId", 2), ("ScenePath", "GameScene"), ("SceneGrade", 2)] },
        { "Sys_Localization", """{ "Key": "Balloon.ChoiceBalloon", "Value": "Pick {0}" }""", [("Key", "Balloon.ChoiceBalloon"), ("Value", "Pick {0}")] },
        { "Chapter", """{ "Id": 1, "ChapterName": "Meadow", "BranchLevelId": [3, 1, 2], "BranchLevelName": ["a", "", "c"] }""",
            [("Id", 1), ("ChapterName", "Meadow"), ("BranchLevelId", new object?[] { 3, 1, 2 }), ("BranchLevelName", new object?[] { "a", "", "c" })] },
        { "Sys_Code", """{ "Id": 1001 }""", [("Id", 1001)] },
        { "Sys_Effect", """{ "Id": -5 }""", [("Id", -5)] },
        { "Sys_StorySound", """{ "Id": 2147483647 }""", [("Id", int.MaxValue)] },
        { "Job", """{ "Id": 2 }""", [("Id", 2)] },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_read_field_survives_the_tool_and_the_accessors(string table, string row, (string Field, object? Value)[] expected)
    {
        var buffer = TableFixtures.Inflate(TableFixtures.Compile(table, $"[{row}, {{}}]"));
        Assert.True(TableFixtures.Verify(table, buffer));
        var rows = TableFixtures.Rows(table, buffer);
        Assert.Equal(2, rows.Count);
        foreach (var (field, value) in expected)
        {
            // Both sides are boxed, so the type has to match as well as the number: an sbyte
            // column is expected as (sbyte)2, since a boxed int 2 would not equal it. Vector
            // columns come back as object arrays and are compared element by element.
            Assert.Equal(value, TableFixtures.Field(rows[0], field));
            // The empty row has every slot absent: each field reads its default.
            var absent = TableFixtures.Field(rows[1], field);
            // A constant pattern on a boxed value matches the type too, so int, sbyte and float
            // each need their own zero. An absent string may read as null, and an absent vector
            // must have no elements.
            Assert.True(absent is null or 0 or (sbyte)0 or 0f or false or object[] { Length: 0 }, $"{table}.{field} read {absent}");
        }
    }

    [Fact]
    public void The_build_writes_every_table_and_every_language()
    {
        string[] names = ["Sys_Audio", "Sys_Code", "Sys_Effect", "Sys_Prefab", "Sys_Scene", "Sys_SceneDetail", "Sys_StorySound", "Sys_UIForm", "Chapter", "Job",
            "Localization/Chinese", "Localization/ChineseTraditional", "Localization/English"];
        foreach (var name in names)
        {
            var file = File.ReadAllBytes(Path.Combine(TableFixtures.BuiltDirectory, name + ".bytes"));
            Assert.Equal(0x78, file[0]); // zlib header
            // The language files share one schema, so Localization/English is verified and read as
            // Sys_Localization; the other names are their own table names.
            var table = name.StartsWith("Localization/", StringComparison.Ordinal) ? "Sys_Localization" : name;
            var buffer = TableFixtures.Inflate(file);
            Assert.True(TableFixtures.Verify(table, buffer), name);
            Assert.NotEmpty(TableFixtures.Rows(table, buffer));
        }
    }

    // The accessors are generated from the schemas: every column of every schema is readable, in its type.
    [Theory]
    [InlineData("Sys_Audio")]
    [InlineData("Sys_Code")]
    [InlineData("Sys_Effect")]
    [InlineData("Sys_Localization")]
    [InlineData("Sys_Prefab")]
    [InlineData("Sys_Scene")]
    [InlineData("Sys_SceneDetail")]
    [InlineData("Sys_StorySound")]
    [InlineData("Sys_UIForm")]
    [InlineData("Chapter")]
    [InlineData("Job")]
    public void Every_column_of_a_schema_has_an_accessor_of_its_type(string table)
    {
        // Sys_Audio only serves to reach the assembly holding the accessors. Passing true makes
        // GetType throw when the row type is missing, so the test stops here and not at a null
        // later.
        var row = typeof(Corvel.DataTable.Sys_Audio).Assembly.GetType($"Corvel.DataTable.{table}", true)!;
        foreach (var field in TableFixtures.Schema(table).Fields)
        {
            // Vectors map to their element type, because their accessor returns one element at a
            // time. The last arm takes what is left, string vectors included.
            var type = field.Type switch
            {
                FieldType.Int or FieldType.IntVector => typeof(int),
                FieldType.Sbyte => typeof(sbyte),
                FieldType.Bool => typeof(bool),
                FieldType.Float => typeof(float),
                _ => typeof(string),
            };
            if (field.Type is FieldType.IntVector or FieldType.StringVector)
            {
                // A vector is read through a method taking an index plus a Length property, such
                // as BranchLevelId(0) and BranchLevelIdLength. If either is missing, the
                // null-conditional access gives null and the assertion fails.
                Assert.Equal(type, row.GetMethod(field.Name, [typeof(int)])?.ReturnType);
                Assert.Equal(typeof(int), row.GetProperty(field.Name + "Length")?.PropertyType);
            }
            else
            {
                Assert.Equal(type, row.GetProperty(field.Name)?.PropertyType);
            }
        }
    }

    [Fact]
    public void Every_language_has_the_same_keys()
    {
        // Keys are sorted first, so the files may list them in different orders. Repeats are kept,
        // so a key doubled in one language alone still makes the arrays differ.
        var keys = new[] { "Chinese", "ChineseTraditional", "English" }.Select(lang =>
        {
            var buffer = TableFixtures.Inflate(File.ReadAllBytes(Path.Combine(TableFixtures.BuiltDirectory, "Localization", lang + ".bytes")));
            return TableFixtures.Rows("Sys_Localization", buffer).Select(r => (string)TableFixtures.Field(r, "Key")!).Order().ToArray();
        }).ToList();
        Assert.Equal(keys[0], keys[1]);
        Assert.Equal(keys[0], keys[2]);
        // Three empty files would also agree with each other; one known key rules that out.
        Assert.Contains("Balloon.ChoiceBalloon", keys[0]);
    }

    [Fact]
    public void An_empty_source_gives_a_root_with_no_rows()
    {
        var buffer = TableFixtures.Inflate(TableFixtures.Compile("Sys_Audio", "[]"));
        Assert.True(TableFixtures.Verify("Sys_Audio", buffer));
        Assert.Empty(TableFixtures.Rows("Sys_Audio", buffer));
    }

    /// <summary>
    /// Rows are counted from 1 in the messages, so a fault in the second element is reported as row
    /// 2. The Id 3000000000 fails because it is above int.MaxValue, 2147483647. The last two cases
    /// concern the source as a whole, so their expected text names no row.
    /// </summary>
    [Theory]
    [InlineData("""[ { "Id": "one" } ]""", "row 1, column \"Id\": expected a 32-bit integer")]
    [InlineData("""[ {}, { "Volume": "loud" } ]""", "row 2, column \"Volume\": expected a finite number")]
    [InlineData("""[ { "Colour": 1 } ]""", "row 1, column \"Colour\": the column is not in Sys_Audio's schema")]
    [InlineData("""[ { "Id": 3000000000 } ]""", "row 1, column \"Id\"")]
    [InlineData("""[ 5 ]""", "row 1: a row must be a JSON object")]
    [InlineData("""{ "Id": 1 }""", "a JSON array of rows")]
    [InlineData("""[ { "Id": 1 """, "not valid JSON")]
    public void Bad_sources_are_refused_naming_the_file_row_and_column(string json, string expected)
    {
        var e = Assert.Throws<TableToolException>(() => TableFixtures.Compile("Sys_Audio", json));
        Assert.StartsWith("Sys_Audio.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData("sbyte", """{ "Id": 1, "PoolId": 300 }""", "from -128 to 127")]
    [InlineData("bool", """{ "Id": 1, "CanMulit": 1 }""", "true or false")]
    public void Narrow_types_are_checked(string _, string row, string expected)
    {
        // The column in the row decides the schema: PoolId is an sbyte column of Sys_Prefab,
        // CanMulit a bool column of Sys_UIForm. The first parameter only labels the case.
        var table = row.Contains("PoolId", StringComparison.Ordinal) ? "Sys_Prefab" : "Sys_UIForm";
        var e = Assert.Throws<TableToolException>(() => TableFixtures.Compile(table, $"[{row}]"));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Duplicate_ids_are_warned_about_and_kept_in_file_order()
    {
        var warnings = new StringWriter();
        // The compiler is called directly because TableFixtures.Compile sends its warnings to
        // TextWriter.Null, where they could not be checked.
        var file = new TableCompiler(warnings).Compile(TableFixtures.Schema("Sys_Audio"), """[ { "Id": 5, "Volume": 1 }, { "Id": 6 }, { "Id": 5, "Volume": 2 } ]""", "dup.json");
        Assert.Contains("dup.json, row 3: duplicate Id 5 (first in row 1)", warnings.ToString());
        var rows = TableFixtures.Rows("Sys_Audio", TableFixtures.Inflate(file));
        // A duplicate Id is no error and drops nothing: all three rows remain in source order, and
        // the middle one, which has no Volume, reads 0.
        Assert.Equal([1f, 0f, 2f], rows.Select(r => (float)TableFixtures.Field(r, "Volume")!));
    }

    /// <summary>
    /// Each schema breaks one rule: a root type must be named, long is not a column type, the root
    /// table must hold one vector of rows, a column name may appear once per table, and 70000 is
    /// above the limit for registered.
    /// </summary>
    [Theory]
    [InlineData("table A { Id:int; }", "no root_type")]
    [InlineData("table A { Id:long; } table AList { As:[A]; } root_type AList;", "column \"Id\": the type long is not supported")]
    [InlineData("table A { Id:int; } table AList { Id:int; } root_type AList;", "exactly one vector of rows")]
    [InlineData("table A { Id:int; Id:int; } table AList { As:[A]; } root_type AList;", "declared twice")]
    [InlineData("attribute \"registered\"; table A { Id:int; } table AList (registered: 70000) { As:[A]; } root_type AList;", "from 0 to 65535")]
    public void Bad_schemas_are_refused(string schema, string expected)
    {
        var e = Assert.Throws<TableToolException>(() => SchemaParser.Parse(schema, "A.fbs"));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_source_without_a_schema_is_refused()
    {
        using var dir = new TestSupport.TempDirectory();
        // No Orphan.fbs is written beside the source, so CompileAll must fail and name the file,
        // not pass over it.
        File.WriteAllText(Path.Combine(dir.Path, "Orphan.json"), "[]");
        var e = Assert.Throws<TableToolException>(() => new TableCompiler(TextWriter.Null).CompileAll(dir.Path, Path.Combine(dir.Path, "out")));
        Assert.Contains("Orphan.json: no schema", e.Message);
    }
}
