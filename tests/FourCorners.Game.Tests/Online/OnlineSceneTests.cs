/*
 * Exercises the online match from one client's side, with a fake network client that records
 * outgoing calls and runs them locally. OnlineSceneFixture builds the engine, loads the gameplay
 * scene, optionally plants the other client's seat and then joins the room; seats and match start
 * follow only as simulated time passes. The tests then call the remote-call handlers directly or
 * trigger the game code that sends them, and compare the match state and the recorded calls. Scene
 * objects are reached through static instances, so access goes through the fixture's helpers,
 * which enter the engine's context first. The remaining tests cover status texts, the matchmaking
 * key and what leaving a match costs.
 */
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Engine.Network;
using FourCorners.Game;
using FourCorners.Game.Core;

namespace FourCorners.Game.Tests.Online;

/// <summary>The online match scene on one engine with a client that has no network (calls run locally).</summary>
public sealed class OnlineSceneFixture
{
    public readonly GameEngine engine;
    public readonly HeadlessHost host;
    /// <summary>
    /// Its sent list holds each outgoing call as text, name and arguments, in sending order; tests
    /// clear it before the step they want to observe.
    /// </summary>
    public readonly FakeNetworkClient client;

    /// <summary>A started match: the local client is seat 1 (table 2) and the master; seat 0 (table 0) belongs to the other client.</summary>
    public static OnlineSceneFixture MatchStarted()
    {
        // The actor number differs from the other seat's owner, 2, so the two seats belong to
        // different clients. The other seat is planted before the join, which is why the local
        // client ends up at table 2.
        var f = new OnlineSceneFixture(actor: 3, master: true, beforeJoin: x => x.OtherSeatOnTableZero());
        // Seats are filled at 0.7 seconds but the match has not necessarily started by then; 0.8
        // is enough for both.
        f.Seconds(0.8f);
        return f;
    }

    public OnlineSceneFixture(int actor = 1, bool master = true, Action<OnlineSceneFixture>? beforeJoin = null)
    {
        engine = new GameEngine(new EngineOptions { Seed = 5 });
        // These stored values are the baseline of many expected results: rule and room size form
        // the matchmaking key, skin 4 shows up on the local seat, and Elo 1000 is what every win
        // or loss is counted from.
        engine.Store.SetString("Rule", "International");
        engine.Store.SetInt("SizeRoom", 2);
        engine.Store.SetInt("IDSkinBody", 4);
        engine.Store.SetInt("Elo", 1000);
        client = new FakeNetworkClient(engine, actor, master);
        GameBootstrap.Install(engine);
        host = new HeadlessHost(engine);
        using (EngineContext.Enter(engine)) engine.Scenes.LoadNow(GameplayOnlineScene.Name);
        // The scene gets two frames before anything touches it, because beforeJoin already needs
        // the GameManager instance and its tables.
        host.RunFrames(2);
        beforeJoin?.Invoke(this);
        // Joining comes last, so a seat planted by beforeJoin is already on its table when the
        // local client looks for a place.
        using (EngineContext.Enter(engine)) OnlineMatchManager.Instance!.OnJoinedRoom();
    }

    /// <summary>
    /// The instance is looked up inside the engine's context on every read, but the context has
    /// ended by the time the caller uses the result. Members that need the context themselves must
    /// be read through In or Do.
    /// </summary>
    public GameManager? gm { get { using (EngineContext.Enter(engine)) return GameManager.Instance; } }
    public OnlineMatchManager? manager { get { using (EngineContext.Enter(engine)) return OnlineMatchManager.Instance; } }
    /// <summary>
    /// Evaluates the whole lambda inside the context, so chained lookups belong in the lambda and
    /// not on the returned value.
    /// </summary>
    public T In<T>(Func<T> f) { using (EngineContext.Enter(engine)) return f(); }
    public void Do(Action f) { using (EngineContext.Enter(engine)) f(); }
    public void Seconds(float s) => host.RunSeconds(s);

    /// <summary>The other client's seat on table 0, as the room would replay it to a client that joins later.</summary>
    public void OtherSeatOnTableZero(int owner = 2, int skin = 7)
    {
        Do(() =>
        {
            var table = GameManager.Instance!.Seats.Tables[0];
            string template = GameManager.Instance.Seats.PawnTemplates[skin].name;
            // Replays the set-up in the order a real seat sends it: four pawns numbered 0 to 3,
            // then the controller. Each object is spawned first because the set-up call refers to
            // it by view id.
            for (int i = 0; i < 4; i++)
            {
                var pawn = client.SpawnRemote(template, table.homeSpots[i].position, Quaternion.Identity, owner);
                // The first argument names the table the call is meant for; a table ignores a call
                // that carries another table's id.
                table.HandleSetupPlayer(table.ViewId, pawn.GetComponent<NetworkView>()!.viewId, i, 0);
            }
            var main = client.SpawnRemote(SeatController.TemplateName, table.transform.position, Quaternion.Identity, owner);
            table.HandleSetupMainPlayer(table.ViewId, main.GetComponent<NetworkView>()!.viewId, 0, skin);
        });
    }
}

public class OnlineSeatTests
{
    [Fact]
    public void TheFirstClientAloneSitsAtTableZeroWithFiveBufferedSetUpsAndOwnsTheDie()
    {
        var f = new OnlineSceneFixture();
        Assert.Equal(StatusGame.SearchingForPlayer, f.gm!.statusGame);
        f.Seconds(0.3f);
        // Joining does not seat the player at once: at 0.3 seconds the table is still empty, at
        // 0.7 it is full.
        Assert.Empty(f.In(() => f.gm.Seats.Tables[0].pawns));
        f.Seconds(0.4f);

        var table = f.In(() => f.gm.Seats.Tables[0]);
        Assert.Equal(4, table.pawns.Count);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(i, table.pawns[i].pawnNumber);
            Assert.Equal(0, table.pawns[i].seatNumber);
            Assert.Equal(table.homeSpots[i].position, table.pawns[i].transform.position);
        }
        // The seat's controller is a network object of its own, at its table, not a pawn.
        var main = table.seat!;
        Assert.Equal(SeatController.TemplateName, main.gameObject.name);
        Assert.Null(main.GetComponent<Pawn>());
        Assert.Equal(table.transform.position, main.transform.position);
        Assert.Equal((0, 4), (main.seatNumber, main.idSkin));
        Assert.True(main.isLocalSeat);
        Assert.Same(main, f.gm.Seats.Local);
        Assert.Equal(4, table.idSkin);
        // One seat of the two that SizeRoom asks for is ready, so the match keeps searching.
        Assert.Equal(1, f.manager!.seatsSetUp);
        Assert.Equal(StatusGame.SearchingForPlayer, f.gm.statusGame);

        // The die is the room's, spawned by the master client, and registered with the match.
        var die = f.In(() => f.gm.dice);
        Assert.NotNull(die);
        Assert.True(die.GetComponent<NetworkView>()!.isRoomObject);
        Assert.NotNull(die.GetComponent<NetworkSmoothing>());
        Assert.NotNull(die.GetComponent<NetworkRigidbody>());

        // Four pawn set-ups, then the controller's, each buffered and in spawn order.
        var setups = f.client.sent.Where(s => s.StartsWith("HandleSetup")).ToList();
        // Five is four pawns plus one controller. Take(4) and index 4 together fix the order, so
        // sending the controller earlier would fail here.
        Assert.Equal(5, setups.Count);
        Assert.All(setups.Take(4), s => Assert.StartsWith("HandleSetupPlayer(", s));
        Assert.StartsWith("HandleSetupMainPlayer(", setups[4]);
    }

    [Fact]
    public void TheSecondClientSitsAtTableTwoAsSeatOneAndTheMatchStartsAtDoubleSpeed()
    {
        // Actor 3 is not the master here, unlike in MatchStarted, so this client must not spawn a
        // die of its own; the null check on the die below depends on that.
        var f = new OnlineSceneFixture(actor: 3, master: false, beforeJoin: x => x.OtherSeatOnTableZero());
        f.Seconds(0.7f);
        var table = f.In(() => f.gm!.Seats.Tables[2]);
        Assert.Equal(4, table.pawns.Count);
        Assert.All(table.pawns, p => Assert.Equal(1, p.seatNumber));
        Assert.Equal(1, table.seat!.seatNumber);
        Assert.True(table.seat.isLocalSeat);
        Assert.False(f.In(() => f.gm!.Seats.Tables[0].seat!.isLocalSeat));
        Assert.Equal(7, f.In(() => f.gm!.Seats.Tables[0].seat!.idSkin));
        Assert.Null(f.In(() => f.gm!.dice));
        // Both seats are filled by now, and the further tenth of a second carries the match from
        // searching to Start.
        f.Seconds(0.1f);
        Assert.Equal(2, f.manager!.seatsSetUp);
        Assert.Equal(StatusGame.Start, f.gm!.statusGame);
        // Speed step 1 means a time scale of 2 and the caption "X2", so the step is an index and
        // not the factor itself.
        Assert.Equal(1, f.gm.engine.MatchClock.SpeedStep);
        Assert.Equal(2f, f.engine.Time.timeScale);
        Assert.Equal("X2", f.In(() => f.gm.Hud.SpeedButton!.transform.GetChild(2).GetComponent<UiText>()!.text));
        Assert.True(f.In(() => f.gm.cameraFollow!.GetComponent<Animator>()!.enabled));
        Assert.False(f.In(() => f.gm.Hud.SearchStatusText!.transform.parent!.gameObject.activeSelf));
    }

    [Fact]
    public void ASetUpAddressedToAnotherTableChangesNothing()
    {
        var f = new OnlineSceneFixture();
        f.Seconds(0.7f);
        f.Do(() =>
        {
            var t0 = f.gm!.Seats.Tables[0];
            var t2 = f.gm.Seats.Tables[2];
            var pawn = t0.pawns[0];
            // Table 2 receives calls that carry table 0's id. The pawn and controller are real and
            // already seated, so a missing id check would show as a changed table or as pawn
            // number 1 instead of 0.
            t2.HandleSetupPlayer(t0.ViewId, pawn.ViewId, 1, 2);
            t2.HandleSetupMainPlayer(t0.ViewId, NetworkViews.ViewIdOf(t0.seat!), 2, 9);
            Assert.Empty(t2.pawns);
            Assert.Null(t2.seat);
            Assert.Same(t0, t0.seat!.table);
            Assert.Same(t0, pawn.table);
            Assert.Equal(0, pawn.pawnNumber);
        });
    }
}

public class OnlineRemoteCallTests
{
    private static OnlineSceneFixture Started() => OnlineSceneFixture.MatchStarted();

    /// <summary>
    /// The die begins in Start, so a rejected call leaves Start. Types 3 and -1 fall outside the
    /// range and 2 with a wrong view id is refused, while 1 gives Rolling and 2 gives End.
    /// </summary>
    [Theory]
    [InlineData(3, true, StatusDice.Start)]
    [InlineData(-1, true, StatusDice.Start)]
    [InlineData(2, false, StatusDice.Start)]
    [InlineData(2, true, StatusDice.End)]
    [InlineData(1, true, StatusDice.Rolling)]
    public void SetStatusDiceActsOnlyOnItsOwnDieWithATypeFromZeroToTwo(int type, bool ownViewId, StatusDice expected)
    {
        var f = Started();
        var die = f.In(() => f.gm!.dice);
        f.Do(() => die.SetStatusDice(ownViewId ? die.ViewId : die.ViewId + 1, type));
        Assert.Equal(expected, die.statusDice);
    }

    /// <summary>
    /// The ring has 56 tiles. From step 10 a throw of 3 reaches 13 and stays on it; from step 54 a
    /// throw of 5 reaches 59, past the ring's length, so the target is a tile of the goal lane.
    /// </summary>
    [Theory]
    [InlineData(10, 3)]   // a target on the ring
    [InlineData(54, 5)]   // a target in the goal lane
    public void SteppingTheChoiceShowsItsMarkerOnBothClientsThroughTheChosenPawnsView(int step, int die)
    {
        var f = Started();
        f.Do(() =>
        {
            var g = f.gm!;
            var seat = g.Seats.Local!;
            var table = seat.table!;
            int corner = table.idTable;
            var pawn = table.pawns[1];
            (pawn.isLaunched, pawn.stepsTaken, pawn.tileId) = (true, step, (BoardGeometry.StartTile(corner) + step - 1) % 56);
            g.dice.value = die;
            seat.movablePawns = new List<Pawn> { pawn };
            // The choice stands before the first entry of a one-pawn list, so a step forward can
            // only select that pawn.
            seat.choiceIndex = -1;
            var marker = g.DestinationMarkers[0];
            // Hidden first, so that finding it active later proves StepChoice showed it.
            marker.SetActive(false);
            f.client.sent.Clear();

            seat.StepChoice(true);

            // The call goes out on the pawn's own view (the seat's controller is no pawn) and shows the marker here too.
            var (target, lane) = RuleSet.International.MarkerOf(corner, pawn.Place, die);
            // The limit of 50 merely tells the two data rows apart; it is not a rule of the board.
            Assert.Equal(step > 50, lane);
            Assert.Equal(new[] { $"ShowPointMove2Online({pawn.ViewId},{target},{lane})" }, f.client.sent.Where(s => s.StartsWith("ShowPointMove2Online")));
            Assert.True(marker.activeSelf);
            var tile = (lane ? table.listTilesGoal : g.RingTiles!).GetChild(target).position;
            var at = marker.transform.position;
            // Only X and Z are compared, within one unit, so the marker may float above its tile.
            Assert.True(Vector2.Distance(new Vector2(tile.X, tile.Z), new Vector2(at.X, at.Z)) < 1f, $"marker at {at}, tile at {tile}");
        });
    }

    [Fact]
    public void CallsForAnotherObjectAreIgnored()
    {
        var f = Started();
        f.Do(() =>
        {
            var die = f.gm!.dice;
            // An id one too high must leave the value at -1; the same call with the right id then
            // succeeds, which shows that the id alone made the difference.
            die.SetDiceValue(die.ViewId + 1, 5);
            Assert.Equal(-1, die.value);
            die.SetDiceValue(die.ViewId, 5);
            Assert.Equal(5, die.value);

            var pawn = f.gm.Seats.Tables[2].pawns[0];
            pawn.SetGoalForPlayer(pawn.ViewId + 1);
            Assert.NotEqual(TurnState.Goal, pawn.turnState);
            pawn.SetupStatusPlayer(pawn.ViewId + 1, 9, true, false, 37, 1, 2, 3, 0, 0, 0, 1);
            Assert.Equal(0, pawn.stepsTaken);
            Assert.False(pawn.isLaunched);

            var marker = f.gm.DestinationMarkers[0];
            marker.SetActive(false);
            // The call reaches pawn 1 but carries pawn 0's view id, so even the id of another
            // existing pawn of the same seat is refused.
            f.gm.Seats.Tables[2].pawns[1].ShowPointMove2Online(pawn.ViewId, 30, false);
            Assert.False(marker.activeSelf);
        });
    }

    [Fact]
    public void SetupStatusPlayerOverwritesThePawnsStateAndPlace()
    {
        var f = Started();
        f.Do(() =>
        {
            var pawn = f.gm!.Seats.Tables[0].pawns[2];
            var q = Quaternion.Normalize(new Quaternion(0, 0.6f, 0, 0.8f));
            // After the view id come steps, launched, in lane and tile, then the position's three
            // numbers and the rotation's four. Steps and tile differ, 12 and 11, so swapping them
            // would be noticed.
            pawn.SetupStatusPlayer(pawn.ViewId, 12, true, false, 11, 4f, 0.5f, -3f, q.X, q.Y, q.Z, q.W);
            Assert.Equal((12, true, false, 11), (pawn.stepsTaken, pawn.isLaunched, pawn.isInLane, pawn.tileId));
            Assert.Equal(new Vector3(4f, 0.5f, -3f), pawn.transform.position);
            // A quaternion and its negative describe the same rotation, hence the absolute value
            // of the dot product.
            Assert.True(MathF.Abs(Quaternion.Dot(q, pawn.transform.rotation)) > 0.9999f);
        });
    }

    /// <summary>
    /// The text shows the EndOfTurn pair and then the DieRead pair, each with seat 0 before seat 1.
    /// Type picks the pair and seat the digit, so seat 1 with type 1 gives "00 01"; seat 2 or type
    /// 2 sets nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "10 00")]
    [InlineData(1, 0, "01 00")]
    [InlineData(2, 0, "00 00")]
    [InlineData(0, 1, "00 10")]
    [InlineData(1, 1, "00 01")]
    [InlineData(2, 1, "00 00")]
    [InlineData(0, 2, "00 00")]
    public void SetCallBackPlayerSetsTheFlagOfSeatZeroOrOneOnly(int seat, int type, string expected)
    {
        var f = Started();
        f.Do(() => f.gm!.HandOver.NoteAnswer(seat, type));
        var g = f.gm;
        string flags = $"{g!.HandOver.EndOfTurn} {g.HandOver.DieRead}";
        Assert.Equal(expected, flags);
    }

    [Fact]
    public void AnswerToTheQuestionCarriesTheLocalSeat()
    {
        var f = Started();
        f.client.sent.Clear();
        f.Do(() => f.gm!.HandOver.AskDieRead());
        // The question is also run on the asking client, which answers at once. The answer holds
        // local seat 1 and question type 1, the die-read type, so only Seat1 of DieRead is raised.
        Assert.Equal(new[] { "SetCallbackAll(1)", "SetCallBackPlayer(1,1)" }, f.client.sent);
        Assert.True(f.gm!.HandOver.DieRead.Seat1);
        Assert.False(f.gm.HandOver.DieRead.Seat0);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void NextPlayerWithoutBothEndOfTurnFlagsChangesNothing(bool seat0, bool seat1)
    {
        var f = Started();
        f.Do(() =>
        {
            var g = f.gm;
            g!.Turns.SeatInTurn = 1;
            // Every controller is put in End, so any that a wrongly accepted hand-over set to
            // another state would stand out.
            foreach (var c in g.Turns.CollectControllers()) c.turnState = TurnState.End;
            int turn = g.Turns.TurnNumber;
            g.HandOver.EndOfTurn.Seat0 = seat0;
            g.HandOver.EndOfTurn.Seat1 = seat1;
            // With one flag missing, or both, the call has to leave seat, turn number and
            // controller states as they were.
            g.HandOver.SendAdvance();
            Assert.Equal(1, g.Turns.SeatInTurn);
            Assert.Equal(turn, g.Turns.TurnNumber);
            Assert.All(g.Turns.CollectControllers(), c => Assert.Equal(TurnState.End, c.turnState));
        });
    }

    [Fact]
    public void NextPlayerWithBothFlagsAdvancesOnceAndARepeatedHandOverDoesNotAdvanceAgain()
    {
        var f = Started();
        f.Do(() =>
        {
            var g = f.gm;
            g!.Turns.SeatInTurn = 1; // the local seat is in turn
            foreach (var c in g.Turns.CollectControllers()) c.turnState = TurnState.End;
            int turn = g.Turns.TurnNumber;
            (g.HandOver.EndOfTurn.Seat0, g.HandOver.EndOfTurn.Seat1) = (true, true);
            g.HandOver.SendAdvance();
            // Seat 1 is followed by seat 0. Both flags drop as part of the advance, so the next
            // hand-over needs a fresh answer from each seat.
            Assert.Equal((0, turn + 1), (g.Turns.SeatInTurn, g.Turns.TurnNumber));
            Assert.False(g.HandOver.EndOfTurn.Seat0 || g.HandOver.EndOfTurn.Seat1);
            // The other seat's controller waits; the new seat in turn keeps its own status.
            Assert.Equal(TurnState.Waiting, g.Seats.Tables[2].seat!.turnState);

            // A late repeat of the same hand-over from the other client finds its seat no longer in turn... here
            // the local client sent it: our own call while the other seat is in turn is stale.
            (g.HandOver.EndOfTurn.Seat0, g.HandOver.EndOfTurn.Seat1) = (true, true);
            g.HandOver.SendAdvance();
            Assert.Equal((0, turn + 1), (g.Turns.SeatInTurn, g.Turns.TurnNumber));
        });
    }

    [Fact]
    public void APawnStateFromTheOtherClientIsIgnoredOnceOurOwnSeatIsInTurn()
    {
        var f = Started(); // the local seat is seat 1
        f.Do(() =>
        {
            var g = f.gm;
            // The pawn belongs to the other seat, and its untouched state is 0 steps, not
            // launched, tile -1.
            var pawn = g!.Seats.Tables[0].pawns[1];
            g.Turns.SeatInTurn = 1;
            pawn.SetupStatusPlayer(pawn.ViewId, 7, true, false, 6, 1f, 0.5f, 1f, 0f, 0f, 0f, 1f);
            pawn.SetGoalForPlayer(pawn.ViewId);
            Assert.Equal((0, false, -1), (pawn.stepsTaken, pawn.isLaunched, pawn.tileId));
            Assert.NotEqual(TurnState.Goal, pawn.turnState);

            g.Turns.SeatInTurn = 0; // the other seat's hand-over: its state counts
            // The very same arguments are accepted now, so the seat in turn decides and not the
            // content of the call.
            pawn.SetupStatusPlayer(pawn.ViewId, 7, true, false, 6, 1f, 0.5f, 1f, 0f, 0f, 0f, 1f);
            Assert.Equal((7, true, 6), (pawn.stepsTaken, pawn.isLaunched, pawn.tileId));
        });
    }

    [Fact]
    public void APawnStateThatArrivesDuringThePawnsMoveIsAppliedWhenItLands()
    {
        var f = Started();
        f.Do(() =>
        {
            var pawn = f.gm!.Seats.Tables[0].pawns[2];
            // While a pawn is moving, an incoming state is held back instead of cutting the move
            // short. The test ends the move by hand and then calls ApplyPendingState, which copies
            // the held steps, tile and position.
            pawn.isMoving = true;
            pawn.SetupStatusPlayer(pawn.ViewId, 9, true, false, 8, 2f, 0.5f, 3f, 0f, 0f, 0f, 1f);
            Assert.Equal(0, pawn.stepsTaken);
            pawn.isMoving = false;
            pawn.ApplyPendingState();
            Assert.Equal((9, true, 8), (pawn.stepsTaken, pawn.isLaunched, pawn.tileId));
            Assert.Equal(new Vector3(2f, 0.5f, 3f), pawn.transform.position);
        });
    }

    [Fact]
    public void TheDieCountsAsThrownOnlyOnceItHasMovedSinceTheRequest()
    {
        var f = Started();
        f.Do(() =>
        {
            var die = f.gm!.dice;
            die.statusDice = StatusDice.Start;
            // The request alone does not count as a throw. The first tracking call finds the die
            // where it was and leaves the flag down; after a shift of 0.5 the second call raises
            // it.
            die.RotateDiceOnline();
            Assert.False(die.hasMovedThisThrow);
            die.TrackMotionOnline(0.1f);
            Assert.False(die.hasMovedThisThrow);
            die.transform.position += new Vector3(0.5f, 0f, 0f);
            die.TrackMotionOnline(0.1f);
            Assert.True(die.hasMovedThisThrow);
        });
    }

    [Fact]
    public void EveryCallOfTheCatalogueIsDeclaredWithItsExactArgumentTypes()
    {
        var f = Started();
        var r = f.client.RemoteCalls;
        string[] catalogue =
        {
            "RotateDiceOnline", "SetStatusDice", "SetDiceValue", "SetCallbackAll", "SetCallBackPlayer", "NextPlayer",
            "DisableAllPointMove", "MoveToStartTile", "MoveToTile", "PlayAnimation", "SetupStatusPlayer", "SetGoalForPlayer",
            "ShowPointMove2Online", "HandleSetupPlayer", "HandleSetupMainPlayer", "HandleSetSeatName",
            // Added for a player who comes back after a lost connection.
            "RequestStatusMatch", "RestoreStatusPlayer", "SetupStatusMatch",
        };
        Assert.All(catalogue, n => Assert.True(r.IsDeclared(n), n));
        // Together with the check above, the equal count means no call is declared beyond these
        // names. A new remote call must be added to the list as well.
        Assert.Equal(catalogue.Length, r.Count);
        // Check returns null when name and arguments fit and something else when they do not. The
        // next line drops the last of the rotation's four numbers, and later ones pass a wrong
        // type or an undeclared name.
        Assert.Null(r.Check("SetupStatusPlayer", new object[] { 1, 2, true, false, 3, 1f, 2f, 3f, 0f, 0f, 0f, 1f }));
        Assert.NotNull(r.Check("SetupStatusPlayer", new object[] { 1, 2, true, false, 3, 1f, 2f, 3f, 0f, 0f, 0f }));
        Assert.NotNull(r.Check("SetStatusDice", new object[] { 1, 2f }));
        Assert.NotNull(r.Check("PlayAnimation", new object[] { 1, 2 }));
        Assert.Null(r.Check("ShowPointMove2Online", new object[] { 1, 2, true }));
        Assert.Null(r.Check("HandleSetSeatName", new object[] { 4, "Ana" }));
        Assert.NotNull(r.Check("HandleSetSeatName", new object[] { 4, 7 }));
        Assert.NotNull(r.Check("Destroy", Array.Empty<object>()));
        Assert.NotNull(r.Check("SetUpLocalSeat", Array.Empty<object>()));
    }
}

public class OnlineTextTests
{
    /// <summary>
    /// Seconds are cut off, not rounded, so 59.9 still shows 00:59. Minutes run on past an hour:
    /// 6000 seconds are 100:00.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(59.9f, "00:59")]
    [InlineData(60f, "01:00")]
    [InlineData(67.4f, "01:07")]
    [InlineData(6000f, "100:00")]
    public void SearchClock(float seconds, string expected) => Assert.Equal(expected, MatchHud.FormatClock(seconds));

    /// <summary>
    /// The rows fit one more dot every third of a second, starting over after four thirds: 0.7
    /// gives two dots, 1.25 gives three, and 1.4 is already in the next cycle with none.
    /// </summary>
    [Theory]
    [InlineData(0.5f, " .")]
    [InlineData(1.25f, " . . .")]
    [InlineData(1.4f, "")]
    [InlineData(0.7f, " . .")]
    public void ConnectingDots(float seconds, string expected) => Assert.Equal(expected, NetworkStatusLabel.Dots(seconds));

    /// <summary>
    /// One full cycle of 4/3 seconds plus 2/3 gives two dots; the extra 0.01 keeps the time clear
    /// of the exact boundary.
    /// </summary>
    [Fact]
    public void SearchLineWithOneOfTwoPlayersTwoThirdsIntoADotCycle() =>
        Assert.Equal("SEARCHING FOR PLAYER [1/2] . .", OnlineMatchFlow.SearchLine(1, 2, NetworkStatusLabel.Dots(4f / 3f + 2f / 3f + 0.01f)));

    /// <summary>
    /// The first letter is a capital too, which is why each result begins with a space.
    /// </summary>
    [Theory]
    [InlineData("JoiningRoom", " Joining Room")]
    [InlineData("Disconnected", " Disconnected")]
    [InlineData("ConnectedToMaster", " Connected To Master")]
    public void ConnectionStateIsSpacedBeforeEveryCapital(string state, string shown) => Assert.Equal(shown, NetworkStatusLabel.Spaced(state));

    [Theory]
    [InlineData("International", 2, "ZandorTypeGamePVPRuleInternationalSizeRoom2")]
    [InlineData("Vietnam", 2, "ZandorTypeGamePVPRuleVietnamSizeRoom2")]
    public void MatchmakingKey(string rule, int seats, string key) => Assert.Equal(key, RandomRoomConnector.MatchmakingKey(rule, seats));


    [Fact]
    public void TheConnectorStoresTheKeyAndMakesOneAttemptOnly()
    {
        var f = new OnlineSceneFixture();
        // The state is forced to Disconnected and a whole second of frames follows, so a connector
        // that retried would be seen with more than one attempt.
        f.client.State = ClientState.Disconnected;
        f.Seconds(1f);
        Assert.Equal("ZandorTypeGamePVPRuleInternationalSizeRoom2", f.engine.Store.GetString("ModeGame2"));
        Assert.Equal(1, f.client.connectAttempts);
        Assert.False(f.client.AutoJoinLobby);
    }
}

public class OnlineLeavingTests
{
    /// <summary>
    /// Playing and Start both cost 15, taking 1000 to 985; with the match over or still searching,
    /// Elo stays as it is. The status is set by hand because a lone client never gets a second seat
    /// to start with.
    /// </summary>
    [Theory]
    [InlineData(StatusGame.Playing, 985)]
    [InlineData(StatusGame.Start, 985)]
    [InlineData(StatusGame.End, 1000)]
    [InlineData(StatusGame.SearchingForPlayer, 1000)]
    public void QuittingTheApplicationDuringPlayCostsFifteenElo(StatusGame status, int elo)
    {
        var f = new OnlineSceneFixture();
        f.Seconds(0.7f);
        f.Do(() => f.gm!.statusGame = status);
        f.engine.NotifyApplicationQuit();
        Assert.Equal(elo, f.engine.Store.GetInt("Elo"));
        Assert.Equal(ClientState.Disconnected, f.client.State);
    }

    /// <summary>
    /// Leaving while Playing costs 8 Elo (1000 to 992) and keeps the energy at 12. Leaving in Start
    /// costs no Elo and returns 3 energy (12 to 15), unlike quitting the application, which costs
    /// Elo in Start too. After End nothing changes.
    /// </summary>
    [Theory]
    [InlineData(StatusGame.Playing, 992, 12)]
    [InlineData(StatusGame.Start, 1000, 15)]
    [InlineData(StatusGame.End, 1000, 12)]
    public void LeavingByExitDuringPlayIsALossAndBeforePlayGivesTheEnergyBack(StatusGame status, int elo, int energy)
    {
        var f = OnlineSceneFixture.MatchStarted();
        // Set after the match has started, so nothing done to the energy during the start can
        // affect the expected numbers.
        f.engine.Store.SetInt("Energy", 12);
        f.Do(() => f.gm!.statusGame = status);
        f.Do(() => f.gm!.Controls.Leave());
        Assert.Equal(elo, f.engine.Store.GetInt("Elo"));
        Assert.Equal(energy, f.engine.Store.GetInt("Energy"));
    }
}
