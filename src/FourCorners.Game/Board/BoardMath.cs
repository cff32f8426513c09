using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>Which pawns on a tile id count: goal-lane ids of corners 1 to 3 repeat ring ids.</summary>
public enum TileSide { Ring, Lane, Both }

/// <summary>
/// The board's numbering: ring ids 0-55 in the direction of travel, corners 0-3, start tiles 14 x corner,
/// gate tiles just before them, goal-lane ids, lane child indexes and positions, step counts 0-62.
/// Pure arithmetic, shared by the rules, the moves, the bots and the record.
/// </summary>
public static class BoardMath
{
    public const int RingTiles = 56;
    public const int LaneTiles = 6;
    /// <summary>Step count on the gate tile: the last ring step.</summary>
    public const int GateStep = 56;
    /// <summary>Step count on the innermost lane tile.</summary>
    public const int LastStep = 62;
    /// <summary>Height of one level of a stack of pawns.</summary>
    public const float StackLevel = 2f;

    public static bool IsCorner(int corner) => corner >= 0 && corner <= 3;

    public static int StartTile(int corner) => 14 * corner;

    /// <summary>The ring tile just before the start tile: 55, 13, 27, 41.</summary>
    public static int GateTile(int corner) => corner == 0 ? 55 : 14 * corner - 1;

    /// <summary>Goal-lane ids continue from the gate without wrapping: 56-61, 14-19, 28-33, 42-47.</summary>
    public static int FirstLaneId(int corner) => GateTile(corner) + 1;

    public static int LastLaneId(int corner) => GateTile(corner) + LaneTiles;

    /// <summary>Lane offset: lane child index = id - offset (56, 14, 28, 42).</summary>
    public static int LaneOffset(int corner) => corner == 0 ? 56 : 14 * corner;

    /// <summary>Child of the table's goal lane for a lane id; a corner outside 0-3 maps to child 0.</summary>
    public static int LaneChildIndex(int corner, int laneId) => IsCorner(corner) ? laneId - LaneOffset(corner) : 0;

    /// <summary>Lane position 1 (next to the ring) to 6 (innermost).</summary>
    public static int LanePosition(int corner, int laneId) => laneId - GateTile(corner);

    public static int NextRingTile(int id) => id >= RingTiles - 1 ? 0 : id + 1;

    /// <summary>Corners 1-3 wrap an id above 55 back to the start of the ring; corner 0 never wraps.</summary>
    public static int Wrap(int corner, int id) => corner != 0 && id > RingTiles - 1 ? id - RingTiles : id;

    /// <summary>The ring adjustment of the target display: ids of 56 and more lose 56 except for corner 0.</summary>
    public static int RingAdjust(int corner, int id) => id >= RingTiles && corner != 0 ? id - RingTiles : id;

    /// <summary>Step count 57 and more: in the goal lane.</summary>
    public static bool IsLaneStep(int countStepGame) => countStepGame > GateStep;

    /// <summary>Safe ring tiles under the "International" rule: the start tiles and the tile four before each.</summary>
    public static bool IsSafeTile(int id, bool international) =>
        international && id >= 0 && id < RingTiles && (id % 14 == 0 || id % 14 == 10);

    public static bool IsInternational(string rule) => rule == "International";

    /// <summary>Where a move to <paramref name="idTile"/> leads, split as the movement does it.</summary>
    public readonly record struct Destination(int steps, int finalCount, int id, bool isLane, int laneChild);

    public static Destination SplitDestination(int corner, int currentIdTile, int countStepGame, int idTile)
    {
        int steps = idTile - currentIdTile;
        int finalCount = countStepGame + steps;
        int id = Wrap(corner, idTile);
        bool lane = IsLaneStep(finalCount);
        return new Destination(steps, finalCount, id, lane, lane ? LaneChildIndex(corner, id) : -1);
    }

    /// <summary>
    /// The target shown for a pawn and a die value: a ring tile index, or a lane child index with
    /// <c>isTileGoal</c>. Under the Vietnam rule a pawn in its lane is shown one step ahead.
    /// </summary>
    public static (int index, bool isTileGoal) TargetOf(int corner, int currentIdTile, int countStepGame, int value, bool international)
    {
        int g = LaneOffset(corner);
        if (international)
            return countStepGame + value <= GateStep
                ? (RingAdjust(corner, currentIdTile + value), false)
                : (RingAdjust(corner, currentIdTile + value) - g, true);
        if (countStepGame <= GateStep - 1) return (RingAdjust(corner, currentIdTile + value), false);
        if (countStepGame == GateStep) return (RingAdjust(corner, currentIdTile + value) - g, true);
        return (RingAdjust(corner, currentIdTile + 1) - g, true);
    }

    /// <summary>The destination id a chosen pawn is sent to: + die value, or + 1 inside the lane under the Vietnam rule.</summary>
    public static int MoveTarget(int currentIdTile, int countStepGame, int value, bool international) =>
        international || countStepGame <= GateStep ? currentIdTile + value : currentIdTile + 1;

    /// <summary>Ring tiles strictly between <paramref name="from"/> and <paramref name="to"/>, walking forward (55 then 0).
    /// A pawn at home (-1) starts the walk at tile 0.</summary>
    public static IEnumerable<int> RingTilesBetween(int from, int to)
    {
        int t = from < 0 ? 0 : NextRingTile(from);
        for (int guard = 0; t != to && guard < RingTiles; guard++)
        {
            yield return t;
            t = NextRingTile(t);
        }
    }

    // ----- facing -----
    private static readonly float[] PawnYaws = { -158.7f, -68.7f, 21.3f, 111.3f };
    private static readonly float[] CameraYaws = { 0f, -90f, 180f, 90f };

    public static bool TryPawnYaw(int direction, out float yaw)
    {
        bool ok = direction >= 0 && direction <= 3;
        yaw = ok ? PawnYaws[direction] : 0f;
        return ok;
    }

    public static bool TryCameraYaw(int direction, out float yaw)
    {
        bool ok = direction >= 0 && direction <= 3;
        yaw = ok ? CameraYaws[direction] : 0f;
        return ok;
    }

    /// <summary>Yaw that turns a pawn on its gate tile towards its goal lane.</summary>
    public static float GateFacingYaw(int corner) => corner switch
    {
        0 => 111.3f,
        1 => 21.3f,
        2 => 291.3f,
        3 => 201.3f,
        _ => 0f,
    };

    /// <summary>Turns a pawn (world yaw) and its camera anchor "ParentCamera" (local yaw) by a tile direction; other values turn nothing.</summary>
    public static void ApplyFacing(Transform pawn, int direction)
    {
        if (!TryPawnYaw(direction, out var yaw)) return;
        pawn.rotation = EulerAngles.Yaw(yaw);
        var anchor = pawn.Find("ParentCamera");
        if (anchor != null && TryCameraYaw(direction, out var cam)) anchor.localRotation = EulerAngles.Yaw(cam);
    }

    // ----- pawns on tiles -----
    public static bool OnSide(Player p, TileSide side) => side switch
    {
        TileSide.Ring => p.countStepGame <= GateStep,
        TileSide.Lane => p.countStepGame > GateStep,
        _ => true,
    };

    /// <summary>The pawns standing on tile <paramref name="id"/>, from a scan of every pawn.</summary>
    public static void PawnsOnTile(IReadOnlyList<Player> all, int id, TileSide side, bool launchedOnly, List<Player> into)
    {
        into.Clear();
        if (id < 0) return;
        for (int i = 0; i < all.Count; i++)
        {
            var p = all[i];
            if (p.currentIdTile != id || !OnSide(p, side)) continue;
            if (launchedOnly && !p.isLaunched) continue;
            into.Add(p);
        }
    }

    public static int CountOnTile(IReadOnlyList<Player> all, int id, TileSide side, bool launchedOnly = false)
    {
        if (id < 0) return 0;
        int n = 0;
        for (int i = 0; i < all.Count; i++)
        {
            var p = all[i];
            if (p.currentIdTile == id && OnSide(p, side) && (!launchedOnly || p.isLaunched)) n++;
        }
        return n;
    }

    /// <summary>Height above the standing spot of the pawn at stack level <paramref name="level"/> (0 = on the tile).</summary>
    public static float StackHeight(int level) => StackLevel * level;

    /// <summary>Standing spot of a tile: its position plus its offset.</summary>
    public static Vector3 StandingSpot(InfoTile tile) => tile.transform.position + tile.extraPositionTile;
}
