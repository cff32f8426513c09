using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// Touching the pawns during a choice on this screen: the pawns that can move wear a white ring; a click on
/// one of them highlights it, exactly as stepping to it with the panel's arrows; a second click on it, or a
/// click on its target marker, plays it, as MOVE does. A click on a pawn that cannot move, on the board
/// elsewhere, or on the HUD does nothing here. The panel keeps working alongside.
/// </summary>
public sealed class PawnPicker : Behaviour
{
    public const float PickRadius = 0.85f, PickHeight = 2.3f, MarkerRadius = 1.1f;

    public GameManager? gm;
    private Material? movableMaterial;
    private Mesh? movableMesh;
    private readonly List<GameObject> shownRings = new();
    private SeatController? lastChooser;
    /// <summary>The pawn the last click highlighted; a click on it again plays it.</summary>
    private Pawn? clicked;

    /// <summary>The seat whose choice is open on this screen, or null.</summary>
    public SeatController? Chooser()
    {
        var match = gm ?? GameManager.Instance;
        if (match == null || match.statusGame != StatusGame.Playing || !match.Hud.IsChoiceOpen) return null;
        bool online = match.statusNetwork == StatusNetwork.Online;
        foreach (var c in match.Turns.Controllers)
        {
            if (c == null || c.isDestroyed || !c.isChoiceOpen || c.turnState != TurnState.Extra || c.seatNumber != match.Turns.SeatInTurn) continue;
            if (online ? c.isLocalSeat : !c.isBot) return c;
        }
        return null;
    }

    protected override void Update()
    {
        var chooser = Chooser();
        if (chooser != lastChooser) { clicked = null; lastChooser = chooser; }
        ShowMovable(chooser);
        var input = engine.Input;
        if (chooser == null || !input.pointerPressed) return;
        var at = input.pointerPressPosition;
        // A press on the HUD belongs to the HUD.
        if (engine.Ui.HitTest(at) != null) return;
        var camera = engine.FindObjectOfType<Camera>();
        if (camera == null) return;
        var (origin, direction) = CameraRay.FromScreen(camera, engine.Screen, at);
        var list = chooser.movablePawns;

        var pawn = NearestPawn(origin, direction);
        if (pawn != null)
        {
            int index = list.IndexOf(pawn);
            if (index < 0) return;
            if (clicked == pawn && chooser.choiceIndex == index) { Play(chooser); return; }
            chooser.choiceIndex = index - 1;
            chooser.StepChoice(true);
            clicked = pawn;
            return;
        }
        if (OnMarker(origin, direction) && chooser.choiceIndex >= 0 && chooser.choiceIndex < list.Count) Play(chooser);
    }

    private void Play(SeatController chooser)
    {
        clicked = null;
        chooser.ConfirmChoice();
    }

    // The nearest board pawn along the ray (any seat's: a pawn in front hides the one behind it).
    private Pawn? NearestPawn(Vector3 origin, Vector3 direction)
    {
        Pawn? best = null;
        float bestT = float.MaxValue;
        foreach (var p in engine.FindObjectsOfType<Pawn>())
        {
            if (p.isDestroyed || !p.gameObject.activeInHierarchy) continue;
            float? t = CameraRay.HitUpright(origin, direction, p.transform.position, PickRadius, PickHeight);
            if (t != null && t < bestT) { bestT = t.Value; best = p; }
        }
        return best;
    }

    private bool OnMarker(Vector3 origin, Vector3 direction)
    {
        var match = gm ?? GameManager.Instance;
        var marker = match?.DestinationMarkers.Count > 0 ? match.DestinationMarkers[0] : null;
        if (marker == null || !marker.activeInHierarchy || MathF.Abs(direction.Y) < 1e-6f) return false;
        var m = marker.transform.position;
        float t = (m.Y - origin.Y) / direction.Y;
        if (t <= 0f) return false;
        var p = origin + direction * t;
        return Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(m.X, m.Z)) <= MarkerRadius * MarkerRadius;
    }

    // A white ring, gently pulsing, around every pawn that can move while the choice is open; the
    // highlighted one wears the turn's yellow ring alone, so the choice stands out.
    private void ShowMovable(SeatController? chooser)
    {
        foreach (var ring in shownRings)
            if (ring != null && !ring.isDestroyed) ring.SetActive(false);
        shownRings.Clear();
        if (chooser == null) return;
        float pulse = 1f + 0.06f * MathF.Sin(Time.unscaledTime * MathF.Tau);
        var list = chooser.movablePawns;
        var chosen = chooser.choiceIndex >= 0 && chooser.choiceIndex < list.Count ? list[chooser.choiceIndex] : null;
        foreach (var pawn in list)
        {
            if (pawn == null || pawn.isDestroyed || pawn.isMoving || pawn == chosen) continue;
            var ring = RingOf(pawn);
            ring.SetActive(true);
            ring.transform.localScale = new Vector3(pulse, 1f, pulse);
            shownRings.Add(ring);
        }
    }

    private GameObject RingOf(Pawn pawn)
    {
        var existing = pawn.transform.Find("Movable");
        if (existing != null) return existing.gameObject;
        movableMesh ??= SimpleMeshes.Ring("MovableRing", 1.22f, 1.42f, 32);
        movableMaterial ??= new Material(new Color(1f, 1f, 1f, 0.9f)) { unlit = true, emission = new Color(0.5f, 0.5f, 0.5f) };
        var ring = SimpleMeshes.Part("Movable", pawn.transform, movableMesh, movableMaterial, new Vector3(0f, 0.1f, 0f));
        ring.GetComponent<MeshRenderer>()!.castShadows = false;
        return ring;
    }
}
