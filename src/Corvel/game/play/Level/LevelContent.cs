namespace Corvel.Play;

/// <summary>
/// The game's level content, read from the built-in resources under "Levels": the road layouts, the level
/// maps ("Levels/Maps/Level01" onwards, one per level in play order) and the environments.
/// </summary>
public sealed class LevelContent
{
    public const string FolderName = "Levels";
    public const string MapsFolderName = "Maps";

    private readonly List<LevelMap> m_Maps;
    private readonly List<EnvironmentDefinition> m_Environments;

    private LevelContent(RoadLayouts roads, IReadOnlyList<LevelMap> maps, IReadOnlyList<EnvironmentDefinition> environments)
    {
        Roads = roads;
        m_Maps = [.. maps];
        m_Environments = [.. environments];
    }

    /// <summary>How many maps came with the application; a content pack adds to them.</summary>
    public int BuiltInMapCount { get; private init; }

    /// <summary>Adds a content pack's maps (played after the built-in ones) and environments (after theirs in the cycle).</summary>
    public void Extend(IEnumerable<LevelMap> maps, IEnumerable<EnvironmentDefinition> environments)
    {
        m_Maps.AddRange(maps);
        m_Environments.AddRange(environments);
    }

    public RoadLayouts Roads { get; }

    /// <summary>The maps in play order: the first is level 1's.</summary>
    public IReadOnlyList<LevelMap> Maps => m_Maps;

    public IReadOnlyList<EnvironmentDefinition> Environments => m_Environments;

    /// <summary>Reads the content of the resource folder <paramref name="folder"/>; a missing or bad file stops here, named.</summary>
    public static LevelContent Load(string folder = FolderName)
    {
        var roads = RoadLayouts.Parse(Read(folder + "/" + RoadLayouts.AssetName), folder + "/" + RoadLayouts.AssetName);
        var mapsFolder = folder + "/" + MapsFolderName;
        var maps = BuiltInResources.LoadAll(mapsFolder)
            .Select(asset => LevelMapReader.Read(asset.Text, mapsFolder + "/" + asset.Name))
            .ToArray();
        if (maps.Length == 0) throw new LevelMapException($"The resource folder '{mapsFolder}' holds no level maps.");
        var environments = EnvironmentBuilder.Parse(Read(folder + "/" + EnvironmentBuilder.AssetName), folder + "/" + EnvironmentBuilder.AssetName);
        return new LevelContent(roads, maps, environments) { BuiltInMapCount = maps.Length };
    }

    private static string Read(string path) =>
        BuiltInResources.Load<TextAsset>(path)?.Text
        ?? throw new LevelMapException($"The level content '{path}' is not in the built-in resources.");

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

    public EnvironmentInfo[] BuildEnvironments() => EnvironmentBuilder.BuildAll(Environments);
}
