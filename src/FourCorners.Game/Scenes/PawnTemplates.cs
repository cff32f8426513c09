using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// The 22 pawn templates, one per skin. Each pawn: a <see cref="Pawn"/> with its skin number; child 0
/// "Model" with the model's animation controller (integer "animation"); child 1 "Highlight" whose
/// controller has the states "StartTurn", "EndTurn" and "ExtraTurn" and whose children are the turn
/// highlight (yourTurnGO) and the bonus-turn highlight (extraTurnGO); child 2 "ParentCamera" with the
/// camera anchor as its first child.
/// </summary>
public static class PawnTemplates
{
    public const int SkinCount = 22;
    public const float Width = 1.6f;
    public const float Height = 1.9f;

    /// <summary>The pawn yaws sit 21.3° off the axes; the model turns back by that much so it faces along the track.</summary>
    public const float ModelYawOffset = -21.3f;

    /// <summary>Body colour of each skin (all different).</summary>
    public static Color SkinColor(int skin) => PawnLooks.Design(skin).body;

    /// <summary>All 22 templates, index = skin. Meshes are shared between them.</summary>
    /// <param name="detail">How finely the models are cut (see <see cref="PawnLooks.BuildMesh(int, float)"/>).</param>
    public static List<Template> CreateAll(float detail = 1f)
    {
        var meshes = new PawnMeshes(detail);
        var list = new List<Template>(SkinCount);
        for (int k = 0; k < SkinCount; k++) list.Add(Create(k, meshes));
        return list;
    }

    private sealed class PawnMeshes(float detail)
    {
        public readonly Mesh ring = SimpleMeshes.Ring("TurnRing", 0.95f, 1.2f, 24);
        public readonly Mesh star = SimpleMeshes.Cylinder("BonusStar", 0.3f, 0.3f, 5, 0f);
        public readonly Material turnMat = new(new Color(1f, 0.95f, 0.4f)) { unlit = true, emission = new Color(0.7f, 0.6f, 0.1f) };
        public readonly Material bonusMat = new(new Color(1f, 0.55f, 0.1f)) { unlit = true, emission = new Color(0.8f, 0.4f, 0f) };
        public readonly Material dark = new(new Color(0.12f, 0.12f, 0.14f));
        public readonly Mesh[] skins = Enumerable.Range(0, SkinCount).Select(k => PawnLooks.BuildMesh(k, detail)).ToArray();
        public readonly Material skinMaterial = PawnModelRig.SharedMaterial();
        public readonly Mesh[] seatPlates = Enumerable.Range(0, SeatLooks.TableCount).Select(SeatLooks.PlateMesh).ToArray();
        public readonly Material plateMaterial = new(Color.white) { specular = 0.2f };
    }

    private static Template Create(int skin, PawnMeshes m)
    {
        var color = SkinColor(skin);
        var bodyMat = new Material(color);
        var headMat = new Material(Color.Lerp(color, Color.white, 0.35f));
        return new Template($"Pawn {skin}", engine =>
        {
            var root = new GameObject(engine, $"Pawn {skin}");

            var model = new GameObject("Model", root.transform);
            model.transform.localRotation = EulerAngles.Yaw(ModelYawOffset);
            var modelAnimator = model.AddComponent<Animator>();
            PawnModelRig.Build(model, modelAnimator, m.skins[skin], m.skinMaterial);

            var highlight = new GameObject("Highlight", root.transform);
            // Above the seat plate (its top is at 0.07), so the turn ring shows on it.
            var yourTurn = SimpleMeshes.Part("YourTurn", highlight.transform, m.ring, m.turnMat, new Vector3(0, 0.1f, 0));
            var extraTurn = SimpleMeshes.Part("ExtraTurn", highlight.transform, m.star, m.bonusMat, new Vector3(0, Height + 0.4f, 0));
            extraTurn.SetActive(false);
            var highlightAnimator = highlight.AddComponent<Animator>();
            highlightAnimator.AddState(new AnimationClip("EndTurn", 0.2f, (o, t) => RingScale(o, 1f - t / 0.2f)), isDefault: true);
            highlightAnimator.AddState(new AnimationClip("StartTurn", 1f, (o, t) => RingScale(o, 1f + 0.08f * MathF.Sin(t * MathF.Tau)), loop: true));
            highlightAnimator.AddState(new AnimationClip("ExtraTurn", 0.5f, (o, t) =>
            {
                RingScale(o, 1f + 0.15f * MathF.Sin(t / 0.5f * MathF.Tau));
                var star = o.transform.Find("ExtraTurn");
                if (star != null) star.localRotation = EulerAngles.Yaw(t / 0.5f * 360f);
            }, loop: true));

            var parentCamera = new GameObject("ParentCamera", root.transform);
            var anchor = new GameObject("CameraAnchor", parentCamera.transform);
            anchor.transform.localPosition = new Vector3(0f, 10f, -11f);

            var pawn = root.AddComponent<Pawn>();
            AddSeatPlate(root, pawn, m);
            pawn.idSkin = skin;
            pawn.yourTurnGO = yourTurn;
            pawn.extraTurnGO = extraTurn;
            return root;
        });
    }

    // Child 3: the plate in the seat's colour and shape, under the skin.
    private static void AddSeatPlate(GameObject root, Pawn pawn, PawnMeshes m)
    {
        var holder = new GameObject("SeatPlate", root.transform);
        for (int table = 0; table < SeatLooks.TableCount; table++)
        {
            var plate = SimpleMeshes.Part($"Table{table}", holder.transform, m.seatPlates[table], m.plateMaterial, new System.Numerics.Vector3(0f, 0.005f, 0f));
            plate.GetComponent<MeshRenderer>()!.castShadows = false;
            plate.SetActive(false);
        }
        holder.AddComponent<SeatPlate>().pawn = pawn;
    }

    private static void RingScale(GameObject highlight, float s)
    {
        var ring = highlight.transform.Find("YourTurn");
        if (ring != null) ring.localScale = new Vector3(MathF.Max(0f, s), 1f, MathF.Max(0f, s));
    }
}
