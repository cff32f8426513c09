using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>The match camera with its intro flight over the board, and the scene's sun.</summary>
public static class MatchCamera
{
    public const string IntroState = "Intro";
    public const float IntroLength = 3.2f;

    /// <summary>The camera over a board centred at <paramref name="center"/>; the flight ends on the side of <paramref name="home"/>.</summary>
    public static CameraFollow Build(Vector3 center, float halfSize, Vector3 home)
    {
        var go = new GameObject("Main Camera");
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 45f;
        var follow = go.AddComponent<CameraFollow>();
        follow.typeTarget = TypeTarget.Nothing;

        // The flight swings round from behind the far corner and settles over seat 0's side of the board.
        float r = Math.Max(4f, halfSize);
        float endYaw = FinalYaw(center, home);
        // The view is centred a little towards the die tray at the left of the board.
        var focus = center + Side(endYaw) * (r * 0.1f);
        float startYaw = endYaw + MathF.PI * 0.75f;

        var clip = new AnimationClip(IntroState, IntroLength, (obj, t) =>
        {
            float u = Math.Clamp(t / IntroLength, 0f, 1f);
            float e = u * u * (3f - 2f * u);
            float yaw = startYaw + (endYaw - startYaw) * e;
            float dist = r * (3.0f + (1.62f - 3.0f) * e);
            float height = r * (2.9f + (2.3f - 2.9f) * e);
            var look = Vector3.Lerp(center, focus, e);
            var pos = look + new Vector3(MathF.Sin(yaw) * dist, height, MathF.Cos(yaw) * dist);
            obj.transform.position = pos;
            obj.transform.LookAt(look + new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)) * (r * 0.08f * e));
        });
        clip.AddEvent(IntroLength, a => a.GetComponent<CameraFollow>()?.EventIntoStatusPlaying());
        var animator = go.AddComponent<Animator>();
        animator.AddState(clip, isDefault: true);
        // Stand at the flight's first view, so a camera whose intro waits (online, while searching) already
        // shows the board from above.
        clip.sample(go, 0f);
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
