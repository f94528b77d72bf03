/*
 * Turns JSON environment definitions into the colours, sky and scenery kits that levels are drawn
 * with. Parse reads the text and rejects bad entries with a LevelMapException; Build, or BuildAll
 * for a list, then makes the runtime objects, with BuildKit choosing the materials. Both stages
 * convert colours through ToColor, so a colour accepted by Parse is accepted again by Build. The
 * trunk, stone, steel and snow materials are static and shared between kits, while the palette,
 * water and glow materials are made anew for each build.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Corvel.Play;

/// <summary>
/// Builds the environments: light colour, the sky with its ground, and the kit of scenery planted along each
/// level's road (<see cref="SceneryPlanner"/> lays out where, the kit what).
/// </summary>
public static class EnvironmentBuilder
{
    /// <summary>The resource name of the environments in the level content folder.</summary>
    public const string AssetName = "Environments";

    /// <summary>The most scenery figures one environment plants along a level.</summary>
    public const int MaxCount = 2000;

    /// <summary>
    /// Strict on purpose of catching typing mistakes: an unknown member fails, and an enum must be
    /// given by name, not number. Types are resolved through LevelJsonContext alone, so a new type
    /// in the definitions must be known to it.
    /// </summary>
    private static readonly JsonSerializerOptions s_JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
        RespectNullableAnnotations = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
        TypeInfoResolver = LevelJsonContext.Default,
    };

    public static EnvironmentDefinition[] Parse(string text, string source)
    {
        EnvironmentDefinition[]? list;
        try
        {
            list = JsonSerializer.Deserialize<EnvironmentDefinition[]>(text, s_JsonOptions);
        }
        catch (JsonException e) { throw new LevelMapException($"Environments '{source}' are not valid: {e.Message}", e); }
        // The JSON text "null" deserializes to null without an exception, so it is caught here
        // together with an empty array.
        if (list is null || list.Length == 0) throw new LevelMapException($"Environments '{source}' list none; the game needs at least one.");
        for (int i = 0; i < list.Length; i++)
        {
            var d = list[i];
            string where = $"Environments '{source}': [{i}]";
            if (d is null) throw new LevelMapException($"{where} is null.");
            if (!Enum.IsDefined(d.Scenery)) throw new LevelMapException($"{where}.scenery {d.Scenery} is unknown.");
            if (d.Count is < 0 or > MaxCount) throw new LevelMapException($"{where}.count is {d.Count}; it must be from 0 to {MaxCount}.");
            // RespectNullableAnnotations does not cover the elements of a collection, so a null
            // colour can get this far; checking it here lets the message name its index.
            int nullColor = d.Colors.IndexOf(null!);
            if (nullColor >= 0) throw new LevelMapException($"{where}.colors[{nullColor}] is null.");
            int nullAccent = d.Accents.IndexOf(null!);
            if (nullAccent >= 0) throw new LevelMapException($"{where}.accents[{nullAccent}] is null.");
            try
            {
                // The converted colours are thrown away: ToColor is called only so that a bad one
                // fails at load instead of in Build.
                foreach (var (rgb, what) in d.Colors.Select(c => (c, "scenery")).Concat(d.Accents.Select(c => (c, "accent")))
                             .Append((d.Light, "light")).Append((d.SkyZenith, "sky zenith"))
                             .Append((d.SkyHorizon, "sky horizon")).Append((d.Ground, "ground")).Append((d.Water, "water")))
                    ToColor(rgb, what);
            }
            catch (LevelMapException e)
            {
                // Adds the source and the entry's index, which ToColor does not know.
                throw new LevelMapException($"{where}: {e.Message}", e);
            }
        }
        return list;
    }

    /// <summary>
    /// Keeps the order of the definitions, so result i belongs to definition i.
    /// </summary>
    public static EnvironmentInfo[] BuildAll(IEnumerable<EnvironmentDefinition> definitions) => definitions.Select(Build).ToArray();

    /// <summary>
    /// Checks colours only; the scenery kind and the count are taken as Parse left them.
    /// </summary>
    public static EnvironmentInfo Build(EnvironmentDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        return new EnvironmentInfo
        {
            _lightColor = ToColor(definition.Light, "light"),
            // The ground is drawn with the sky: endless, and without a layer of its own to draw over the picture.
            _SkyBox = new SkyGradient(ToColor(definition.SkyZenith, "sky zenith"), ToColor(definition.SkyHorizon, "sky horizon"))
            {
                Ground = ToColor(definition.Ground, "ground"),
                GroundHeight = SceneryPlanner.GroundHeight,
            },
            // Everything else of the environment is planted along each level's road.
            _Environment = new ObjectTemplate($"Environment_{definition.Name}"),
            _Scenery = BuildKit(definition),
        };
    }

    private static SceneryKit BuildKit(EnvironmentDefinition d)
    {
        // Numbers the materials by position, as in Scenery0 and Scenery1.
        Material[] Palette(IEnumerable<float[]> colors, string name, bool unlit = false) =>
            colors.Select((c, i) => new Material($"{name}{i}", ToColor(c, name.ToLowerInvariant())) { Unlit = unlit }).ToArray();
        var main = d.Colors.Count > 0 ? Palette(d.Colors, "Scenery") : [new Material("Scenery", new Color(0.3f, 0.6f, 0.3f))];
        // Without accents, this is the same array as main, not a copy.
        var accents = d.Accents.Count > 0 ? Palette(d.Accents, "Accent") : main;
        var materials = new Dictionary<SceneryMaterial, Material[]>
        {
            [SceneryMaterial.Main] = main,
            [SceneryMaterial.Accent] = accents,
            [SceneryMaterial.Trunk] = [s_Trunk],
            [SceneryMaterial.Stone] = [d.Scenery == SceneryKind.Towers ? s_Steel : s_Stone],
            [SceneryMaterial.Water] = [new Material("Water", ToColor(d.Water, "water"))],
            [SceneryMaterial.Snow] = [s_Snow],
            [SceneryMaterial.Glow] = d.Accents.Count > 0 ? Palette(d.Accents, "Glow", unlit: true) : [new Material("Glow", new Color(1f, 0.85f, 0.5f)) { Unlit = true }],
        };
        return new SceneryKit(SceneryKits.Figures(d.Scenery), materials, d.Count);
    }

    private static readonly Material s_Trunk = new("Trunk", new Color(0.45f, 0.3f, 0.18f));
    private static readonly Material s_Stone = new("Stone", new Color(0.62f, 0.6f, 0.58f));
    private static readonly Material s_Steel = new("Steel", new Color(0.35f, 0.36f, 0.42f));
    private static readonly Material s_Snow = new("Snow", new Color(0.95f, 0.97f, 1f));

    /// <summary>
    /// Three values give an opaque colour, so [0.2, 0.4, 0.6] gets alpha 1; a fourth is the alpha.
    /// The negated range test also rejects NaN, which would slip past v &lt; 0 || v &gt; 1.
    /// </summary>
    private static Color ToColor(float[] rgb, string what)
    {
        if (rgb is not { Length: 3 or 4 } || rgb.Any(v => !(v >= 0f && v <= 1f)))
            throw new LevelMapException($"The {what} colour must be [r, g, b] with values from 0 to 1.");
        return new Color(rgb[0], rgb[1], rgb[2], rgb.Length == 4 ? rgb[3] : 1f);
    }
}
