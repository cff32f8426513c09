/*
 * Drives the in-match controls through a match from MatchFixture: speed, pause, leaving, pop-ups
 * and the settings. The engine's timeScale is the state they share: the chosen speed sets it,
 * pausing drops it to 0, and closing a panel has to put the chosen speed back. Buttons are pressed
 * through the engine's Ui, which answers false when something covers them, so a press also checks
 * what lies on top. Waits are in real seconds, so game time passes faster at x2 or x3 and not at
 * all in a pause. The camera test needs no match and runs on a bare engine.
 */
using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Game.Tests.Match;

public class ControlsTests
{
    private static UiButton? SpeedButton(MatchFixture f) => f.gm.Hud.SpeedButton!.GetComponent<UiButton>();
    /// <summary>
    /// The label is read from the button's third child, so the order of children in the built HUD
    /// matters here.
    /// </summary>
    private static string SpeedLabel(MatchFixture f) => f.gm.Hud.SpeedButton!.transform.GetChild(2).GetComponent<UiText>()!.text;

    [Fact]
    public void SpeedButtonCyclesThroughTimesOneTwoThree()
    {
        var f = MatchFixture.Create(2);
        f.UntilPlaying();
        Assert.Equal("X1", SpeedLabel(f));
        var seen = new List<(float, string)>();
        // Four presses, one more than there are speeds, so that the wrap from X3 to X1 and the
        // step after it are both seen.
        for (int i = 0; i < 4; i++)
        {
            Assert.True(f.engine.Ui.Press(SpeedButton(f)!));
            seen.Add((f.engine.Time.timeScale, SpeedLabel(f)));
        }
        Assert.Equal(new[] { (2f, "X2"), (3f, "X3"), (1f, "X1"), (2f, "X2") }, seen);
    }

    [Fact]
    public void PauseAtDoubleSpeedStopsTimeAndResumeRestoresItEveryTime()
    {
        var f = MatchFixture.Create(2);
        f.UntilPlaying();
        f.gm.Controls.NextSpeed();
        // A second round shows that the first pause and resume left nothing behind that would
        // change the restored speed.
        for (int round = 0; round < 2; round++)
        {
            f.gm.Controls.Pause();
            Assert.Equal(0f, f.engine.Time.timeScale);
            Assert.True(f.gm.Hud.PausePanel!.activeSelf);
            float clock = f.gm.PlaySeconds;
            // A real second passes with the time scale at 0, so PlaySeconds has to stay exactly
            // equal, not just close.
            f.Seconds(1f);
            Assert.Equal(clock, f.gm.PlaySeconds);
            var resume = f.gm.Hud.PausePanel.GetComponentsInChildren<UiButton>().First(b => b.name == "Resume");
            Assert.True(f.engine.Ui.Press(resume));
            Assert.Equal(2f, f.engine.Time.timeScale);
            Assert.False(f.gm.Hud.PausePanel.activeSelf);
            f.Frames(2);
        }
    }

    [Fact]
    public void ThePausePanelKeepsClicksOffTheControlsBehindIt()
    {
        var f = MatchFixture.Create(2);
        f.UntilPlaying();
        f.gm.Controls.Pause();
        // The press is refused because the pause panel lies over the button, and the unchanged
        // label confirms that no handler ran.
        Assert.False(f.engine.Ui.Press(SpeedButton(f)!));
        Assert.Equal("X1", SpeedLabel(f));
    }

    [Fact]
    public void ClosingAPopUpPutsBackTheMatchSpeed()
    {
        var f = MatchFixture.Create(2);
        // Two steps take the match from x1 to x3, so a panel that always put back 1 would fail the
        // check below.
        f.gm.Controls.NextSpeed();
        f.gm.Controls.NextSpeed();
        var popup = new GameObject(f.engine, "Popup").AddComponent<UIPanel>();
        // Time is stopped directly, without a hold on the match clock. Closing the panel must
        // therefore bring back the remembered speed and not whatever the scale was just before.
        f.engine.Time.timeScale = 0f;
        popup.ClosePanel();
        Assert.Equal(3f, f.engine.Time.timeScale);
        Assert.False(popup.gameObject.activeSelf);

        var keep = new GameObject(f.engine, "Popup2").AddComponent<UIPanel>();
        // With this flag off the panel leaves time alone on closing, so the 0 set below stays.
        keep.isNormalTimeScale = false;
        f.engine.Time.timeScale = 0f;
        keep.ClosePanel();
        Assert.Equal(0f, f.engine.Time.timeScale);
    }

    [Fact]
    public void FadeOfTwoSecondsEndsAfterOneRealSecondAtDoubleSpeed()
    {
        var f = MatchFixture.Create(2);
        f.engine.Time.timeScale = 2f;
        f.gm.Hud.FadeIn(2f);
        Assert.True(f.gm.Hud.FadeOverlay!.enabled);
        Assert.Equal(1f, f.gm.Hud.FadeOverlay.color.a);
        // The fade runs on game time: 0.5 real seconds at x2 is 1 of its 2 seconds, so alpha has
        // fallen from 1 to about 0.5. The range leaves room for the frame step.
        f.Seconds(0.5f);
        Assert.True(f.gm.Hud.FadeOverlay.enabled);
        Assert.InRange(f.gm.Hud.FadeOverlay.color.a, 0.45f, 0.55f);
        f.Seconds(0.5f);
        // Two spare frames let the fade finish and switch its overlay off after the full real
        // second.
        f.Frames(2);
        Assert.False(f.gm.Hud.FadeOverlay.enabled);
    }

    /// <summary>
    /// The store starts at 15 energy and a match costs 3. Leaving in Start or SearchingForPlayer
    /// gives 15 + 3 = 18, while in Playing or End the 15 stays.
    /// </summary>
    [Theory]
    [InlineData(StatusGame.Start, 18)]
    [InlineData(StatusGame.SearchingForPlayer, 18)]
    [InlineData(StatusGame.Playing, 15)]
    [InlineData(StatusGame.End, 15)]
    public void LeavingGivesTheEnergyBackOnlyBeforePlayBegins(StatusGame status, int energy)
    {
        var f = MatchFixture.Create(2, prepare: s => s.SetInt("Energy", 15));
        f.gm.statusGame = status;
        f.gm.Controls.Pause();
        f.gm.Controls.Leave();
        // The second call must change nothing: a repeated refund would show as 21 instead of 18.
        f.gm.Controls.Leave();
        Assert.Equal(energy, f.Store.GetInt("Energy"));
        // Pause had set the scale to 0, so leaving has to lift it or the menu would open with time
        // stopped.
        Assert.Equal(1f, f.engine.Time.timeScale);
        f.Frames(1);
        Assert.Equal("MainMenu", f.engine.Scenes.activeSceneName);
        Assert.Null(GameManager.Instance);
    }

    [Fact]
    public void TheExitButtonBeforePlayLeavesThroughAPress()
    {
        var f = MatchFixture.Create(2, prepare: s => s.SetInt("Energy", 12));
        // Long enough for the exit button to be pressable, yet still before play begins, so the 3
        // energy come back: 12 + 3 = 15.
        f.Seconds(2.5f);
        Assert.True(f.engine.Ui.Press(f.gm.Hud.ExitButton!.GetComponent<UiButton>()!));
        Assert.Equal(15, f.Store.GetInt("Energy"));
    }

    [Fact]
    public void ThePausePanelOpensTheSettingsInItsPlaceAndComesBackWhenTheyClose()
    {
        var f = MatchFixture.Create(2);
        f.UntilPlaying();
        f.gm.Controls.Pause();
        var settingsButton = f.gm.Hud.PausePanel!.GetComponentsInChildren<UiButton>().First(b => b.name == "Settings");
        Assert.True(f.engine.Ui.Press(settingsButton));
        var setting = f.engine.FindObjectOfType<Setting>();
        Assert.True(setting!.panel!.activeSelf);
        Assert.False(f.gm.Hud.PausePanel!.activeSelf); // nothing of it shows through the settings
        var close = setting.panel.GetComponentsInChildren<UiButton>().First(b => b.name == "ButtonCloseSetting");
        Assert.True(f.engine.Ui.Press(close));
        f.Frames(1);
        Assert.False(setting.panel.activeSelf);
        Assert.True(f.gm.Hud.PausePanel.activeSelf);
        // Time is still stopped, since closing the settings returns to the pause and does not
        // resume the match.
        Assert.Equal(0f, f.engine.Time.timeScale);
    }

    [Fact]
    public void TheMenuCameraGlidesOntoANewTargetAndStops()
    {
        var engine = new GameEngine();
        var target = new GameObject(engine, "Target");
        target.transform.position = new System.Numerics.Vector3(4f, 2f, -6f);
        target.transform.eulerAngles = new System.Numerics.Vector3(10f, 30f, 0f);
        var cam = new GameObject(engine, "Camera").AddComponent<CameraFollow>();
        cam.typeTarget = TypeTarget.ShowroomPawn;
        cam.glideTarget = target.transform;
        // The cast drops a partial frame and the + 1 makes up for it, so the run outlasts the 0.6
        // s held in maxTime.
        var host = new HeadlessHost(engine);
        // 0.7 s of glide at one fixed step per frame.
        host.RunFrames((int)(0.7f / engine.Time.fixedDeltaTime) + 1);
        Assert.True(System.Numerics.Vector3.Distance(cam.transform.position, target.transform.position) < 1e-3f);
        Assert.Equal(0.6f, cam.maxTime);
        // Moving the target after the glide has ended must not pull the camera along; it stays at
        // the old position.
        target.transform.position = new System.Numerics.Vector3(-4f, 2f, 6f);
        host.RunFrames(30);
        Assert.True(System.Numerics.Vector3.Distance(cam.transform.position, new System.Numerics.Vector3(4f, 2f, -6f)) < 1e-3f, "the glide is over until restarted");
        // Setting time4 back to 0 is what starts the glide again, this time towards the moved
        // target.
        cam.time4 = 0f;
        host.RunFrames(40);
        Assert.True(System.Numerics.Vector3.Distance(cam.transform.position, target.transform.position) < 1e-3f);
    }
}
