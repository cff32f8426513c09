using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// Keeps the match camera framing the board inside the HUD's free area (<see cref="area"/>: the window
/// between the HUD's side columns), at any window size or banner height. The view's turn is
/// <see cref="yaw"/> (the direction the camera looks, 0 towards +Z) and <see cref="pitch"/>; whoever turns
/// the view sets the yaw and the framing follows. While the intro flight plays, the flight ends on
/// <see cref="Pose"/>; afterwards the camera is set to it whenever it changes.
/// </summary>
public sealed class BoardFramer : Behaviour
{
    public float yaw;
    public float pitch = BoardFraming.DefaultPitch;
    /// <summary>The world points the view must show (the board's corners on the ground and at pawn height).</summary>
    public List<Vector3> points = new();
    /// <summary>The part of the window the board may take; the whole window when unset.</summary>
    public UiRect? area;

    private Camera? view;
    private Animator? intro;
    private (int w, int h, float x, float y, float aw, float ah, float yaw, float pitch, float fov) key;
    private (Vector3 position, Quaternion rotation) pose;
    private bool hasPose;

    protected override void Awake()
    {
        view = GetComponent<Camera>();
        intro = GetComponent<Animator>();
    }

    /// <summary>The framed camera pose for the window as it is now.</summary>
    public (Vector3 position, Quaternion rotation) Pose()
    {
        view ??= GetComponent<Camera>();
        var screen = engine.Screen;
        var target = TargetFraction(screen.width, screen.height);
        float fov = view?.fieldOfView ?? 45f;
        var now = (screen.width, screen.height, target.x, target.y, target.width, target.height, yaw, pitch, fov);
        if (!hasPose || now != key)
        {
            var rotation = BoardFraming.ViewRotation(yaw, pitch);
            float aspect = screen.height > 0 ? screen.width / (float)screen.height : 1f;
            pose = (BoardFraming.Solve(rotation, fov, aspect, points, target), rotation);
            key = now;
            hasPose = true;
        }
        return pose;
    }

    /// <summary>The free area as fractions of the window (x right, y down).</summary>
    private RectF TargetFraction(int width, int height)
    {
        if (area == null || width <= 0 || height <= 0) return new RectF(0.02f, 0.02f, 0.96f, 0.96f);
        var r = area.GetScreenRect();
        return new RectF(r.x / width, r.y / height, r.width / width, r.height / height);
    }

    protected override void LateUpdate()
    {
        if (intro != null && intro.enabled && intro.isPlaying) return;
        var (position, rotation) = Pose();
        transform.position = position;
        transform.rotation = rotation;
    }
}
