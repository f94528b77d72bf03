using Corvel.DataTable;
using Google.FlatBuffers;

namespace Corvel.Tests.DataTable;

/// <summary>The load's way from inflated bytes to an index: keys read by the verifier as the rows pass.</summary>
public sealed class DataTableIndexTests
{
    private static DataTableIndex<Sys_PrefabList, Sys_Prefab, int> NewIndex() => new("Sys_Prefab", 10,
        Sys_PrefabList.Verify, Sys_PrefabList.GetRootAsSys_PrefabList, static root => root.SysPrefabsLength,
        static (root, i) => root.SysPrefabs(i), static row => row.Id);

    private static string Row(int i, int? id, bool withPath) =>
        (id, withPath) switch
        {
            (null, true) => $$"""{"AssetPath":"p{{i}}"}""",
            (null, false) => """{"PoolId":1}""",
            (_, true) => $$"""{"Id":{{id}},"AssetPath":"p{{i}}","CullAbove":3}""",
            _ => $$"""{"Id":{{id}}}""",
        };

    public static TheoryData<string, int, Func<int, int?>, Func<int, bool>> Tables => new()
    {
        // name, rows, the id of row i (null: none, read as 0), whether row i has a path (rows differ in vtable)
        { "a few rows with a repeat and a row without id", 6, i => i == 4 ? null : i % 3 + 1, _ => true },
        // Large enough to be checked in slices on several threads, with rows of three vtables mixed.
        { "many close ids, mixed vtables", 40_000, i => i % 7 == 0 ? null : i % 30_000 + 5, i => i % 5 != 0 },
        { "many spread-out ids", 20_000, i => i * 997 - 5_000_000, i => i % 2 == 0 },
    };

    // The index built from the keys the verifier read finds what the accessors' own pass over the rows finds.
    [Theory]
    [MemberData(nameof(Tables))]
    public void Keys_read_while_verifying_index_as_the_accessors_do(string _, int rows, Func<int, int?> id, Func<int, bool> withPath)
    {
        var json = "[" + string.Join(",", Enumerable.Range(0, rows).Select(i => Row(i, id(i), withPath(i)))) + "]";
        var buffer = TableFixtures.Inflate(TableFixtures.Compile("Sys_Prefab", json));
        var loaded = NewIndex();
        Assert.True(loaded.Load(buffer));
        var reference = NewIndex();
        reference.Index(Sys_PrefabList.GetRootAsSys_PrefabList(new ByteBuffer(buffer)));

        Assert.Equal(rows, loaded.List.Count);
        Assert.Equal(reference.Count, loaded.Count);
        var ids = Enumerable.Range(0, rows).Select(i => id(i) ?? 0).Distinct().Append(-1).Append(int.MaxValue);
        foreach (var key in ids)
            Assert.Equal(reference.Get(key)?.AssetPath, loaded.Get(key)?.AssetPath);
    }

    // A row that fails in a late slice refuses the whole buffer and leaves the index that was there.
    [Fact]
    public void A_buffer_failing_verification_leaves_the_index_alone()
    {
        var json = "[" + string.Join(",", Enumerable.Range(1, 20_000).Select(i => Row(i, i, true))) + "]";
        var good = TableFixtures.Inflate(TableFixtures.Compile("Sys_Prefab", json));
        var index = NewIndex();
        Assert.True(index.Load(good));

        // The last row's path, in the last slice: its length made to run past the buffer.
        var bad = (byte[])good.Clone();
        int path = bad.AsSpan().IndexOf("p20000\0"u8);
        bad[path - 1] ^= 0x40;
        Assert.False(index.Load(bad));
        Assert.Equal(20_000, index.List.Count);
        Assert.Equal("p20000", index.Get(20_000)?.AssetPath);
    }
}
