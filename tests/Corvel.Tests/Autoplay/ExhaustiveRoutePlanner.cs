/*
 * Works out the best line over a map by brute force, so that RoutePlanner's answer can be checked
 * against it. Plan takes the events, walls and corridors from the planner itself, then calls
 * Search once for each subset of the partial walls. Search goes node by node along the track,
 * keeping the best stack and crystals for each lane and the lane it came from; BestLane picks
 * where to end and Backtrack turns that into offsets. Ties are settled by fixed rules, because the
 * tests compare the offsets exactly.
 */
using Corvel.Autoplay;
using Corvel.Play;

namespace Corvel.Tests.Autoplay;

/// <summary>
/// The route planner's line found the plain way, as a reference: one whole search of the track for every choice
/// of partial walls to run through (bit i set: wall i in map order is run through), the first choice in that
/// order with the best reach, stack and crystals winning.
/// </summary>
internal static class ExhaustiveRoutePlanner
{
    private const int Dead = RoutePlanner.Dead;

    public static (float[] Offsets, int Stack, int Crystals) Plan(RoutePlanner planner, LevelMap map, int startingStack)
    {
        var (events, partialWalls, corridors, nodes) = planner.Prepare(map);
        (int Reach, int Stack, int Crystals, float[] Offsets)? best = null;
        // With three partial walls there are 8 choices; taken = 5, binary 101, runs through walls
        // 0 and 2 and avoids wall 1. The work doubles with each wall.
        for (long taken = 0; taken < 1L << partialWalls.Count; taken++)
        {
            var avoided = partialWalls.Where((_, i) => (taken & (1L << i)) == 0).ToList();
            var line = Search(planner, map, events, avoided, corridors, nodes, startingStack);
            if (line is null) continue;
            // Reach counts first, then stack, then crystals, and only a strictly better line
            // replaces the best, so the earliest of equals stays.
            if (best is null || (line.Value.Reach, line.Value.Stack, line.Value.Crystals).CompareTo((best.Value.Reach, best.Value.Stack, best.Value.Crystals)) > 0)
                best = line;
        }
        return best is { } b ? (b.Offsets, b.Stack, b.Crystals) : (new float[nodes], 0, 0);
    }

    private static (int Reach, int Stack, int Crystals, float[] Offsets)? Search(RoutePlanner planner, LevelMap map, List<RouteEvent> events,
        List<RouteEvent> avoided, bool[][] corridors, int nodes, int startingStack)
    {
        int lanes = planner.Lanes;
        var allowed = new bool[nodes][];
        for (int k = 0; k < nodes; k++)
        {
            // Copied, because the corridors serve every search and the lanes closed below belong
            // to this choice alone.
            allowed[k] = (bool[])corridors[k].Clone();
            float s = k * RoutePlanner.Step;
            foreach (var wall in avoided)
            {
                if (MathF.Abs(s - wall.S) > RoutePlanner.WallZone) continue;
                for (int lane = 0; lane < lanes; lane++)
                    if (MathF.Abs(RoutePlanner.LaneOffset(lane) - wall.X) < wall.HalfWidth + planner.CubeWidth * 0.5f + RoutePlanner.WallClearance)
                        allowed[k][lane] = false;
            }
        }
        var byNode = new List<RouteEvent>?[nodes];
        foreach (var e in events)
        {
            if (e.Kind == RouteEventKind.Wall && avoided.Contains(e)) continue;
            int k = Math.Clamp((int)MathF.Round(e.S / RoutePlanner.Step), 0, nodes - 1);
            (byNode[k] ??= new List<RouteEvent>()).Add(e);
        }

        int finishNode = Math.Min(nodes - 1, (int)MathF.Ceiling(map.Finish / RoutePlanner.Step));
        int centre = lanes / 2;
        var stack = new int[lanes];
        var crystals = new int[lanes];
        var from = new int[nodes, lanes];
        Array.Fill(stack, Dead);
        stack[centre] = startingStack;
        var nextStack = new int[lanes];
        var nextCrystals = new int[lanes];
        for (int k = 1; k < nodes; k++)
        {
            Array.Fill(nextStack, Dead);
            var here = byNode[k];
            // Only nodes with events need the floor; where floors overlap the tallest counts, and
            // 0 where there is none.
            int floor = here is null ? 0 : map.Objects.Where(o => o.Kind == MapObjectKind.Floor && k * RoutePlanner.Step >= o.S && k * RoutePlanner.Step <= o.S + o.Length)
                .Select(o => o.Height).DefaultIfEmpty(0).Max();
            for (int lane = 0; lane < lanes; lane++)
            {
                if (!allowed[k][lane]) continue;
                int bestPrev = -1;
                for (int prev = Math.Max(0, lane - 1); prev <= Math.Min(lanes - 1, lane + 1); prev++)
                {
                    if (stack[prev] == Dead) continue;
                    // On a full tie staying in the lane wins; between the two neighbours the lower
                    // one stays.
                    if (bestPrev < 0 || (stack[prev], crystals[prev]).CompareTo((stack[bestPrev], crystals[bestPrev])) > 0
                        || (stack[prev] == stack[bestPrev] && crystals[prev] == crystals[bestPrev] && prev == lane))
                        bestPrev = prev;
                }
                if (bestPrev < 0) continue;
                int n = stack[bestPrev];
                int c = crystals[bestPrev];
                if (here is not null && !Apply(here, RoutePlanner.LaneOffset(lane), floor, k <= finishNode, ref n, ref c)) continue;
                nextStack[lane] = n;
                nextCrystals[lane] = c;
                from[k, lane] = bestPrev;
            }
            // No lane survives this node, and it is not past the finish: the line ends at the node
            // before, whose values are still in stack. It reports a stack of 0 and a reach below
            // nodes, so a line that gets through outranks it.
            if (k <= finishNode && nextStack.All(v => v == Dead))
            {
                int last = BestLane(stack, crystals, centre);
                return last < 0 ? null : (k - 1, 0, crystals[last], Backtrack(from, k - 1, last, nodes));
            }
            Array.Copy(nextStack, stack, lanes);
            Array.Copy(nextCrystals, crystals, lanes);
        }
        int end = BestLane(stack, crystals, centre);
        return end < 0 ? null : (nodes, stack[end], crystals[end], Backtrack(from, nodes - 1, end, nodes));
    }

    private static int BestLane(int[] stack, int[] crystals, int centre)
    {
        int best = -1;
        for (int lane = 0; lane < stack.Length; lane++)
        {
            if (stack[lane] == Dead) continue;
            // Equal lanes go to the one nearest the centre, and at equal distance to the lower
            // index.
            if (best < 0 || (stack[lane], crystals[lane], -Math.Abs(lane - centre)).CompareTo((stack[best], crystals[best], -Math.Abs(best - centre))) > 0)
                best = lane;
        }
        return best;
    }

    private static float[] Backtrack(int[,] from, int last, int lane, int nodes)
    {
        var offsets = new float[nodes];
        // Past the last node reached the line holds its final lane, so each node still has an
        // offset.
        for (int k = nodes - 1; k > last; k--) offsets[k] = RoutePlanner.LaneOffset(lane);
        int at = lane;
        for (int k = last; k >= 0; k--)
        {
            offsets[k] = RoutePlanner.LaneOffset(at);
            if (k > 0) at = from[k, at];
        }
        return offsets;
    }

    private static bool Apply(List<RouteEvent> events, float x, int floor, bool beforeFinish, ref int n, ref int crystals)
    {
        foreach (var e in events)
        {
            e.Meet(x, floor, ref n, ref crystals);
            // An empty stack ends the line only up to the finish; beyond it the line is kept.
            if (n <= 0 && beforeFinish) return false;
        }
        return true;
    }
}
