using System.Numerics;
using FourCorners.Engine;
using FourCorners.Game.Core;

namespace FourCorners.Game;

/// <summary>Where a pawn stands and which way it faces on a tile of the scene.</summary>
public static class PawnPlacement
{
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

    /// <summary>Height above the standing spot of the pawn at stack level <paramref name="level"/> (0 = on the tile).</summary>
    public static float StackHeight(int level) => BoardGeometry.StackLevel * level;

    /// <summary>Standing spot of a tile: its position plus its offset.</summary>
    public static Vector3 StandingSpot(InfoTile tile) => tile.transform.position + tile.extraPositionTile;
}
