/*
 * Checks what the match HUD shows: clock and turn number, seat rows and markers, sliding messages,
 * portraits, countdowns and the panels at the foot of the column. Pure formatting is tested by
 * calling static methods with numbers. The rest builds a match through MatchFixture, calls one HUD
 * method and reads the scene objects back, letting time run where something slides or counts. Many
 * expectations rest on the fixture's seats: seat 0 is the person, and seat s wears skin s + 3.
 */
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Game.Tests.Match;

public class HudTests
{
    /// <summary>
    /// Seconds are cut off, not rounded, so 59.9 is still 00:59. Minutes do not roll over into
    /// hours: 6000 / 60 gives 100:00.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(59.9f, "00:59")]
    [InlineData(60f, "01:00")]
    [InlineData(67.4f, "01:07")]
    [InlineData(90f, "01:30")]
    [InlineData(3599.99f, "59:59")]
    [InlineData(6000f, "100:00")]
    public void ClockShowsWholeMinutesAndSeconds(float seconds, string expected) =>
        Assert.Equal(expected, MatchHud.FormatClock(seconds));

    /// <summary>
    /// The dots follow the number of whole thirds of a second, modulo 4. At 1.4 s that is 4, so the
    /// cycle is back to empty, and at 2.05 s it is 6, which gives two dots.
    /// </summary>
    [Theory]
    [InlineData(0f, "")]
    [InlineData(0.4f, " .")]
    [InlineData(0.7f, " . .")]
    [InlineData(1.1f, " . . .")]
    [InlineData(1.4f, "")]
    [InlineData(2.05f, " . .")]
    public void ConnectingDotsCycleEveryThirdOfASecond(float seconds, string expected) =>
        Assert.Equal(expected, NetworkStatusLabel.Dots(seconds));

    [Fact]
    public void ClockRunsInGameTimeOnlyWhilePlayingAndTheCounterFollowsTurnAdvances()
    {
        var f = MatchFixture.Create(2);
        f.UntilPlaying();
        f.engine.Time.timeScale = 3f;
        f.Seconds(30f);
        // 30 real seconds at x3 are 90 seconds of play, give or take half a second for frame
        // steps. Either end of that range reads 01:29 or 01:30.
        Assert.InRange(f.gm.PlaySeconds, 89.5f, 90.5f);
        Assert.StartsWith("01:", f.gm.Hud.ClockText!.text);
        Assert.Equal("1", f.gm.Hud.TurnNumberText!.text);
        f.gm.Turns.NextPlayer();
        f.Frames(1);
        Assert.Equal("2", f.gm.Hud.TurnNumberText.text);
        // Foreign text survives the next frames, which shows that the HUD writes the label only
        // when the turn number changes and not on every frame.
        f.gm.Hud.TurnNumberText.text = "changed elsewhere";
        f.Frames(3);
        Assert.Equal("changed elsewhere", f.gm.Hud.TurnNumberText.text);

        f.gm.statusGame = StatusGame.End;
        // Read before another frame runs, so the clock may not advance even once after the status
        // leaves Playing.
        float stopped = f.gm.PlaySeconds;
        f.Seconds(2f);
        Assert.Equal(stopped, f.gm.PlaySeconds);
    }

    [Fact]
    public void TurnMarkerOfTheSeatInTurnOnlyAndRowsOfSeatsInPlay()
    {
        var f = MatchFixture.Create(3);
        var rows = f.gm.Hud.SeatRows!.transform;
        Assert.Equal(new[] { true, true, true, false }, Enumerable.Range(0, 4).Select(i => rows.GetChild(i).gameObject.activeSelf));
        // Marker 3 belongs to no seat in a match of three. It is lit by hand to show that
        // ShowTurnOf leaves it as it is and only sets the markers of seats in play.
        f.gm.Hud.TurnMarkers[3].SetActive(true);
        // Opened first so that the check below can see ShowTurnOf close it.
        f.gm.Hud.RollPanel!.SetActive(true);
        f.gm.Hud.ShowTurnOf(2);
        Assert.Equal(new[] { false, false, true, true }, f.gm.Hud.TurnMarkers.Select(m => m.activeSelf));
        Assert.True(f.gm.Hud.StatusPanel!.activeSelf);
        Assert.False(f.gm.Hud.RollPanel.activeSelf);
        Assert.False(f.gm.Hud.ChoicePanel!.activeSelf);
        // Seat 2 is a bot wearing skin 5.
        Assert.Equal("BOLT", f.gm.Hud.StatusPanel.GetComponentInChildren<UiText>()!.text);
    }

    [Fact]
    public void TurnMessageSlidesInShowsOnlyItsChildAndSlidesOut()
    {
        var f = MatchFixture.Create(2);
        var block = f.gm.Hud.Messages;
        var rect = block!.GetComponent<UiRect>();
        f.gm.Hud.ShowMessage(TurnMessage.BonusTurn);
        // The block has one child for each kind of message, and BonusTurn is the second.
        Assert.Equal(new[] { false, true, false }, Enumerable.Range(0, 3).Select(i => block.transform.GetChild(i).gameObject.activeSelf));
        // By 0.85 s the block has slid in to y = -100. After another 1.5 s it has waited and is
        // back at y = 100.
        f.Seconds(0.85f);
        Assert.Equal(new Vector2(0f, -100f), rect!.anchoredPosition);
        f.Seconds(1.5f);
        Assert.Equal(new Vector2(0f, 100f), rect.anchoredPosition);
    }

    /// <summary>
    /// In mode 0 seat 0 is addressed directly and a bot goes by its skin's name, here skin 4 for
    /// seat 1. In mode 1 each seat is named by its number plus 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "YOUR TURN!")]
    [InlineData(0, 1, "TUX'S TURN")]
    [InlineData(1, 0, "PLAYER 1'S TURN")]
    [InlineData(1, 2, "PLAYER 3'S TURN")]
    public void TurnStartMessageSpeaksToThePersonOnlyOnTheirOwnTurn(int modeGame, int seat, string expected)
    {
        var f = MatchFixture.Create(3, modeGame);
        // Must be set before the message is shown, as the text is made from the seat in turn.
        f.gm.Turns.SeatInTurn = seat;
        f.gm.Hud.ShowMessage(TurnMessage.TurnStart);
        var label = f.gm.Hud.Messages!.transform.GetChild(0).gameObject.GetComponentInChildren<UiText>();
        Assert.Equal(expected, label!.text);
    }

    [Fact]
    public void SeatRowOfTheSeatInTurnStandsOutAndGetsTheLitBackground()
    {
        var f = MatchFixture.Create(4);
        var pp = f.gm.Hud.Portraits;
        // The slide is a coroutine, so nothing moves until frames run; 1.2 seconds is enough for
        // it to settle.
        pp!.StartCoroutine(pp.HandleSlideOutRow(2));
        f.Seconds(1.2f);
        var xs = pp.rowBackgrounds.Select(b => b.transform.parent!.GetComponent<UiRect>()!.anchoredPosition.X).ToArray();
        // Only row 2 leaves the common x of 112, so the slide must also leave the other rows in
        // place.
        Assert.Equal(new[] { 112f, 112f, 50f, 112f }, xs);
        Assert.Same(pp.rowBackgroundSprites[1], pp.rowBackgrounds[2].sprite);
        Assert.Same(pp.rowBackgroundSprites[0], pp.rowBackgrounds[0].sprite);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void ASeatShowsItsSkinsPortraitInItsLayoutAndOnlyFriendsHideTheLocalMarker(int modeGame, bool markerShown)
    {
        var f = MatchFixture.Create(3, modeGame);
        var pp = f.gm.Hud.Portraits;
        // Skin 7 differs from the skin 3 that the fixture gives seat 0, so the portrait can only
        // come from this call.
        f.gm.Hud.ShowSeat(0, 7);
        var rect = pp!.seatPortraitFrames[0].GetComponent<UiRect>();
        var info = pp.portraitLayouts[7];
        Assert.Equal(new Vector2(info.posX, info.posY), rect!.anchoredPosition);
        Assert.Equal(new Vector2(info.width, info.height), rect.sizeDelta);
        Assert.Same(pp.portraitsBySkin[7], pp.seatPortraitFrames[0].sprite);
        Assert.Equal(Color.white, pp.seatPortraitFrames[0].color);
        Assert.Equal(markerShown, f.gm.Hud.SeatRows!.transform.GetChild(0).GetChild(0).gameObject.activeSelf);
    }

    /// <summary>
    /// The bar shows the part of the throw time that is left: 1 - 2.5 / 10 = 0.75, and it stops at
    /// 0 when the timer passes the limit. The choice text drops the fraction, so 15 - 3.2 = 11.8
    /// reads 11, but it may go below zero: 15 - 16 reads -1.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 15f, 0f, 1f, "15")]
    [InlineData(10f, 2.5f, 15f, 3.2f, 0.75f, "11")]
    [InlineData(20f, 20f, 45f, 44.5f, 0f, "0")]
    [InlineData(10f, 12f, 15f, 16f, 0f, "-1")]
    public void TheHudShowsTheSeatsTurnMachineCountdowns(float throwLimit, float throwTimer, float choiceLimit, float choiceTimer,
        float bar, string seconds)
    {
        var f = MatchFixture.Create(2);
        var turn = new FourCorners.Game.Core.SeatTurn { ThrowLimit = throwLimit, ThrowTimer = throwTimer, ChoiceLimit = choiceLimit, ChoiceTimer = choiceTimer };
        f.gm.Hud.ShowThrowCountdown(turn);
        f.gm.Hud.ShowChoiceCountdown(turn);
        Assert.Equal(bar, f.gm.Hud.ThrowCountdown.value, 3);
        Assert.Equal(seconds, f.gm.Hud.ChoiceCountdownText.text);
    }

    [Fact]
    public void OnlyOnePanelAtTheFootOfTheColumnShowsAtATime()
    {
        var f = MatchFixture.Create(2);
        var hud = f.gm.Hud;
        // A local function, so each call reads the panels afresh, in the order status, roll,
        // choice.
        bool[] Shown() => new[] { hud.StatusPanel!.activeSelf, hud.RollPanel!.activeSelf, hud.ChoicePanel!.activeSelf };
        hud.ShowRollPanel();
        Assert.Equal(new[] { false, true, false }, Shown());
        hud.ShowChoicePanel();
        Assert.Equal(new[] { false, false, true }, Shown());
        Assert.True(hud.IsChoiceOpen);
        hud.ShowStatusPanel();
        Assert.Equal(new[] { true, false, false }, Shown());
        Assert.False(hud.IsChoiceOpen);
    }
}
