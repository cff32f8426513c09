namespace FourCorners.Game.Core;

/// <summary>
/// The board's numbering, written once: ring ids 0-55 in the direction of travel, corners 0-3, start tiles
/// 14 x corner, gate tiles just before them, goal-lane ids, lane child indexes and positions, step counts
/// 0 (home) to 62 (innermost lane tile), the safe tiles, and which corner each seat sits at.
/// </summary>
public static class BoardGeometry
{
    public const int RingTiles = 56;
    public const int LaneTiles = 6;
    public const int Corners = 4;
    public const int PawnsPerSeat = 4;
    /// <summary>Step count on the start tile.</summary>
    public const int StartStep = 1;
    /// <summary>Step count on the gate tile: the last ring step.</summary>
    public const int GateStep = 56;
    /// <summary>Step count on the innermost lane tile.</summary>
    public const int LastStep = 62;
    /// <summary>Height of one level of a stack of pawns, in scene units.</summary>
    public const float StackLevel = 2f;
    /// <summary>Extra lift of a pawn flying into its goal lane, in scene units.</summary>
    public const float LaneFlightLift = 0.85f;

    public static bool IsCorner(int corner) => corner >= 0 && corner < Corners;

    /// <summary>Two seats sit at corners 0 and 2; three or four at corners 0, 1, 2 (and 3).</summary>
    public static int CornerOfSeat(int seatCount, int seat) => seatCount == 2 && seat == 1 ? 2 : seat;

    /// <summary>The seat at a corner, or -1 when nobody sits there.</summary>
    public static int SeatAtCorner(int seatCount, int corner)
    {
        for (int s = 0; s < seatCount; s++)
            if (CornerOfSeat(seatCount, s) == corner) return s;
        return -1;
    }

    public static int StartTile(int corner) => 14 * corner;

    /// <summary>The ring tile just before the start tile: 55, 13, 27, 41.</summary>
    public static int GateTile(int corner) => corner == 0 ? RingTiles - 1 : 14 * corner - 1;

    /// <summary>Goal-lane ids continue from the gate without wrapping: 56-61, 14-19, 28-33, 42-47.</summary>
    public static int FirstLaneId(int corner) => GateTile(corner) + 1;

    public static int LastLaneId(int corner) => GateTile(corner) + LaneTiles;

    /// <summary>Lane offset: lane child index = id - offset (56, 14, 28, 42).</summary>
    public static int LaneOffset(int corner) => corner == 0 ? RingTiles : 14 * corner;

    /// <summary>Child of the seat's goal lane for a lane id; a corner outside 0-3 maps to child 0.</summary>
    public static int LaneChildIndex(int corner, int laneId) => IsCorner(corner) ? laneId - LaneOffset(corner) : 0;

    /// <summary>Lane position 1 (next to the ring) to 6 (innermost).</summary>
    public static int LanePosition(int corner, int laneId) => laneId - GateTile(corner);

    public static int NextRingTile(int id) => id >= RingTiles - 1 ? 0 : id + 1;

    /// <summary>Next-tile steps from ring id <paramref name="from"/> to ring id <paramref name="to"/> (0 when equal).</summary>
    public static int ForwardDistance(int from, int to) => ((to - from) % RingTiles + RingTiles) % RingTiles;

    /// <summary>Corners 1-3 wrap an id above 55 back to the start of the ring; corner 0 never wraps.</summary>
    public static int Wrap(int corner, int id) => corner != 0 && id > RingTiles - 1 ? id - RingTiles : id;

    /// <summary>The ring tile a move of <paramref name="value"/> from <paramref name="tile"/> ends on, taken as a ring move.</summary>
    public static int RingLanding(int tile, int value)
    {
        int t = tile + value;
        return t >= RingTiles ? t - RingTiles : t;
    }

    /// <summary>Step count 57 and more: in the goal lane.</summary>
    public static bool IsLaneStep(int step) => step > GateStep;

    /// <summary>The ring tile a step count stands on for a corner, or the lane id from 57 on.</summary>
    public static int TileAtStep(int corner, int step) =>
        step <= GateStep ? (StartTile(corner) + step - 1) % RingTiles : GateTile(corner) + (step - GateStep);

    /// <summary>The start tiles and the tile four before each: 0, 10, 14, 24, 28, 38, 42, 52.</summary>
    public static bool IsStartOrFourBefore(int id) => id >= 0 && id < RingTiles && (id % 14 == 0 || id % 14 == 10);

    /// <summary>Ring tiles strictly between <paramref name="from"/> and <paramref name="to"/>, walking forward
    /// (55 then 0). A pawn at home (-1) starts the walk at tile 0.</summary>
    public static IEnumerable<int> RingTilesBetween(int from, int to)
    {
        int t = from < 0 ? 0 : NextRingTile(from);
        for (int guard = 0; t != to && guard < RingTiles; guard++)
        {
            yield return t;
            t = NextRingTile(t);
        }
    }

    /// <summary>Where a move to <paramref name="target"/> leads: the steps, the step count there, the
    /// (wrapped) id, whether it is a lane tile and its lane child index.</summary>
    public readonly record struct Destination(int steps, int finalCount, int id, bool isLane, int laneChild);

    public static Destination SplitDestination(int corner, int currentTile, int step, int target)
    {
        int steps = target - currentTile;
        int finalCount = step + steps;
        int id = Wrap(corner, target);
        bool lane = IsLaneStep(finalCount);
        return new Destination(steps, finalCount, id, lane, lane ? LaneChildIndex(corner, id) : -1);
    }

    /// <summary>The ring adjustment of the target display: ids of 56 and more lose 56 except for corner 0.</summary>
    public static int RingAdjust(int corner, int id) => id >= RingTiles && corner != 0 ? id - RingTiles : id;
}
