using System.Text;
using Corvel.Core;
using Corvel.Play;
using Corvel.Tests.DataTable;
using TestSupport;

namespace Corvel.Tests.Fuzz;

/// <summary>
/// Damaged and crafted copies of what the game reads from disk, fed through the real readers: each one is
/// either read or refused with the reader's own error, nothing else escapes, and nothing stored is lost.
/// Seeded and bounded in count, so every run feeds the same inputs (however loaded the machine) and takes a
/// few seconds.
/// </summary>
public sealed class StoredInputFuzzTests
{
    private const int Seed = 20261224;

    private static string ContentFile(params string[] parts) =>
        Path.Combine([AppContext.BaseDirectory, "content", "Resources", .. parts]);

    // Values that have broken a reader before, spliced in at random places.
    private static readonly string[] Crafted =
    [
        "null", "[null]", "{}", "[]", "1e39", "-1e39", "2147483647", "-2147483648", "4294967296", "\"\"", "true",
        "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]", "\"\\u0000\"", "{\"a\":1,\"a\":2}",
        "{\"version\":99}", "\"count\": 2147483647", "\"count\": 3000000", "\"track\": null", "\"objects\": null",
        "\"sprint\": null",
    ];

    private static byte[] Damage(Random random, byte[] good)
    {
        var bytes = (byte[])good.Clone();
        switch (random.Next(5))
        {
            case 0:
                for (int n = random.Next(1, 4); n > 0 && bytes.Length > 0; n--) bytes[random.Next(bytes.Length)] ^= (byte)random.Next(1, 256);
                return bytes;
            case 1:
                return bytes[..random.Next(bytes.Length + 1)];
            case 2:
            {
                int at = random.Next(bytes.Length + 1);
                var splice = Encoding.UTF8.GetBytes(Crafted[random.Next(Crafted.Length)]);
                return [.. bytes[..at], .. splice, .. bytes[at..]];
            }
            case 3:
            {
                // A value replaced: from one separator to the next.
                var text = Encoding.UTF8.GetString(bytes);
                int colon = text.IndexOf(':', random.Next(Math.Max(1, text.Length)));
                if (colon < 0) return bytes;
                int end = text.IndexOfAny([',', '}', ']'], colon);
                if (end < 0) return bytes;
                return Encoding.UTF8.GetBytes(text[..(colon + 1)] + Crafted[random.Next(Crafted.Length)] + text[end..]);
            }
            default:
                return [.. bytes, .. bytes[..random.Next(bytes.Length + 1)]];
        }
    }

    private static IEnumerable<Random> Rounds(int seed, int count)
    {
        var random = new Random(seed);
        for (int i = 0; i < count; i++) yield return random;
    }

    [Fact]
    public void Damaged_preference_files_never_stop_the_store_and_never_lose_the_file()
    {
        using var dir = new TempDirectory();
        var path = dir.File(PreferenceStore.FileName);
        var good = Encoding.UTF8.GetBytes("""
            { "version": 1, "ints": { "GameLevel": 7, "CrystalCount": 120, "IsOnSound": 1 },
              "floats": { "Volume": 0.5 }, "strings": { "Name": "Zoë" } }
            """);
        var limits = new PreferenceLimits { MaxStringLength = 64, MaxFileBytes = 4096 };
        int rounds = 0;
        foreach (var random in Rounds(Seed, 400))
        {
            rounds++;
            foreach (var file in Directory.GetFiles(dir.Path)) File.Delete(file);
            var bytes = Damage(random, good);
            File.WriteAllBytes(path, bytes);

            var store = new PreferenceStore(path, limits);

            // The bytes on disk survive: in place, or kept aside whole.
            var kept = Directory.GetFiles(dir.Path).Select(File.ReadAllBytes);
            Assert.Contains(kept, k => k.AsSpan().SequenceEqual(bytes));
            // What was read can be written back and read again as it is.
            store.SetInt("Round", rounds);
            store.Save();
            if (!store.IsReadOnly)
            {
                var again = new PreferenceStore(path, limits);
                Assert.Equal(rounds, again.GetInt("Round"));
                Assert.Equal(store.GetInt("GameLevel", -1), again.GetInt("GameLevel", -1));
                Assert.Equal(store.GetFloat("Volume", -1f), again.GetFloat("Volume", -1f));
            }
        }
    }

    [Fact]
    public void Damaged_level_maps_roads_and_environments_are_read_or_refused_by_name()
    {
        var maps = Directory.GetFiles(ContentFile("Levels", "Maps"), "*.json").Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToArray();
        var roads = File.ReadAllBytes(ContentFile("Levels", "Roads.json"));
        var environments = File.ReadAllBytes(ContentFile("Levels", "Environments.json"));
        var builder = new LevelBuilder();
        int rounds = 0, built = 0;
        foreach (var random in Rounds(Seed + 1, 3000))
        {
            rounds++;
            try
            {
                switch (rounds % 3)
                {
                    case 0:
                        var map = LevelMapReader.Read(Encoding.UTF8.GetString(Damage(random, maps[random.Next(maps.Length)])), "fuzz.json");
                        // An accepted map builds (a handful of them, to keep the run short).
                        if (built < 20) { _ = builder.Build(map); built++; }
                        break;
                    case 1:
                        _ = RoadLayouts.Parse(Encoding.UTF8.GetString(Damage(random, roads)), "fuzz-roads.json");
                        break;
                    default:
                        _ = EnvironmentBuilder.Parse(Encoding.UTF8.GetString(Damage(random, environments)), "fuzz-environments.json");
                        break;
                }
            }
            catch (LevelMapException e)
            {
                Assert.Contains("fuzz", e.Message);
            }
        }
    }

    [Theory]
    [InlineData("Sys_UIForm")]
    [InlineData("Sys_Prefab")]
    [InlineData("Sys_Localization")]
    public void Damaged_table_files_are_refused_or_read_whole(string table)
    {
        var file = File.ReadAllBytes(Path.Combine(TableFixtures.BuiltDirectory,
            table == "Sys_Localization" ? "Localization/English.bytes" : table + ".bytes"));
        var inflated = TableFixtures.Inflate(file);
        var fields = TableFixtures.Schema(table).Fields;
        int rounds = 0;
        foreach (var random in Rounds(Seed + 2, 2000))
        {
            rounds++;
            // Either the file itself is damaged, or a damaged buffer is packed as a sound file.
            byte[] candidate = rounds % 2 == 0 ? Damage(random, file) : ZlibHelper.CompressBytes(Damage(random, inflated), 1);
            byte[] buffer;
            try
            {
                buffer = ZlibHelper.DeCompressBytes(candidate, 1 << 20);
            }
            catch (InvalidDataException)
            {
                continue;
            }
            if (!TableFixtures.Verify(table, buffer)) continue;
            // A buffer the check accepts reads to the last field of the last row.
            foreach (var row in TableFixtures.Rows(table, buffer))
                foreach (var field in fields)
                    if (row.GetType().GetProperty(field.Name) is not null || row.GetType().GetMethod(field.Name) is not null)
                        _ = TableFixtures.Field(row, field.Name);
        }
    }
}
