using Corvel.Play;

namespace Corvel.Autoplay;

/// <summary>
/// Plans the bot's line through a level from its map: the lateral offset, every <see cref="Step"/> units of
/// track, that brings the largest stack to the finish line. The stack is known at every point of a line (cubes
/// picked up minus cubes lost), so a search over the sampled offsets keeps, for each offset, the best stack
/// that can stand there; walls that only cover part of the track are either steered around or run through,
/// and every such choice is tried. Crystals and magnets break ties.
/// </summary>
public sealed class RoutePlanner
{
    public const float Step = 0.1f;
    public const float OffsetStep = 0.05f;

    // A stacked cube touches what lies within a cube edge of its centre; steer around with some room to spare.
    internal const float CollectReach = 0.12f;
    internal const float WallClearance = 0.05f;
    // How far before and after a wall's centre the stack must already be (and still be) clear of it.
    internal const float WallZone = 0.35f;
    private const float BridgeMargin = 0.04f;
    // A side probe reaches 0.09 from its origin, and its corner origins sit 0.06 off the centre along world z:
    // across the track when the run goes along world x.
    private const float SideProbeReach = 0.15f;
    // The sprint is run down the middle, where the steps and the end marker are met square on.
    private const float SprintLaneHalfWidth = 0.05f;
    internal const int Dead = int.MinValue;
    // A line kept to the centre stays within this of it, except to get around a wall: from this far before
    // the wall (room to steer across the track) to this far after it (room to steer back).
    private const float CentreBand = 0.05f;
    private const float DodgeLead = 1.2f;
    private const float DodgeTail = 0.8f;

    private readonly float m_W;
    private readonly int m_Lanes;

    internal float CubeWidth => m_W;
    internal int Lanes => m_Lanes;

    public RoutePlanner(float cubeWidth = 0.2f)
    {
        if (!(cubeWidth > 0f)) throw new ArgumentOutOfRangeException(nameof(cubeWidth), cubeWidth, "The cube edge must be positive.");
        m_W = cubeWidth;
        m_Lanes = (int)MathF.Round(2f * TrackPath.HalfWidth / OffsetStep) + 1;
    }

    /// <summary>
    /// Plans as a careless player runs: down the centre line, leaving it only around walls that do not span the
    /// track (and picking up what lies beside them), never for a group off to the side.
    /// </summary>
    public bool KeepsToCentre { get; init; }

    internal static float LaneOffset(int lane) => -TrackPath.HalfWidth + lane * OffsetStep;

    public Route Plan(LevelMap map, int startingStack)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentOutOfRangeException.ThrowIfLessThan(startingStack, 1);
        var (events, partialWalls, corridors, nodes) = Prepare(map);

        // Every choice of which partial walls to run through; the best line over all of them wins.
        var search = new WallChoiceSearch(this, map, events, partialWalls, corridors, nodes, startingStack);
        var best = search.Run();
        if (best is null)
            return new Route(Step, new float[nodes], 0, 0);
        return new Route(Step, best.Value.Offsets, best.Value.Stack, best.Value.Crystals);
    }

    /// <summary>What the stack meets, the walls it may steer around, and the lanes open at each point whatever it chooses.</summary>
    internal (List<RouteEvent> Events, List<RouteEvent> PartialWalls, bool[][] Corridors, int Nodes) Prepare(LevelMap map)
    {
        int nodes = (int)MathF.Ceiling(map.SprintEnd / Step) + 1;
        var events = CollectEvents(map);
        var partialWalls = events.Where(e => e.Kind == RouteEventKind.Wall && !CoversTrack(e)).ToList();
        var corridors = BridgeCorridors(map, nodes);
        for (int k = 0; k < nodes; k++)
        {
            if (k * Step < map.SprintStart - Step) continue;
            for (int lane = 0; lane < m_Lanes; lane++)
                if (MathF.Abs(LaneOffset(lane)) > SprintLaneHalfWidth + 1e-4f) corridors[k][lane] = false;
        }
        if (KeepsToCentre) KeepToCentre(corridors, partialWalls, map, nodes);
        return (events, partialWalls, corridors, nodes);
    }

    private List<RouteEvent> CollectEvents(LevelMap map)
    {
        var events = new List<RouteEvent>();
        foreach (var o in map.Objects)
        {
            switch (o.Kind)
            {
                case MapObjectKind.Cubes:
                    foreach (var (s, x, h) in o.Spots(m_W))
                        events.Add(new RouteEvent(RouteEventKind.Cube, s, x, 0f, 1, h));
                    break;
                case MapObjectKind.Wall:
                    float half = (o.Width > 0f ? o.Width : TrackPath.GroundHalfWidth * 2f) * 0.5f;
                    events.Add(new RouteEvent(RouteEventKind.Wall, o.S, o.X, half, o.Height, o.H));
                    break;
                case MapObjectKind.Floor:
                    events.Add(new RouteEvent(RouteEventKind.Unavoidable, o.S, 0f, 0f, o.Height, 0));
                    break;
                case MapObjectKind.Puddle:
                    // One cube every two cube edges of wading, and one more for the step onto it.
                    events.Add(new RouteEvent(RouteEventKind.Unavoidable, o.S, 0f, 0f, (int)MathF.Ceiling(o.Length / (2f * m_W)) + 1, 0));
                    break;
                case MapObjectKind.Crystal:
                case MapObjectKind.Crystals:
                    foreach (var (s, x, h) in o.Spots(m_W))
                        events.Add(new RouteEvent(RouteEventKind.Crystal, s, x, 0f, 0, h));
                    break;
                case MapObjectKind.Magnet:
                    events.Add(new RouteEvent(RouteEventKind.Magnet, o.S, o.X, 0f, 0, 0));
                    break;
            }
        }
        return events;
    }

    private void KeepToCentre(bool[][] allowed, List<RouteEvent> partialWalls, LevelMap map, int nodes)
    {
        var bridges = map.Objects.Where(o => o.Kind == MapObjectKind.Bridge).ToArray();
        for (int k = 0; k < nodes; k++)
        {
            float s = k * Step;
            if (partialWalls.Any(w => s >= w.S - DodgeLead && s <= w.S + DodgeTail)) continue;
            // A bridge off the centre line is followed as it runs (its corridor already keeps to it).
            if (bridges.Any(b => MathF.Abs(b.X) > CentreBand && s >= b.S - DodgeLead && s <= b.S + b.Length + DodgeTail)) continue;
            for (int lane = 0; lane < m_Lanes; lane++)
                if (MathF.Abs(LaneOffset(lane)) > CentreBand + 1e-4f) allowed[k][lane] = false;
        }
    }

    private static bool CoversTrack(RouteEvent wall) =>
        wall.X - wall.HalfWidth <= -TrackPath.HalfWidth - 0.1f && wall.X + wall.HalfWidth >= TrackPath.HalfWidth + 0.1f;

    /// <summary>On bridges the stack must keep its side probes off the rails.</summary>
    private bool[][] BridgeCorridors(LevelMap map, int nodes)
    {
        var allowed = new bool[nodes][];
        for (int k = 0; k < nodes; k++)
        {
            allowed[k] = new bool[m_Lanes];
            Array.Fill(allowed[k], true);
        }
        foreach (var o in map.Objects.Where(o => o.Kind == MapObjectKind.Bridge))
        {
            float half = (o.Width > 0f ? o.Width : 0.5f) * 0.5f - SideProbeReach - BridgeMargin;
            for (int k = 0; k < nodes; k++)
            {
                float s = k * Step;
                if (s < o.S - WallZone || s > o.S + o.Length + WallZone) continue;
                for (int lane = 0; lane < m_Lanes; lane++)
                    if (MathF.Abs(LaneOffset(lane) - o.X) > half + 1e-4f) allowed[k][lane] = false;
            }
        }
        return allowed;
    }
}
