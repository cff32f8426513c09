using System.Collections;
using System.Text.Json;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// Plays a recorded match on the offline match scene: the seats' own turn machines stand still, and the
/// record's events drive the board instead (each move shown as in play, throws on the die close-up,
/// turn and bonus messages, names on the HUD). The board the scene reaches is compared with the board
/// the record gives at every throw; what differs is kept in <see cref="mismatches"/>. Pause and speed go
/// through the match clock.
/// </summary>
public sealed class ReplayDirector : Behaviour
{
    public const float ThrowPause = 0.8f, TurnPause = 0.5f, PassPause = 0.7f, BonusPause = 0.4f;

    public ReplayRecord? record;
    public UiText? caption;
    /// <summary>Throws whose board in the scene differed from the record's, with both boards.</summary>
    public readonly List<string> mismatches = new();
    public int eventsPlayed;
    public bool finished;

    private int lastThrow;

    public bool Paused => engine.MatchClock.IsHeldBy(ClockHold.PausePanel);

    protected override void Start()
    {
        if (record != null) StartCoroutine(Play());
    }

    protected override void Update()
    {
        // The seats' own turn machines never run in a replay.
        var gm = GameManager.Instance;
        // Nor do the match's own speed control (the replay has its own).
        if (gm?.Hud.SpeedButton is { activeSelf: true } speed) speed.SetActive(false);
        if (gm != null)
            foreach (var c in gm.Turns.Controllers)
                if (c != null && !c.isDestroyed && c.enabled) c.enabled = false;
        var input = engine.Input;
        if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.P)) TogglePause();
        if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.Up)) Faster();
    }

    public void TogglePause()
    {
        var clock = engine.MatchClock;
        if (Paused) clock.Release(ClockHold.PausePanel); else clock.Hold(ClockHold.PausePanel);
        SoundManager.Instance?.PlayClickRight();
    }

    /// <summary>x1, x2, x3 and round again.</summary>
    public void Faster()
    {
        engine.MatchClock.NextSpeed();
        SoundManager.Instance?.PlayClickRight();
    }

    private IEnumerator Play()
    {
        var gm = GameManager.Instance;
        while (gm == null || gm.statusGame != StatusGame.Playing)
        {
            yield return null;
            gm = GameManager.Instance;
        }
        Say($"REPLAY OF MATCH {record!.match}: {record.events.Count} EVENTS");
        foreach (var e in record.events)
        {
            var routine = Show(gm, e);
            while (routine.MoveNext()) yield return routine.Current;
            eventsPlayed++;
            if (gm.isDestroyed) yield break;
        }
        finished = true;
    }

    private IEnumerator Show(GameManager gm, JsonElement e)
    {
        int seat = ReplayRecord.Int(e, "seat");
        switch (ReplayRecord.Type(e))
        {
            case "turn":
                gm.Turns.SeatInTurn = seat;
                gm.Turns.TurnNumber = ReplayRecord.Int(e, "countTurn", gm.Turns.TurnNumber);
                gm.Hud.ShowTurnOf(seat);
                gm.Hud.ShowMessage(TurnMessage.TurnStart);
                gm.Hud.SlideOutRowOf(seat);
                yield return new WaitForSeconds(TurnPause);
                break;
            case "throw":
                gm.Turns.SeatInTurn = seat;
                lastThrow = ReplayRecord.Int(e, "value", 0);
                CompareBoard(gm, e);
                if (gm.dice != null)
                {
                    gm.dice.value = lastThrow;
                    gm.dice.statusDice = StatusDice.End;
                }
                gm.Hud.ShowTurnOf(seat);
                Say($"TURN {gm.Turns.TurnNumber}: {SeatNames.Of(gm, seat)} THROWS {lastThrow}");
                yield return new WaitForSeconds(ThrowPause);
                break;
            case "move":
                var pawn = PawnOf(gm, seat, ReplayRecord.Int(e, "pawn"));
                if (pawn == null) break;
                bool launch = ReplayRecord.Bool(e, "launch");
                if (launch) pawn.isLaunched = true;
                pawn.StartCoroutine(pawn.HandleMoveToTile2(ReplayRecord.Int(e, "target"), launch, lastThrow));
                yield return null;
                while (pawn.isMoving) yield return null;
                if (gm.dice != null) gm.dice.statusDice = StatusDice.Start;
                break;
            case "pass":
                string reason = e.TryGetProperty("reason", out var r) ? r.GetString() ?? "" : "";
                Say($"{SeatNames.Of(gm, seat)}: {(reason == "timeout" ? "TIME RAN OUT" : reason == "giveup" ? "GIVES UP THE THROW" : "NO MOVE")}");
                if (gm.dice != null) gm.dice.statusDice = StatusDice.Start;
                yield return new WaitForSeconds(PassPause);
                break;
            case "bonus":
                gm.Hud.ShowMessage(TurnMessage.BonusTurn);
                yield return new WaitForSeconds(BonusPause);
                break;
            case "end":
                Say("THE RECORD ENDS HERE");
                break;
        }
    }

    private static Pawn? PawnOf(GameManager gm, int seat, int pawn)
    {
        var tables = gm.Seats.TablesBySeat();
        if (seat < 0 || seat >= tables.Count || pawn < 0 || pawn > 3 || tables[seat].pawns.Count <= pawn) return null;
        return tables[seat].pawns[pawn];
    }

    /// <summary>The scene's board as the record writes it, seat by seat.</summary>
    public static string BoardText(GameManager gm)
    {
        string line = "";
        new MatchRecorder(l => line = l, 0).Throw(0, 0, 1, SceneBoard.OfSeats(gm.Seats.TablesBySeat()).State);
        return JsonDocument.Parse(line).RootElement.GetProperty("board").GetRawText();
    }

    private void CompareBoard(GameManager gm, JsonElement e)
    {
        if (!e.TryGetProperty("board", out var recorded)) return;
        string here = BoardText(gm), there = recorded.GetRawText();
        if (here != there) mismatches.Add($"throw of turn {ReplayRecord.Int(e, "turn")}: replay {here} / record {there}");
    }

    private void Say(string text)
    {
        if (caption != null) caption.text = text;
    }
}
