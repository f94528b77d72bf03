namespace Corvel.Play;

/// <summary>
/// The game's level content under "Levels" in the content folder: the road layouts, the level maps
/// ("Maps/Level01.json" onwards, one per level in play order) and the environments.
/// </summary>
public sealed class LevelContent
{
    public const string FolderName = "Levels";
    public const string MapsFolderName = "Maps";

    private LevelContent(RoadLayouts roads, IReadOnlyList<LevelMap> maps, IReadOnlyList<EnvironmentDefinition> environments)
    {
        Roads = roads;
        Maps = maps;
        Environments = environments;
    }

    public RoadLayouts Roads { get; }

    /// <summary>The maps in play order: the first is level 1's.</summary>
    public IReadOnlyList<LevelMap> Maps { get; }

    public IReadOnlyList<EnvironmentDefinition> Environments { get; }

    public static string DefaultFolder => Path.Combine(ApplicationInfo.ContentPath, FolderName);

    public static LevelContent Load(string? folder = null)
    {
        folder ??= DefaultFolder;
        var roads = RoadLayouts.Load(Path.Combine(folder, RoadLayouts.FileName));
        var mapsFolder = Path.Combine(folder, MapsFolderName);
        if (!Directory.Exists(mapsFolder)) throw new LevelMapException($"There is no folder of level maps at '{mapsFolder}'.");
        var maps = Directory.GetFiles(mapsFolder, "*.json")
            .Order(StringComparer.Ordinal)
            .Select(LevelMapReader.ReadFile)
            .ToArray();
        if (maps.Length == 0) throw new LevelMapException($"The folder '{mapsFolder}' holds no level maps.");
        var environments = EnvironmentBuilder.Load(Path.Combine(folder, EnvironmentBuilder.FileName));
        return new LevelContent(roads, maps, environments);
    }

    /// <summary>
    /// The templates in the order the level build picks them by level mod count: level 1 takes entry 1 and
    /// the last map (level M) takes entry 0.
    /// </summary>
    public ObjectTemplate[] BuildTemplates(LevelBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        int count = Maps.Count;
        var templates = new ObjectTemplate[count];
        for (int level = 1; level <= count; level++)
            templates[level % count] = builder.Build(Maps[level - 1]);
        return templates;
    }

    public EnvironmentInfo[] BuildEnvironments() => EnvironmentBuilder.BuildAll(Environments, Roads);
}
