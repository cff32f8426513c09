using System.Collections;
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Game.Core;

namespace FourCorners.Game;

// The move sequence: rise to a height that clears every stack on the way, glide tile by tile, come down,
// capture, stack, reach the goal, score, and hand the turn back to the seat's controller.
// Every position update happens in a fixed step.
public sealed partial class Pawn
{
    private const float RiseSeconds = 0.15f;
    private const float GlideSeconds = 0.18f;
    private const float DescentSeconds = 0.15f;
    private const float HomeSeconds = 0.15f;
    private const float PhaseSlack = 0.02f;
    private const float VictimHomeYaw = 201.3f;

    public void MoveToStartTile(int idTile) => StartCoroutine(HandleMoveToTile2(idTile, true));

    /// <param name="thrownValue">The throw this move plays; by default the die's value when the move starts.</param>
    public IEnumerator HandleMoveToTile2(int idTile, bool isLaunch, int thrownValue = -1)
    {
        // 1. The match core decides what the move does; this sequence shows it.
        if (MoveReferee.Decide(this, idTile, isLaunch, thrownValue) is not { } decided) yield break;
        isMoving = true;
        try
        {
            var routine = ShowMove(GameManager.Instance!, decided.Board, decided.Outcome, Seat, decided.Thrown);
            while (routine.MoveNext()) yield return routine.Current;
        }
        finally
        {
            isMoving = false;
            // A state that arrived meanwhile waits until every move heard before it has landed.
            BoardMotion.ApplyPendingStates(engine);
        }
    }

    /// <summary>Shows a move the core has decided: rise, glide tile by tile, land, victims home, goal, score.</summary>
    private IEnumerator ShowMove(GameManager gm, SceneBoard board, MoveOutcome outcome, SeatController? controller, int thrown)
    {
        float step = Time.fixedDeltaTime;
        var pace = MatchPace.Of(engine);
        float riseSeconds = pace.Animation(RiseSeconds), glideSeconds = pace.Animation(GlideSeconds);
        float descentSeconds = pace.Animation(DescentSeconds), homeSeconds = pace.Animation(HomeSeconds);
        int corner = table!.idTable;

        // 2. Preparation.
        Vector3 start = transform.position;
        yourTurnGO?.SetActive(true);
        extraTurnGO?.SetActive(true);
        if (animatorYourTurn != null && !animatorYourTurn.IsInState("StartTurn")) animatorYourTurn.Play("StartTurn");
        bool laneDestination = outcome.LaneDestination;
        var destTile = laneDestination ? LaneTile(outcome.LaneChild) : RingTile(outcome.Destination);
        Vector3 landing = destTile != null ? PawnPlacement.StandingSpot(destTile) : start;
        ShowPointMove2(laneDestination ? outcome.LaneChild : outcome.Destination, laneDestination);
        animator?.SetInteger("animation", 3);
        Vector3 flight = start;

        // 3. The pawns above the mover in its departure stack drop one level.
        var above = new List<(Pawn pawn, Vector3 from, Vector3 to)>();
        foreach (var r in outcome.Dropping)
        {
            var pawn = board.PawnOf(r);
            if (pawn == null) continue;
            var pos = pawn.transform.position;
            above.Add((pawn, pos, pos - new Vector3(0, BoardGeometry.StackLevel, 0)));
        }

        // 4. Flight height: clear every stack on the way.
        float flightHeight = start.Y + outcome.Lift;
        var raised = start with { Y = flightHeight };

        // 5. Rise (the pawns above the mover drop one level meanwhile).
        for (float timer = 0f; timer <= riseSeconds + PhaseSlack; timer += step)
        {
            float c = EaseTan(timer / riseSeconds);
            transform.position = Vector3.Lerp(start, raised, c);
            foreach (var (pawn, from, to) in above) pawn.transform.position = Vector3.Lerp(from, to, c);
            yield return WaitForFixedUpdate.Instance;
        }
        flight = raised;

        // 6. Steps, or the launch's single step onto the start tile.
        if (outcome.Move.IsLaunch) isLaunched = true;
        foreach (var pathStep in outcome.Path)
        {
            tileId = pathStep.Tile;
            stepsTaken = pathStep.Step;
            InfoTile? tile;
            if (!pathStep.InLane) tile = RingTile(tileId);
            else
            {
                isInLane = true;
                tile = LaneTile(BoardGeometry.LaneChildIndex(corner, tileId));
            }
            if (tile == null) continue;
            PawnPlacement.ApplyFacing(transform, tile.direction);
            var spot = PawnPlacement.StandingSpot(tile);
            var next = new Vector3(spot.X, flightHeight, spot.Z);
            for (float timer = 0f; timer <= glideSeconds + PhaseSlack; timer += step)
            {
                transform.position = Vector3.Lerp(flight, next, EaseSin(timer / glideSeconds));
                yield return WaitForFixedUpdate.Instance;
            }
            flight = next;
            for (int k = 0; k < 3; k++) yield return WaitForFixedUpdate.Instance;
        }

        // 7. Arrival: stack on the pawns already there, or the victims sink.
        var victims = new List<Pawn>();
        foreach (var r in outcome.Victims)
            if (board.PawnOf(r) is { } victim) victims.Add(victim);
        if (stepsTaken == BoardGeometry.GateStep) transform.rotation = EulerAngles.Yaw(PawnPlacement.GateFacingYaw(corner));
        var land = victims.Count == 0 ? landing + new Vector3(0, PawnPlacement.StackHeight(outcome.LandingLevel), 0) : landing;
        var sinking = victims.Select(v => (v, from: v.transform.position, to: v.transform.position - new Vector3(0, BoardGeometry.StackLevel * victims.Count + 2f, 0))).ToList();
        for (float timer = 0f; timer <= descentSeconds; timer += step)
        {
            float c = EaseTan(timer / descentSeconds);
            transform.position = Vector3.Lerp(flight, land, c);
            foreach (var (v, from, to) in sinking) v.transform.position = Vector3.Lerp(from, to, c);
            yield return WaitForFixedUpdate.Instance;
        }
        // The eased descent stops just short of its end: set the pawns down exactly.
        transform.position = land;
        foreach (var (v, _, to) in sinking) v.transform.position = to;

        if (victims.Count > 0) controller?.EarnBonus();
        if (gm != null)
            foreach (var marker in gm.DestinationMarkers) marker?.SetActive(false);
        if (destTile == null || destTile.typeTile == TypeTile.Normal)
        {
            animator?.SetInteger("animation", 1);
            animatorYourTurn?.Play("EndTurn");
            if (gm?.dice != null) gm.dice.statusDice = StatusDice.Start;
        }

        // 8. Captured pawns go home, rising out of the ground onto their home spots.
        if (victims.Count > 0)
        {
            var homeward = new List<(Pawn v, Vector3 from, Vector3 to)>();
            foreach (var v in victims)
            {
                v.transform.rotation = EulerAngles.Yaw(VictimHomeYaw);
                v.isLaunched = false;
                v.tileId = -1;
                v.stepsTaken = 0;
                var home = v.table!.homeSpots.Count > v.pawnNumber ? v.table.homeSpots[v.pawnNumber].position : v.transform.position;
                homeward.Add((v, home - new Vector3(0, 4f, 0), home));
            }
            for (float timer = 0f; timer <= homeSeconds; timer += step)
            {
                float c = EaseTan(timer / homeSeconds);
                foreach (var (v, from, to) in homeward) v.transform.position = Vector3.Lerp(from, to, c);
                yield return WaitForFixedUpdate.Instance;
            }
            foreach (var (v, _, to) in homeward) v.transform.position = to;
        }

        // 9. Goal.
        if (outcome.Goal)
        {
            turnState = TurnState.Goal;
            controller?.EarnBonus();
            table.countGoal += 1;
            table.point += 1000;
        }

        // 10. End of the move.
        controller?.MoveOver();
        animatorYourTurn?.Play("EndTurn");
        table.point += thrown;
        MatchRecorder.Current?.Land(seatNumber, pawnNumber, tileId, stepsTaken, isInLane,
            victims.Select(v => (v.seatNumber, v.pawnNumber)).ToList(), outcome.Goal, table.point);
        if (table.countGoal == 4 && gm != null) gm.statusGame = StatusGame.End;
    }

    /// <summary>Puts the destination marker on ring tile <paramref name="idTile"/>, or on a tile of this seat's goal lane.</summary>
    public void ShowPointMove2(int idTile, bool isTileGoal) =>
        MoveMarker.Show(GameManager.Instance, table, idTile, Rules.MarkerOnLane(stepsTaken, isTileGoal));

    private InfoTile? RingTile(int id)
    {
        var tiles = GameManager.Instance?.RingTiles;
        if (tiles == null || id < 0 || id >= tiles.childCount) return null;
        return tiles.GetChild(id).GetComponent<InfoTile>();
    }

    private InfoTile? LaneTile(int child)
    {
        var lane = table?.listTilesGoal;
        if (lane == null || child < 0 || child >= lane.childCount) return null;
        return lane.GetChild(child).GetComponent<InfoTile>();
    }

    /// <summary>Rises, descents and slide-outs: clamp(tan(lerp(0, π/4, k)), 0, 1).</summary>
    internal static float EaseTan(float k) => Math.Clamp(MathF.Tan(MathF.PI / 4f * Math.Clamp(k, 0f, 1f)), 0f, 1f);

    /// <summary>Glides and slide-ins: clamp(sin(lerp(0, π/2, k)), 0, 1).</summary>
    internal static float EaseSin(float k) => Math.Clamp(MathF.Sin(MathF.PI / 2f * Math.Clamp(k, 0f, 1f)), 0f, 1f);
}
