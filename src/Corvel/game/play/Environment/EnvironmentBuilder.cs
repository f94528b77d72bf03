using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Corvel.Play;

/// <summary>
/// Builds the environments: light colour, sky, and a scenery template of a ground plane with objects
/// scattered around, clear of every road type's track so that one scenery serves every map.
/// </summary>
public static class EnvironmentBuilder
{
    /// <summary>The resource name of the environments in the level content folder.</summary>
    public const string AssetName = "Environments";

    /// <summary>The most scenery pieces one environment scatters.</summary>
    public const int MaxCount = 2000;

    private const float Clearance = 2.2f;
    private const float TrackReach = 80f;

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
        if (list is null || list.Length == 0) throw new LevelMapException($"Environments '{source}' list none; the game needs at least one.");
        for (int i = 0; i < list.Length; i++)
        {
            var d = list[i];
            string where = $"Environments '{source}': [{i}]";
            if (d is null) throw new LevelMapException($"{where} is null.");
            if (!Enum.IsDefined(d.Scenery)) throw new LevelMapException($"{where}.scenery {d.Scenery} is unknown.");
            if (d.Count is < 0 or > MaxCount) throw new LevelMapException($"{where}.count is {d.Count}; it must be from 0 to {MaxCount}.");
            int nullColor = d.Colors.IndexOf(null!);
            if (nullColor >= 0) throw new LevelMapException($"{where}.colors[{nullColor}] is null.");
            try
            {
                foreach (var (rgb, what) in d.Colors.Select(c => (c, "scenery")).Append((d.Light, "light")).Append((d.SkyZenith, "sky zenith"))
                             .Append((d.SkyHorizon, "sky horizon")).Append((d.Ground, "ground")))
                    ToColor(rgb, what);
            }
            catch (LevelMapException e)
            {
                throw new LevelMapException($"{where}: {e.Message}", e);
            }
        }
        return list;
    }

    public static EnvironmentInfo[] BuildAll(IEnumerable<EnvironmentDefinition> definitions, RoadLayouts roads)
    {
        ArgumentNullException.ThrowIfNull(roads);
        var paths = roads.RoadTypes
            .Select(t => new TrackPath(roads.Pieces(t).Append(TrackPiece.Line(TrackReach))))
            .ToArray();
        return definitions.Select(d => Build(d, paths)).ToArray();
    }

    public static EnvironmentInfo Build(EnvironmentDefinition definition, IReadOnlyList<TrackPath> keepClear)
    {
        ArgumentNullException.ThrowIfNull(definition);
        var template = new ObjectTemplate($"Environment_{definition.Name}");
        var root = template.Root.Transform;
        MeshRenderer.Create("Ground", PrimitiveType.Plane, new Material("EnvironmentGround", ToColor(definition.Ground, "ground")), root)
            .Transform.LocalScale = new Vector3(200f, 1f, 200f);
        root.Find("Ground")!.LocalPosition = new Vector3(0f, -0.8f, 30f);

        var colors = definition.Colors.Count > 0
            ? definition.Colors.Select(c => new Material("Scenery", ToColor(c, "scenery"))).ToArray()
            : [new Material("Scenery", new Color(0.3f, 0.6f, 0.3f))];
        var random = new Random(definition.Seed);
        int placed = 0;
        for (int attempt = 0; placed < definition.Count && attempt < definition.Count * 50; attempt++)
        {
            var at = new Vector3(random.NextSingle() * 50f - 25f, -0.8f, random.NextSingle() * 90f - 10f);
            if (keepClear.Any(p => p.Project(at).Offset < Clearance)) continue;
            var piece = new SceneObject($"Scenery{placed}", root);
            piece.Transform.LocalPosition = at;
            piece.Transform.LocalRotation = Rotations.Euler(0f, random.NextSingle() * 360f, 0f);
            float size = 0.7f + random.NextSingle() * 0.8f;
            AddFigure(piece.Transform, definition.Scenery, size, colors[random.Next(colors.Length)], random);
            placed++;
        }
        return new EnvironmentInfo
        {
            _lightColor = ToColor(definition.Light, "light"),
            _SkyBox = new SkyGradient(ToColor(definition.SkyZenith, "sky zenith"), ToColor(definition.SkyHorizon, "sky horizon")),
            _Environment = template,
        };
    }

    private static readonly Material s_Trunk = new("Trunk", new Color(0.45f, 0.3f, 0.18f));

    // Scenery stands far from the camera and many times over: coarse meshes, shared so that copies of one
    // mesh and material are drawn in one instanced call.
    private static readonly Lazy<Mesh> s_SceneryCylinder = new(() => Primitives.Build(PrimitiveType.Cylinder, 8, 1));
    private static readonly Lazy<Mesh> s_ScenerySphere = new(() => Primitives.Build(PrimitiveType.Sphere, 10, 6));

    private static void AddFigure(Transform parent, SceneryKind kind, float size, Material material, Random random)
    {
        switch (kind)
        {
            case SceneryKind.Trees:
                Part(parent, PrimitiveType.Cylinder, s_Trunk, new Vector3(0f, 0.5f * size, 0f), new Vector3(0.2f, 0.5f, 0.2f) * size);
                Part(parent, PrimitiveType.Sphere, material, new Vector3(0f, 1.3f * size, 0f), new Vector3(1.1f, 1.2f, 1.1f) * size);
                break;
            case SceneryKind.Rocks:
                Part(parent, PrimitiveType.Sphere, material, new Vector3(0f, 0.2f * size, 0f), new Vector3(1.2f, 0.6f + random.NextSingle() * 0.5f, 1f) * size);
                break;
            case SceneryKind.Towers:
                float height = 1.5f + random.NextSingle() * 4f;
                Part(parent, PrimitiveType.Cube, material, new Vector3(0f, height * 0.5f * size, 0f), new Vector3(1f, height, 1f) * size);
                break;
        }
    }

    private static void Part(Transform parent, PrimitiveType type, Material material, Vector3 position, Vector3 scale)
    {
        var renderer = MeshRenderer.Create(type.ToString(), type, material, parent);
        renderer.Mesh = type switch
        {
            PrimitiveType.Sphere => s_ScenerySphere.Value,
            PrimitiveType.Cylinder => s_SceneryCylinder.Value,
            _ => renderer.Mesh,
        };
        renderer.Transform.LocalPosition = position;
        renderer.Transform.LocalScale = scale;
    }

    private static Color ToColor(float[] rgb, string what)
    {
        if (rgb is not { Length: 3 or 4 } || rgb.Any(v => !(v >= 0f && v <= 1f)))
            throw new LevelMapException($"The {what} colour must be [r, g, b] with values from 0 to 1.");
        return new Color(rgb[0], rgb[1], rgb[2], rgb.Length == 4 ? rgb[3] : 1f);
    }
}
