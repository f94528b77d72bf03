/*
 * Checks RowKeyIndex, which maps a row's key to its row number, by building indexes from key
 * arrays in memory and comparing lookups with a plain dictionary. When a key repeats, the last row
 * wins and Count counts it once. A key that no row has gives -1.
 */
using Corvel.DataTable;

namespace Corvel.Tests.DataTable;

public sealed class RowKeyIndexTests
{
    public static TheoryData<string, int[], int[]> Keys => new()
    {
        // name, the rows' keys in file order, keys looked up that no row has
        { "ids from 1", [1, 2, 3, 4, 5], [0, 6, int.MinValue, int.MaxValue] },
        { "duplicates: the later row", [5, 6, 5, 0], [1, 4, 7] },
        { "negative and zero", [-3, 0, -1, 2], [-2, 1, 3] },
        { "spread far apart", [1, 1_000_000, int.MaxValue, int.MinValue, 1], [0, 2, 999_999] },
        { "one row", [42], [41, 43] },
        // Large enough to be read in slices on several threads: close ids with repeats, then spread-out ones.
        { "many rows, close together", [.. Enumerable.Range(0, 40_000).Select(i => i % 30_000 + 7)], [6, 30_007] },
        { "many rows, spread out", [.. Enumerable.Range(0, 40_000).Select(i => i % 30_000 * 3)], [1, -3, 90_000] },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_key_finds_its_last_row_and_absent_keys_none(string _, int[] keys, int[] absent)
    {
        var index = RowKeyIndex<int>.Build(keys.Length, i => keys[i], null);
        var last = new Dictionary<int, int>();
        // Overwriting leaves the last row for each key: for 5, 6, 5, 0 the dictionary ends with 5
        // at row 2, 6 at row 1 and 0 at row 3, so Count must be 3, not 4.
        for (int i = 0; i < keys.Length; i++) last[keys[i]] = i;
        Assert.Equal(last.Count, index.Count);
        foreach (var (key, row) in last)
            Assert.Equal(row, index.Find(key));
        foreach (var key in absent)
            Assert.Equal(-1, index.Find(key));
    }

    [Fact]
    public void Text_keys_follow_their_comparer_and_an_empty_table_finds_nothing()
    {
        string[] keys = ["Game.Title", "game.title", "Other"];
        var exact = RowKeyIndex<string>.Build(keys.Length, i => keys[i], StringComparer.Ordinal);
        var folded = RowKeyIndex<string>.Build(keys.Length, i => keys[i], StringComparer.OrdinalIgnoreCase);
        // Ordinal comparison keeps the two spellings apart as rows 0 and 1, while the
        // case-insensitive index merges them into one key whose later row, 1, wins.
        Assert.Equal((0, 1, 3), (exact.Find("Game.Title"), exact.Find("game.title"), exact.Count));
        Assert.Equal((1, 2), (folded.Find("GAME.TITLE"), folded.Count));
        Assert.Equal(-1, RowKeyIndex<int>.Build(0, _ => 0, null).Find(0));
        Assert.Equal(0, RowKeyIndex<int>.Empty.Count);
    }
}
