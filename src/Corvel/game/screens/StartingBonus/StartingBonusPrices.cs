using System.Text.Json;
using Corvel.Core;

namespace Corvel.Screens;

/// <summary>
/// The crystal prices of the starting cubes, read from <c>content/Settings/StartingBonus.json</c>: entry i is
/// the price of the next cube while the starting stack holds i + 1 cubes (the last serves all larger stacks), and
/// a price of 0 leaves only the video. A missing or bad file leaves no prices, so the panel offers the video only.
/// </summary>
public static class StartingBonusPrices
{
    public const string FileName = "StartingBonus.json";
    /// <summary>A price table is a few numbers; anything larger is not one.</summary>
    public const int MaxFileBytes = 16 * 1024;
    public const int MaxEntries = 64;

    public static string DefaultPath => Path.Combine(Platform.Persistence.ApplicationInfo.ContentPath, "Settings", FileName);

    /// <summary>The shipped table; empty (with the reason logged) when it cannot be read.</summary>
    public static int[] LoadDefault()
    {
        try
        {
            return Load(DefaultPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            GameEntry.LogError("{0}", e.Message);
            return [];
        }
    }

    /// <summary>Reads a table file; a missing file is an empty table, a bad one an error naming the file and the fault.</summary>
    public static int[] Load(string path)
    {
        if (!File.Exists(path)) return [];
        var info = new FileInfo(path);
        if (info.Length > MaxFileBytes)
            throw new InvalidDataException($"{path}: the price table is {info.Length} bytes, more than {MaxFileBytes}.");
        return Parse(File.ReadAllBytes(path), path);
    }

    public static int[] Parse(ReadOnlySpan<byte> json, string source)
    {
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 4, CommentHandling = JsonCommentHandling.Skip });
            using var doc = JsonDocument.ParseValue(ref reader);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("CubePrices", out var prices))
                throw new InvalidDataException($"{source}: expected an object with a \"CubePrices\" array.");
            if (prices.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"{source}: \"CubePrices\" is not an array.");
            if (prices.GetArrayLength() > MaxEntries)
                throw new InvalidDataException($"{source}: \"CubePrices\" has {prices.GetArrayLength()} entries, more than {MaxEntries}.");
            var table = new int[prices.GetArrayLength()];
            int i = 0;
            foreach (var price in prices.EnumerateArray())
            {
                if (price.ValueKind != JsonValueKind.Number || !price.TryGetInt32(out int value) || value < 0)
                    throw new InvalidDataException($"{source}: \"CubePrices\"[{i}] is not a whole number of crystals from 0 up.");
                table[i++] = value;
            }
            return table;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: not valid JSON ({e.Message}).", e);
        }
    }
}
