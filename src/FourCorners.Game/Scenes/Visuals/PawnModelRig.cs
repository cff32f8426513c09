using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// Puts a skin's model under a pawn's "Model" object, on a "Body" child that the model's animation poses,
/// and gives the model's controller its four states, chosen by the integer "animation":
/// 0 idle (breathing), 1 landing (squash and settle), 2 turn intro (a hop with a spin), 3 moving (bouncing).
/// </summary>
public static class PawnModelRig
{
    public const string Idle = "Idle", Landing = "Landing", TurnIntro = "TurnIntro", Moving = "Moving";

    public static Material SharedMaterial() => new(Color.white) { specular = 0.45f, shininess = 40f };

    public static GameObject Build(GameObject model, Animator animator, Mesh mesh, Material material)
    {
        var rig = new GameObject("Body", model.transform);
        var r = rig.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;

        animator.AddState(new AnimationClip(Idle, 2.4f, (o, t) =>
        {
            float s = MathF.Sin(t / 2.4f * MathF.Tau);
            Pose(o, 0f, 1f + 0.035f * s, 0f, 0f);
        }, loop: true), isDefault: true);
        animator.AddState(new AnimationClip(Landing, 0.45f, (o, t) =>
        {
            float k = t / 0.45f;
            // Squashed on touching down, springing back with a small overshoot.
            float squash = 1f - 0.28f * MathF.Exp(-5f * k) * MathF.Cos(k * 9f);
            Pose(o, 0f, squash, 0f, 0f);
        }));
        animator.AddState(new AnimationClip(TurnIntro, 0.9f, (o, t) =>
        {
            float k = Math.Clamp(t / 0.9f, 0f, 1f);
            float hop = MathF.Sin(k * MathF.PI) * 0.7f;
            float spin = (k * k * (3f - 2f * k)) * 360f;
            Pose(o, hop, 1f + 0.08f * MathF.Sin(k * MathF.PI * 2f), spin, 0f);
        }));
        animator.AddState(new AnimationClip(Moving, 0.32f, (o, t) =>
        {
            float k = t / 0.32f;
            Pose(o, MathF.Abs(MathF.Sin(k * MathF.PI)) * 0.28f, 1f, 0f, 9f);
        }, loop: true));
        string[] byValue = { Idle, Landing, TurnIntro, Moving };
        for (int v = 0; v < byValue.Length; v++)
        {
            int value = v;
            animator.AddTransition(null, byValue[v], a => a.GetInteger("animation") == value);
        }
        return rig;
    }

    /// <summary>Poses the rig: lift, vertical stretch (volume kept), turn about Y and a forward lean.</summary>
    private static void Pose(GameObject model, float lift, float stretch, float yaw, float lean)
    {
        var rig = model.transform.Find("Body");
        if (rig == null) return;
        float side = 1f / MathF.Sqrt(MathF.Max(0.2f, stretch));
        rig.localPosition = new Vector3(0, lift, 0);
        rig.localScale = new Vector3(side, stretch, side);
        rig.localRotation = EulerAngles.ToQuaternion(new Vector3(lean, yaw, 0));
    }
}
