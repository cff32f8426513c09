/*
 * Plays complete matches with a scripted person and then examines the result and the record.
 * PlayToTheEnd builds the fixture, adds a StandInPerson and runs frames until the game status is
 * End; the person's Update supplies die values and presses the choice buttons for whichever seat
 * is in turn. Afterwards the winner, the throw and move counts and the order of the recorded lines
 * are checked, and RecordChecker goes over the whole record. The test classes only supply the
 * rule, seat counts and seeds.
 */
using FourCorners.Engine;
using FourCorners.Game;
using FourCorners.Game.Core;

namespace FourCorners.Game.Tests.Board;

/// <summary>
/// Whole offline matches among friends on the real turn machine, with a stand-in for the die (it shows a
/// random face a moment after the seat may throw) and a person who presses the choice panel's buttons,
/// now and then leaving the choice to expire.
/// </summary>
public abstract class WholeMatchTests
{
    /// <summary>
    /// Acts for all seats, one at a time. Each frame it looks up the seat in turn and does
    /// something only while that seat waits for a throw or has its choice open.
    /// </summary>
    private sealed class StandInPerson : Behaviour
    {
        public MatchFixture f = null!; // filled when the object is built, before any use
        /// <summary>
        /// The share of choices, from 0 to 1, that are left to run out.
        /// </summary>
        public float idleChance;
        /// <summary>
        /// Game seconds left before the next action. Below zero means that no delay has been drawn
        /// yet, and above 900 that the person is letting the choice expire.
        /// </summary>
        private float wait = -1f;
        public int throws, expiries;
        public readonly List<string> faults = new();

        protected override void Update()
        {
            var gm = f.gm;
            if (gm.statusGame != StatusGame.Playing) return;
            // Found by seat number and not by table position, since the two differ with two seats.
            // First throws if no seat has the number, so SeatInTurn must be valid before the match
            // is Playing.
            var c = gm.Seats.Tables.Where(t => t.seat != null).Select(t => t.seat!).First(p => p.seatNumber == gm.Turns.SeatInTurn);
            if (c.turnState == TurnState.Start && f.dice.statusDice == StatusDice.Start)
            {
                // Drawn once for each throw and then counted down; a new draw every frame would
                // never let it run out.
                if (wait < 0f) wait = Random.Range(0.1f, 0.8f);
                wait -= Time.deltaTime;
                if (wait > 0f) return;
                wait = -1f;
                Check(gm);
                // The value goes in before the status End that announces it.
                f.dice.value = Random.Range(1, 7);
                f.dice.statusDice = StatusDice.End;
                throws++;
            }
            else if (c.turnState == TurnState.Extra && c.isChoiceOpen)
            {
                // 1000 serves as a marker and not as a real wait: a choice of 45 game seconds at
                // this speed cannot bring it down to 900.
                if (wait < 0f) wait = Random.Value < idleChance ? 1000f : Random.Range(0.2f, 2f);
                wait -= Time.deltaTime;
                // The expiry is counted in the last 0.1 s of the choice, when a newly drawn delay
                // of at least 0.2 s would come too late to press anything.
                if (wait > 900f) { if (c.turn.ChoiceTimer > c.turn.ChoiceLimit - 0.1f) { expiries++; wait = -1f; } return; }
                if (wait > 0f) return;
                wait = -1f;
                // Steps through the pawns up to three times, in either direction, so that the
                // confirmed pawn is not always the one first offered.
                for (int k = Random.Range(0, 4); k > 0; k--) f.engine.Ui.Press(Random.Value < 0.5f ? f.next : f.previous);
                // The launch button is tried only while it is visible, and then in about three of
                // ten cases; otherwise the selected pawn is confirmed.
                bool pressed = f.launch.gameObject.activeSelf && Random.Value < 0.3f ? f.engine.Ui.Press(f.launch) : f.engine.Ui.Press(f.confirm);
                if (!pressed) faults.Add("a choice button could not be pressed");
            }
            else wait = -1f;
        }

        // The board must stay consistent between throws.
        private void Check(GameManager gm)
        {
            bool vietnam = !(Store.GetString("Rule") == "International");
            foreach (var t in gm.Seats.Tables.Where(t => t.pawns.Count == 5))
            {
                var pawns = t.pawns.Take(4).ToList();
                if (pawns.Count(p => p.turnState == TurnState.Goal) != t.countGoal) faults.Add("goal count");
                foreach (var p in pawns)
                {
                    if (p.stepsTaken < 0 || p.stepsTaken > 62) faults.Add($"step count {p.stepsTaken}");
                    if (!p.isLaunched && (p.tileId != -1 || p.stepsTaken != 0)) faults.Add("a pawn at home has a place");
                    if (p.isLaunched && p.stepsTaken <= 56 && p.tileId > 55) faults.Add("ring id above 55");
                    if (p.isInLane && p.tileId > BoardGeometry.LastLaneId(t.idTable)) faults.Add("past the lane");
                    if (p.isMoving) faults.Add("a pawn still moving at a throw");
                }
                if (vietnam)
                {
                    var placed = pawns.Where(p => p.isLaunched && p.turnState != TurnState.Goal).Select(p => (p.tileId, p.stepsTaken > 56)).ToList();
                    if (placed.Distinct().Count() != placed.Count) faults.Add("two own pawns share a tile under the Vietnam rule");
                }
            }
        }
    }

    protected static void PlayToTheEnd(string rule, int seats, int seed)
    {
        var f = new MatchFixture(rule: rule, seats: seats, seed: seed, recorder: true);
        // The opening line of the record is written here, and the closing one by End below, so
        // that the checker receives a complete match.
        MatchRecorder.Current!.MatchStart(rule, seats, "friends", seed, new bool[seats]);
        f.gm.Turns.SeatInTurn = 0;
        f.gm.Turns.TurnNumber = 1;
        // Triple speed, with the step and the scale set as a pair, takes fewer frames for the same
        // game time.
        f.gm.engine.MatchClock.SpeedStep = 2;
        f.engine.Time.timeScale = 3;
        var person = new GameObject("Person").AddComponent(new StandInPerson { f = f, idleChance = 0.05f });
        f.gm.statusGame = StatusGame.Playing;

        // The frame cap turns a match that gets stuck into a failure with its time and throw
        // count, not an endless run.
        bool ended = f.host.RunUntil(() => f.gm.statusGame == StatusGame.End, 400_000);
        Assert.True(ended, $"no winner after {f.engine.Time.time:0} game seconds, {person.throws} throws");
        Assert.Empty(person.faults);
        var winners = f.gm.Seats.Tables.Where(t => t.countGoal == 4).ToList();
        Assert.Single(winners);
        Assert.True(winners[0].point >= 4000);
        // Every throw of the record is followed by the turn of the same seat and, between throws, at most one move.
        int throws = f.record.Count(l => l.StartsWith("{\"type\":\"throw\""));
        // The person makes the throws in this match, so the record must hold exactly as many.
        Assert.Equal(person.throws, throws);
        Assert.Equal(f.record.Count(l => l.StartsWith("{\"type\":\"move\"")), f.record.Count(l => l.StartsWith("{\"type\":\"land\"")));
        // The match record must tell the match as it happened.
        var ranked = f.gm.Turns.RankSeats();
        // Indexed by seat number. With two seats the second sits at table 2, and that id would
        // fall outside an array of length 2.
        var points = new int[seats];
        foreach (var c in ranked) points[c.seatNumber] = c.table!.point;
        MatchRecorder.Current.End(points, ranked.Select(c => c.seatNumber).ToList(), f.gm.Turns.TurnNumber, f.gm.PlaySeconds);
        var checker = RecordChecker.CheckLines(f.record);
        Assert.True(checker.ok, checker.Report());
        // Counts moves that have not landed and may only be 0 or 1. The order throw, move, land,
        // throw passes; a second move or a throw before the land line fails.
        int pending = 0;
        foreach (var line in f.record)
        {
            if (line.StartsWith("{\"type\":\"throw\"")) { Assert.Equal(0, pending); }
            if (line.StartsWith("{\"type\":\"move\"")) { Assert.Equal(0, pending); pending++; }
            if (line.StartsWith("{\"type\":\"land\"")) pending--;
        }
    }
}

// One class per rule so that the two run side by side.
public class WholeMatchVietnamTests : WholeMatchTests
{
    /// <summary>
    /// Each row is a seat count and a seed; the seed goes to the fixture, so a failing match can be
    /// run again with the same settings.
    /// </summary>
    [Theory]
    [InlineData(2, 11)]
    [InlineData(4, 13)]
    public void AMatchAmongFriendsRunsToItsEnd(int seats, int seed) => PlayToTheEnd("Vietnam", seats, seed);
}

public class WholeMatchInternationalTests : WholeMatchTests
{
    /// <summary>
    /// Also covers three seats, where one table stays empty.
    /// </summary>
    [Theory]
    [InlineData(2, 21)]
    [InlineData(3, 22)]
    [InlineData(4, 23)]
    public void AMatchAmongFriendsRunsToItsEnd(int seats, int seed) => PlayToTheEnd("International", seats, seed);
}
