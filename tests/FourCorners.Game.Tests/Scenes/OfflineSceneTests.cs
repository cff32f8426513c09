/*
 * Plays the offline match scene on the headless host and checks its wiring, its start and its
 * throw clock. Each test loads the scene with stored choices, then steps frames, 60 to a second of
 * game time, until a condition holds or a frame limit runs out. The first class builds its own
 * engine, while the second goes through OfflineMatchScene. Both read the match through the
 * GameManager instance that exists once the scene is loaded.
 */
using System.Reflection;
using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Game.Tests.Scenes;

public class OfflineSceneTests
{
    /// <summary>
    /// The choices go into the store before the bootstrap and the scene load, so they are in place
    /// for whatever reads them while the scene is built. No frame has run when this returns.
    /// </summary>
    private static (GameEngine engine, HeadlessHost host, GameManager gm) Load(int seats, int mode, string rule = "Vietnam", int seed = 3)
    {
        var engine = new GameEngine(new EngineOptions { Seed = seed });
        engine.Store.SetInt("SizeRoom", seats);
        engine.Store.SetInt("ModeGame", mode);
        engine.Store.SetString("Rule", rule);
        engine.Store.SetInt("IDSkinBody", 5);
        GameBootstrap.Install(engine);
        engine.Scenes.LoadNow(GameplayOfflineScene.Name);
        return (engine, new HeadlessHost(engine), GameManager.Instance!);
    }

    [Fact]
    public void EverySceneReferenceOfTheControllerIsFilled()
    {
        var (_, _, gm) = Load(4, 0);
        // Filled later or only online: the local online seat and the online search texts.
        var notOffline = new HashSet<string> { "mainPlayer", "statusNetworkText", "timeSearchingText", "sliderRollDice" };
        // Reflection walks the public instance fields, so a newly added reference field is checked
        // without a change here, unless its name joins the exceptions above.
        foreach (var field in typeof(GameManager).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.FieldType.IsValueType || field.FieldType == typeof(string) || notOffline.Contains(field.Name)) continue;
            var value = field.GetValue(gm);
            Assert.True(value != null, $"{field.Name} is not set");
            // An empty collection counts as unfilled too. listPlayer is only required to exist,
            // because no frame has run yet.
            if (value is System.Collections.ICollection list && field.Name != "listPlayer") Assert.True(list.Count > 0, $"{field.Name} is empty");
        }
        Assert.Equal(22, gm.Seats.PawnTemplates.Count);
        Assert.Equal(4, gm.Seats.Tables.Count);
        Assert.Equal(56, gm.RingTiles!.childCount);
        Assert.Equal(4, gm.Result.Rows.Count);
        Assert.NotNull(gm.Hud.RollPanel!.transform.GetChild(1).GetComponent<UiSlider>());
        Assert.Equal(4, gm.Hud.Portraits!.seatPortraitFrames.Count);
        Assert.Equal(22, gm.Hud.Portraits.portraitLayouts.Count);
        // The choice panel's portrait background sits two levels above the portrait.
        Assert.NotNull(gm.Hud.ChoicePortrait.transform.parent!.parent!.GetComponent<UiImage>());
        Assert.NotNull(gm.Hud.SpeedButton!.transform.GetChild(2).GetComponent<UiText>());
    }

    [Theory]
    [InlineData(2, 8)]
    [InlineData(3, 12)]
    [InlineData(4, 16)]
    public void SeatsAreSpawnedAndTheSliderIsFoundAtStart(int seats, int pawns)
    {
        var (engine, host, gm) = Load(seats, 1);
        host.RunFrames(1);
        // Four pawns a seat, so 3 seats give 12.
        Assert.Equal(pawns, engine.FindObjectsOfType<Pawn>().Count);
        Assert.Equal(seats, gm.Turns.CollectControllers().Count);
        Assert.NotNull(gm.Hud.ThrowCountdown);
        Assert.Equal(1, gm.Turns.TurnNumber);
    }

    [Fact]
    public void NobodyThrowingPassesTheTurnOnWhenTheThrowTimeRunsOut()
    {
        var (_, host, gm) = Load(3, 1);
        Assert.True(host.RunUntil(() => gm.statusGame == StatusGame.Playing, 60 * 10));
        // The limits are frame counts: 60 * 5 allows five seconds of game time.
        Assert.True(host.RunUntil(() => gm.Hud.RollPanel!.activeSelf, 60 * 5), "the roll panel never opened");
        // 1.5 s intro, 10 s to throw, 2.5 s before the hand-over.
        Assert.True(host.RunUntil(() => gm.Turns.SeatInTurn == 1, 60 * 16));
        Assert.True(host.RunUntil(() => gm.Turns.SeatInTurn == 2, 60 * 16));
        Assert.True(host.RunUntil(() => gm.Turns.SeatInTurn == 0, 60 * 16));
        // The count starts at 1 and each of the three hand-overs adds one, giving 4.
        Assert.Equal(4, gm.Turns.TurnNumber);
        // The label is compared only after one more frame, so that it can catch up with the turn
        // number.
        host.RunFrames(1);
        Assert.Equal("4", gm.Hud.TurnNumberText!.text);
    }
}

public class ThrowInTimeTests
{
    [Theory]
    [InlineData(9.7f)]
    [InlineData(9.95f)]
    public void AThrowAskedForJustBeforeTheLimitIsReadAndPlayed(float pressAt)
    {
        var (engine, host, gm) = OfflineMatchScene.Load(seats: 2, mode: 1, seed: 5);
        Assert.True(host.RunUntil(() => gm.statusGame == StatusGame.Playing, 60 * 10));
        Assert.True(host.RunUntil(() => gm.Hud.RollPanel!.activeSelf, 60 * 5), "the roll panel never opened");
        var seat = gm.Turns.CollectControllers().First(c => c.seatNumber == gm.Turns.SeatInTurn);
        // Waiting on the seat's own timer puts the press close to the 10 s limit: 9.95 leaves 0.05
        // s, about three frames.
        Assert.True(host.RunUntil(() => seat.turn.ThrowTimer >= pressAt, 60 * 11));
        Assert.Equal(TurnState.Start, seat.turnState);
        Assert.True(engine.Ui.Press(gm.Hud.RollButton));

        // The die is read and the seat goes on with its throw; the turn is not ended as "TURN OVER".
        Assert.True(host.RunUntil(() => seat.turnState != TurnState.Start, 60 * 15));
        // The wait above ends on any state other than Start, so this tells a played throw from an
        // ended turn.
        Assert.Equal(TurnState.InTurn, seat.turnState);
        Assert.Equal(StatusDice.End, gm.dice.statusDice);
        Assert.InRange(gm.dice.value, 1, 6);
    }
}
