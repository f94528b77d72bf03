using Corvel.Play;

namespace Corvel.Autoplay;

/// <summary>
/// The route planner's search over every choice of partial walls to steer around or run through. A wall only
/// matters from the first point its zone or its blocks reach, so the choices are made in that order, depth
/// first, and every choice carries on from the stack states its earlier choices share instead of searching
/// the line again from the start. The line chosen is the one the plain search of every choice would pick: the
/// furthest reach, then the largest stack, then the most crystals, and among equals the choice whose
/// run-through walls, read as bits in map order, make the smallest number.
/// </summary>
internal sealed class WallChoiceSearch
{
    private const int Dead = RoutePlanner.Dead;

    private readonly int m_Lanes;
    private readonly int m_Nodes;
    private readonly int m_FinishNode;
    private readonly int m_Centre;
    private readonly int m_StartingStack;
    private readonly int[] m_Corridor;
    private readonly RouteEvent[]?[] m_Events;
    // For each event at a point, the partial walls equal to it (bits), of which any avoided one removes it.
    private readonly long[]?[] m_EventWalls;
    private readonly int[] m_Floor;
    // The lanes each partial wall closes at a point while it is steered around: (wall bit, lanes).
    private readonly (long Wall, int Lanes)[]?[] m_Blocks;
    private readonly int[] m_Order;
    private readonly int[] m_FirstNode;

    private readonly int[][] m_Stack;
    private readonly int[][] m_Crystals;
    private readonly int[] m_NextStack;
    private readonly int[] m_NextCrystals;
    private readonly int[,] m_From;

    private (int Reach, int Stack, int Crystals, float[] Offsets)? m_Best;
    private long m_BestTaken;

    public WallChoiceSearch(RoutePlanner planner, LevelMap map, List<RouteEvent> events, List<RouteEvent> partialWalls,
        bool[][] corridors, int nodes, int startingStack)
    {
        if (partialWalls.Count > 62) throw new ArgumentException($"A map with {partialWalls.Count} partial walls has too many choices to plan.", nameof(partialWalls));
        m_Lanes = planner.Lanes;
        m_Nodes = nodes;
        m_FinishNode = Math.Min(nodes - 1, (int)MathF.Ceiling(map.Finish / RoutePlanner.Step));
        m_Centre = m_Lanes / 2;
        m_StartingStack = startingStack;

        m_Corridor = new int[nodes];
        for (int k = 0; k < nodes; k++)
            for (int lane = 0; lane < m_Lanes; lane++)
                if (corridors[k][lane]) m_Corridor[k] |= 1 << lane;

        var byNode = new List<RouteEvent>?[nodes];
        foreach (var e in events)
        {
            int k = Math.Clamp((int)MathF.Round(e.S / RoutePlanner.Step), 0, nodes - 1);
            (byNode[k] ??= new List<RouteEvent>()).Add(e);
        }
        m_Events = new RouteEvent[]?[nodes];
        m_EventWalls = new long[]?[nodes];
        m_Floor = new int[nodes];
        var firstNode = new int[partialWalls.Count];
        Array.Fill(firstNode, nodes);
        for (int k = 0; k < nodes; k++)
        {
            if (byNode[k] is not { } here) continue;
            m_Events[k] = here.ToArray();
            var walls = new long[here.Count];
            for (int j = 0; j < here.Count; j++)
            {
                if (here[j].Kind != RouteEventKind.Wall) continue;
                for (int i = 0; i < partialWalls.Count; i++)
                    if (partialWalls[i].Equals(here[j]))
                    {
                        walls[j] |= 1L << i;
                        if (k >= 1) firstNode[i] = Math.Min(firstNode[i], k);
                    }
            }
            m_EventWalls[k] = walls;
            m_Floor[k] = FloorHeightAt(map, k * RoutePlanner.Step);
        }

        var blocks = new List<(long, int)>?[nodes];
        float reach = planner.CubeWidth * 0.5f + RoutePlanner.WallClearance;
        for (int i = 0; i < partialWalls.Count; i++)
        {
            var wall = partialWalls[i];
            int lanes = 0;
            for (int lane = 0; lane < m_Lanes; lane++)
                if (MathF.Abs(RoutePlanner.LaneOffset(lane) - wall.X) < wall.HalfWidth + reach) lanes |= 1 << lane;
            for (int k = 0; k < nodes; k++)
            {
                float s = k * RoutePlanner.Step;
                if (MathF.Abs(s - wall.S) > RoutePlanner.WallZone) continue;
                (blocks[k] ??= new List<(long, int)>()).Add((1L << i, lanes));
                if (k >= 1) firstNode[i] = Math.Min(firstNode[i], k);
            }
        }
        m_Blocks = blocks.Select(b => b?.ToArray()).ToArray();
        m_FirstNode = firstNode;
        m_Order = Enumerable.Range(0, partialWalls.Count).OrderBy(i => firstNode[i]).ToArray();

        m_Stack = new int[partialWalls.Count + 1][];
        m_Crystals = new int[partialWalls.Count + 1][];
        for (int d = 0; d <= partialWalls.Count; d++)
        {
            m_Stack[d] = new int[m_Lanes];
            m_Crystals[d] = new int[m_Lanes];
        }
        m_NextStack = new int[m_Lanes];
        m_NextCrystals = new int[m_Lanes];
        m_From = new int[nodes, m_Lanes];
    }

    /// <summary>The best line over every choice; null when no choice has a line at all.</summary>
    public (int Reach, int Stack, int Crystals, float[] Offsets)? Run()
    {
        Array.Fill(m_Stack[0], Dead);
        m_Stack[0][m_Centre] = m_StartingStack;
        m_Best = null;
        Choose(0, 1, 0L, 0L);
        return m_Best;
    }

    /// <summary>
    /// Runs the line from node <paramref name="k"/> up to the point where the next wall's choice matters, then
    /// tries both choices for it. The state at <paramref name="depth"/> holds the stack at node k - 1.
    /// </summary>
    private void Choose(int depth, int k, long avoided, long taken)
    {
        int end = depth < m_Order.Length ? m_FirstNode[m_Order[depth]] : m_Nodes;
        var stack = m_Stack[depth];
        var crystals = m_Crystals[depth];
        for (; k < end; k++)
        {
            if (!StepTo(k, stack, crystals, avoided))
            {
                // Used up before the finish: every later choice runs the same line, and the one that runs
                // through none of them is the smallest.
                int last = BestLane(stack, crystals);
                if (last >= 0) Offer(k - 1, 0, crystals[last], taken, k - 1, last);
                return;
            }
        }
        if (depth == m_Order.Length)
        {
            int lane = BestLane(stack, crystals);
            if (lane >= 0) Offer(m_Nodes, stack[lane], crystals[lane], taken, m_Nodes - 1, lane);
            return;
        }
        long wall = 1L << m_Order[depth];
        var nextStack = m_Stack[depth + 1];
        var nextCrystals = m_Crystals[depth + 1];
        Array.Copy(stack, nextStack, m_Lanes);
        Array.Copy(crystals, nextCrystals, m_Lanes);
        Choose(depth + 1, end, avoided | wall, taken);
        Array.Copy(stack, nextStack, m_Lanes);
        Array.Copy(crystals, nextCrystals, m_Lanes);
        Choose(depth + 1, end, avoided, taken | wall);
    }

    /// <summary>Moves the stack states on to node <paramref name="k"/>; false when every line is used up before the finish.</summary>
    private bool StepTo(int k, int[] stack, int[] crystals, long avoided)
    {
        int allowed = m_Corridor[k];
        if (m_Blocks[k] is { } blocks)
            foreach (var (wall, lanes) in blocks)
                if ((avoided & wall) != 0) allowed &= ~lanes;
        var here = m_Events[k];
        var hereWalls = m_EventWalls[k];
        int floor = m_Floor[k];
        bool beforeFinish = k <= m_FinishNode;
        var nextStack = m_NextStack;
        var nextCrystals = m_NextCrystals;
        bool any = false;
        for (int lane = 0; lane < m_Lanes; lane++)
        {
            nextStack[lane] = Dead;
            if ((allowed & (1 << lane)) == 0) continue;
            int bestPrev = -1;
            int hi = Math.Min(m_Lanes - 1, lane + 1);
            for (int prev = Math.Max(0, lane - 1); prev <= hi; prev++)
            {
                int sp = stack[prev];
                if (sp == Dead) continue;
                if (bestPrev < 0) { bestPrev = prev; continue; }
                int sb = stack[bestPrev];
                if (sp > sb || (sp == sb && (crystals[prev] > crystals[bestPrev] || (crystals[prev] == crystals[bestPrev] && prev == lane))))
                    bestPrev = prev;
            }
            if (bestPrev < 0) continue;
            int n = stack[bestPrev];
            int c = crystals[bestPrev];
            if (here is not null && !Apply(here, hereWalls!, avoided, RoutePlanner.LaneOffset(lane), floor, beforeFinish, ref n, ref c))
                continue;
            nextStack[lane] = n;
            nextCrystals[lane] = c;
            m_From[k, lane] = bestPrev;
            any = true;
        }
        if (beforeFinish && !any) return false;
        Array.Copy(nextStack, stack, m_Lanes);
        Array.Copy(nextCrystals, crystals, m_Lanes);
        return true;
    }

    private void Offer(int reach, int stack, int crystals, long taken, int last, int lane)
    {
        if (m_Best is { } best)
        {
            int order = (reach, stack, crystals).CompareTo((best.Reach, best.Stack, best.Crystals));
            if (order < 0 || (order == 0 && taken >= m_BestTaken)) return;
        }
        m_Best = (reach, stack, crystals, Backtrack(last, lane));
        m_BestTaken = taken;
    }

    private int BestLane(int[] stack, int[] crystals)
    {
        int best = -1;
        for (int lane = 0; lane < m_Lanes; lane++)
        {
            if (stack[lane] == Dead) continue;
            if (best < 0 || (stack[lane], crystals[lane], -Math.Abs(lane - m_Centre)).CompareTo((stack[best], crystals[best], -Math.Abs(best - m_Centre))) > 0)
                best = lane;
        }
        return best;
    }

    /// <summary>The offsets of the line that ends in <paramref name="lane"/> at node <paramref name="last"/>, held from there on.</summary>
    private float[] Backtrack(int last, int lane)
    {
        var offsets = new float[m_Nodes];
        for (int k = m_Nodes - 1; k > last; k--) offsets[k] = RoutePlanner.LaneOffset(lane);
        int at = lane;
        for (int k = last; k >= 0; k--)
        {
            offsets[k] = RoutePlanner.LaneOffset(at);
            if (k > 0) at = m_From[k, at];
        }
        return offsets;
    }

    /// <summary>
    /// Applies what the stack meets at one point, leaving out walls that are steered around; false when the stack
    /// is used up before the finish.
    /// </summary>
    private static bool Apply(RouteEvent[] events, long[] walls, long avoided, float x, int floor, bool beforeFinish, ref int n, ref int crystals)
    {
        for (int j = 0; j < events.Length; j++)
        {
            if ((walls[j] & avoided) != 0) continue;
            events[j].Meet(x, floor, ref n, ref crystals);
            if (n <= 0 && beforeFinish) return false;
        }
        return true;
    }

    private static int FloorHeightAt(LevelMap map, float s)
    {
        int height = 0;
        foreach (var o in map.Objects)
            if (o.Kind == MapObjectKind.Floor && s >= o.S && s <= o.S + o.Length) height = Math.Max(height, o.Height);
        return height;
    }
}
