using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>The match camera with its intro flight over the board, and the scene's sun.</summary>
public static class MatchCamera
{
    public const string IntroState = "Intro";
    public const float IntroLength = 3.2f;

    /// <summary>Height above the board the view keeps in frame: the pawns and their hats on the far row.</summary>
    public const float PawnHeight = 2.6f;

    /// <summary>
    /// The camera over a board centred at <paramref name="center"/>; the flight ends on the side of
    /// <paramref name="home"/>, with the board framed inside <paramref name="area"/> (the part of the window
    /// the HUD leaves free; the whole window when null).
    /// </summary>
    public static CameraFollow Build(Vector3 center, float halfSize, Vector3 home, UiRect? area = null)
    {
        var go = new GameObject("Main Camera");
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 45f;
        var follow = go.AddComponent<CameraFollow>();
        follow.typeTarget = TypeTarget.Nothing;
        var framer = go.AddComponent<BoardFramer>();
        framer.points = BoardFraming.BoardPoints(center, halfSize, PawnHeight);
        framer.area = area;
        // The camera stands on seat 0's side, looking across the board.
        framer.yaw = FinalYaw(center, home) + MathF.PI;
        // Turned to the local seat's side once it is known.
        var ownSide = go.AddComponent<OwnSideView>();
        ownSide.baseYaw = framer.yaw;
        ownSide.center = center;

        // The flight swings round from behind the far corner, high and far, and settles on the framed view.
        float r = Math.Max(4f, halfSize);
        var clip = new AnimationClip(IntroState, IntroLength, (obj, t) =>
        {
            float u = Math.Clamp(t / IntroLength, 0f, 1f);
            float e = u * u * (3f - 2f * u);
            var (endPos, endRot) = framer.Pose();
            var offset = endPos - center;
            float endDist = MathF.Sqrt(offset.X * offset.X + offset.Z * offset.Z);
            float endAngle = MathF.Atan2(offset.X, offset.Z);
            float angle = endAngle + MathF.PI * 0.75f * (1f - e);
            float dist = r * 3.0f + (endDist - r * 3.0f) * e;
            float height = r * 2.9f + (offset.Y - r * 2.9f) * e;
            obj.transform.position = center + new Vector3(MathF.Sin(angle) * dist, height, MathF.Cos(angle) * dist);
            float startPitch = MathF.Atan2(2.9f, 3.0f) * 180f / MathF.PI;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle - endAngle);
            var tilt = Quaternion.Slerp(BoardFraming.ViewRotation(framer.yaw, startPitch), endRot, e);
            obj.transform.rotation = Quaternion.Normalize(turn * tilt);
        });
        clip.AddEvent(IntroLength, a => a.GetComponent<CameraFollow>()?.EventIntoStatusPlaying());
        var animator = go.AddComponent<Animator>();
        animator.AddState(clip, isDefault: true);
        // Stand at the flight's first view, so a camera whose intro waits (online, while searching) already
        // shows the board from above.
        clip.sample!(go, 0f);
        return follow;
    }

    /// <summary>The yaw the intro ends at: looking across the board from the side of seat 0's table.</summary>
    public static float FinalYaw(Vector3 center, Vector3 home)
    {
        var toHome = home - center;
        float yaw = MathF.Atan2(toHome.X, toHome.Z);
        return MathF.Round(yaw / (MathF.PI / 2f)) * (MathF.PI / 2f);
    }

    /// <summary>The direction to the left of the screen for a camera at this yaw looking at the board.</summary>
    public static Vector3 Side(float yaw) => new(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));

    /// <summary>Where the die tray stands: on the ground at the left of the board, as the match camera sees it.</summary>
    public static Vector3 TrayPosition(Vector3 center, float halfSize, Vector3 home) =>
        center + Side(FinalYaw(center, home)) * (halfSize + 4.8f);

    public static Light BuildLight()
    {
        var go = new GameObject("Sun");
        go.transform.eulerAngles = new Vector3(52f, -35f, 0f);
        var light = go.AddComponent<Light>();
        light.intensity = 1.05f;
        return light;
    }
}
