namespace FourCorners.Game;

/// <summary>Board arithmetic and pawn tests shared by both bot ladders.</summary>
internal static class BotBoard
{
    public const int RingSize = 56;
    public const int LastRingStep = 56;

    /// <summary>Ring ids where a landing pawn captures nobody under the "International" rule.</summary>
    public static bool IsSafeTile(int id) => id is 0 or 10 or 14 or 24 or 28 or 38 or 42 or 52;

    /// <summary>Launched and still on the ring (its gate tile included).</summary>
    public static bool IsRingPawn(Player p) => p.isLaunched && p.countStepGame <= LastRingStep;

    /// <summary>Launched and in a goal lane.</summary>
    public static bool IsLanePawn(Player p) => p.isLaunched && p.countStepGame > LastRingStep;

    /// <summary>Out on the board and not yet home: the only pawns any ladder step looks at.</summary>
    public static bool IsInPlay(Player p) => p.isLaunched && p.statusPlayer != StatusPlayer.Goal;

    public static int Corner(Player p) => p.table != null ? p.table.idTable : -1;

    /// <summary>The ring tile a move of <paramref name="v"/> would end on, computed as a ring move.</summary>
    public static int LandingTile(Player p, int v)
    {
        int t = p.currentIdTile + v;
        return t >= RingSize ? t - RingSize : t;
    }

    public static int NextTile(int t) => t + 1 >= RingSize ? 0 : t + 1;

    /// <summary>Next-tile steps from ring id <paramref name="a"/> to ring id <paramref name="b"/> (0 when equal).</summary>
    public static int ForwardDistance(int a, int b) => ((b - a) % RingSize + RingSize) % RingSize;

    /// <summary>The start tile of a corner: 0, 14, 28, 42.</summary>
    public static int StartTile(int corner) => 14 * corner;

    /// <summary>The gate tile of a corner (55, 13, 27, 41); also the base of its lane positions.</summary>
    public static int GateTile(int corner) => (14 * corner + RingSize - 1) % RingSize;

    /// <summary>The last goal-lane id of a corner: 61, 19, 33, 47.</summary>
    public static int LastLaneId(int corner) => GateTile(corner) + 6;

    /// <summary>A lane pawn's move of <paramref name="v"/> would go past its corner's last lane id.</summary>
    public static bool Overshoots(Player p, int v) => p.isInTileGoal && p.currentIdTile + v > LastLaneId(Corner(p));

    public static int CountLaunched(IReadOnlyList<Player> pawns)
    {
        int n = 0;
        for (int i = 0; i < pawns.Count; i++) if (pawns[i].isLaunched) n++;
        return n;
    }

    public static bool AnyRingPawnOn(List<Player> scene, int tile)
    {
        for (int i = 0; i < scene.Count; i++)
        {
            var q = scene[i];
            if (q.currentIdTile == tile && IsRingPawn(q)) return true;
        }
        return false;
    }

    public static bool AnyRingPawnOfCornerOn(List<Player> scene, int tile, int corner)
    {
        for (int i = 0; i < scene.Count; i++)
        {
            var q = scene[i];
            if (q.currentIdTile == tile && IsRingPawn(q) && Corner(q) == corner) return true;
        }
        return false;
    }

    public static bool AnyOpponentRingPawnOn(List<Player> scene, int tile, int corner)
    {
        for (int i = 0; i < scene.Count; i++)
        {
            var q = scene[i];
            if (q.currentIdTile == tile && IsRingPawn(q) && Corner(q) != corner) return true;
        }
        return false;
    }

    public static bool AnyLanePawnOn(List<Player> scene, int id)
    {
        for (int i = 0; i < scene.Count; i++)
        {
            var q = scene[i];
            if (q.currentIdTile == id && IsLanePawn(q)) return true;
        }
        return false;
    }

    /// <summary>
    /// A chase target for a pawn whose move lands on <paramref name="landing"/>: the first opponent board pawn
    /// (scene order) on the ring at most six tiles ahead of the landing tile, with its distance.
    /// </summary>
    public static Player FindChased(List<Player> scene, int landing, int corner, out int distance)
    {
        for (int i = 0; i < scene.Count; i++)
        {
            var q = scene[i];
            if (!IsInPlay(q) || q.idPlayer == 4 || q.countStepGame > LastRingStep || Corner(q) == corner || q.currentIdTile == -1) continue;
            int d = ForwardDistance(landing, q.currentIdTile);
            if (d <= 6) { distance = d; return q; }
        }
        distance = -1;
        return null;
    }

    /// <summary>Stable sort by step count (List.Sort is not stable).</summary>
    public static void SortByStep(List<Player> list, bool descending)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && (descending ? list[j].countStepGame < x.countStepGame : list[j].countStepGame > x.countStepGame))
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = x;
        }
    }
}
