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
    private const float CollectReach = 0.12f;
    private const float WallClearance = 0.05f;
    // How far before and after a wall's centre the stack must already be (and still be) clear of it.
    private const float WallZone = 0.35f;
    private const float BridgeMargin = 0.04f;
    // A side probe reaches 0.09 from its origin, and its corner origins sit 0.06 off the centre along world z:
    // across the track when the run goes along world x.
    private const float SideProbeReach = 0.15f;
    // The sprint is run down the middle, where the steps and the end marker are met square on.
    private const float SprintLaneHalfWidth = 0.05f;
    private const int Dead = int.MinValue;
    // A line kept to the centre stays within this of it, except to get around a wall: from this far before
    // the wall (room to steer across the track) to this far after it (room to steer back).
    private const float CentreBand = 0.05f;
    private const float DodgeLead = 1.2f;
    private const float DodgeTail = 0.8f;

    private readonly float m_W;
    private readonly int m_Lanes;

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

    private static float LaneOffset(int lane) => -TrackPath.HalfWidth + lane * OffsetStep;

    public Route Plan(LevelMap map, int startingStack)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentOutOfRangeException.ThrowIfLessThan(startingStack, 1);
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

        // Every choice of which partial walls to run through; the best line over all of them wins.
        (int Reach, int Stack, int Crystals, float[] Offsets)? best = null;
        for (int taken = 0; taken < 1 << partialWalls.Count; taken++)
        {
            var avoided = partialWalls.Where((_, i) => (taken & (1 << i)) == 0).ToList();
            var line = Search(map, events, avoided, corridors, nodes, startingStack);
            if (line is null) continue;
            if (best is null || (line.Value.Reach, line.Value.Stack, line.Value.Crystals).CompareTo((best.Value.Reach, best.Value.Stack, best.Value.Crystals)) > 0)
                best = line;
        }
        if (best is null)
            return new Route(Step, new float[nodes], 0, 0);
        return new Route(Step, best.Value.Offsets, best.Value.Stack, best.Value.Crystals);
    }

    /// <summary>
    /// The best line for one choice of walls to avoid. When every line loses its last cube before the finish,
    /// the one that gets furthest, with a stack of 0: a player who cannot win still runs as far as they can.
    /// </summary>
    private (int Reach, int Stack, int Crystals, float[] Offsets)? Search(LevelMap map, List<RouteEvent> events, List<RouteEvent> avoided,
        bool[][] corridors, int nodes, int startingStack)
    {
        var allowed = new bool[nodes][];
        for (int k = 0; k < nodes; k++)
        {
            allowed[k] = (bool[])corridors[k].Clone();
            float s = k * Step;
            foreach (var wall in avoided)
            {
                if (MathF.Abs(s - wall.S) > WallZone) continue;
                for (int lane = 0; lane < m_Lanes; lane++)
                    if (MathF.Abs(LaneOffset(lane) - wall.X) < wall.HalfWidth + m_W * 0.5f + WallClearance) allowed[k][lane] = false;
            }
        }

        var byNode = new List<RouteEvent>[nodes];
        foreach (var e in events)
        {
            if (e.Kind == RouteEventKind.Wall && avoided.Contains(e)) continue;
            int k = Math.Clamp((int)MathF.Round(e.S / Step), 0, nodes - 1);
            (byNode[k] ??= new List<RouteEvent>()).Add(e);
        }

        int finishNode = Math.Min(nodes - 1, (int)MathF.Ceiling(map.Finish / Step));
        var stack = new int[m_Lanes];
        var crystals = new int[m_Lanes];
        var from = new int[nodes, m_Lanes];
        Array.Fill(stack, Dead);
        int centre = m_Lanes / 2;
        stack[centre] = startingStack;

        var nextStack = new int[m_Lanes];
        var nextCrystals = new int[m_Lanes];
        for (int k = 1; k < nodes; k++)
        {
            Array.Fill(nextStack, Dead);
            var here = byNode[k];
            // The floor under a point is the same for every lane: looked up once per point that has events.
            int floor = here is null ? 0 : FloorHeightAt(map, k * Step);
            for (int lane = 0; lane < m_Lanes; lane++)
            {
                if (!allowed[k][lane]) continue;
                int bestPrev = -1;
                for (int prev = Math.Max(0, lane - 1); prev <= Math.Min(m_Lanes - 1, lane + 1); prev++)
                {
                    if (stack[prev] == Dead) continue;
                    if (bestPrev < 0 || (stack[prev], crystals[prev]).CompareTo((stack[bestPrev], crystals[bestPrev])) > 0
                        || (stack[prev] == stack[bestPrev] && crystals[prev] == crystals[bestPrev] && prev == lane))
                        bestPrev = prev;
                }
                if (bestPrev < 0) continue;
                int n = stack[bestPrev];
                int c = crystals[bestPrev];
                if (here is not null && !Apply(here, LaneOffset(lane), floor, k <= finishNode, ref n, ref c))
                    continue;
                nextStack[lane] = n;
                nextCrystals[lane] = c;
                from[k, lane] = bestPrev;
            }
            if (k <= finishNode && nextStack.All(v => v == Dead))
            {
                int last = BestLane(stack, crystals, centre);
                return last < 0 ? null : (k - 1, 0, crystals[last], Backtrack(from, k - 1, last, nodes));
            }
            Array.Copy(nextStack, stack, m_Lanes);
            Array.Copy(nextCrystals, crystals, m_Lanes);
        }

        int end = BestLane(stack, crystals, centre);
        if (end < 0) return null;
        return (nodes, stack[end], crystals[end], Backtrack(from, nodes - 1, end, nodes));
    }

    private int BestLane(int[] stack, int[] crystals, int centre)
    {
        int best = -1;
        for (int lane = 0; lane < m_Lanes; lane++)
        {
            if (stack[lane] == Dead) continue;
            if (best < 0 || (stack[lane], crystals[lane], -Math.Abs(lane - centre)).CompareTo((stack[best], crystals[best], -Math.Abs(best - centre))) > 0)
                best = lane;
        }
        return best;
    }

    /// <summary>The offsets of the line that ends in <paramref name="lane"/> at node <paramref name="last"/>, held from there on.</summary>
    private static float[] Backtrack(int[,] from, int last, int lane, int nodes)
    {
        var offsets = new float[nodes];
        for (int k = nodes - 1; k > last; k--) offsets[k] = LaneOffset(lane);
        int at = lane;
        for (int k = last; k >= 0; k--)
        {
            offsets[k] = LaneOffset(at);
            if (k > 0) at = from[k, at];
        }
        return offsets;
    }

    /// <summary>Applies what the stack meets at one point; false when the stack is used up before the finish.</summary>
    private static bool Apply(List<RouteEvent> events, float x, int floor, bool beforeFinish, ref int n, ref int crystals)
    {
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case RouteEventKind.Cube:
                    if (MathF.Abs(x - e.X) <= CollectReach && n > e.Base - floor) n++;
                    break;
                case RouteEventKind.Crystal:
                    if (MathF.Abs(x - e.X) <= CollectReach && n > e.Base - floor) crystals++;
                    break;
                case RouteEventKind.Magnet:
                    if (MathF.Abs(x - e.X) <= CollectReach) crystals++;
                    break;
                case RouteEventKind.Wall:
                    n -= Math.Clamp(n - (e.Base - floor), 0, e.Height);
                    break;
                case RouteEventKind.Unavoidable:
                    n -= Math.Min(n, e.Height);
                    break;
            }
            if (n <= 0 && beforeFinish) return false;
        }
        return true;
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

    private static int FloorHeightAt(LevelMap map, float s)
    {
        int height = 0;
        foreach (var o in map.Objects)
            if (o.Kind == MapObjectKind.Floor && s >= o.S && s <= o.S + o.Length) height = Math.Max(height, o.Height);
        return height;
    }
}
