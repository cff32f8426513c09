/*
 * Runs an AutoPlayer against a real match and checks which buttons it presses, when, and when it
 * must hold back. Setup brings a two-seat match to the playing state and returns a list to which
 * each button adds its name when clicked. Tests then open the roll or choice panel by hand, let
 * time pass and read that list. The speed and result screen tests look at the match clock and the
 * active scene instead.
 */
using FourCorners.Engine;
using FourCorners.Game;
using FourCorners.Game.Tests.Match;

namespace FourCorners.Game.Tests.Autoplay;

public class AutoPlayerTests
{
    /// <summary>
    /// An idle value of 0 makes the player act whenever it can, and 1 makes it never act, so tests
    /// use these two ends to take chance out of whether it plays. The presses list holds button
    /// object names such as "Confirm" or "ButtonRoll" in click order.
    /// </summary>
    private static (MatchFixture f, AutoPlayer player, List<string> presses) Setup(int seed, float idle, bool launchOffered = true)
    {
        var f = MatchFixture.Create(2, modeGame: 1, seed: seed);
        f.UntilPlaying();
        f.gm.Turns.CollectControllers();
        var presses = new List<string>();
        foreach (var b in new[] { f.gm.Hud.NextPawnButton, f.gm.Hud.PreviousPawnButton, f.gm.Hud.MoveButton, f.gm.Hud.LaunchButton, f.gm.Hud.RollButton })
        {
            var name = b!.name;
            b.onClick.AddListener(() => presses.Add(name));
        }
        f.gm.Hud.LaunchButton!.gameObject.SetActive(launchOffered);
        var player = new GameObject(f.engine, "AutoPlayer").AddComponent<AutoPlayer>();
        player.idleProbability = idle;
        return (f, player, presses);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void InTheChoicePanelItStepsThenConfirmsOrLaunchesOnce(int seed)
    {
        var (f, _, presses) = Setup(seed, idle: 0f);
        f.gm.Hud.ChoicePanel!.SetActive(true);
        f.Seconds(5f);
        Assert.NotEmpty(presses);
        var last = presses[^1];
        Assert.Contains(last, new[] { "Confirm", "Launch" });
        var steps = presses.Take(presses.Count - 1).ToList();
        // The player may not change direction halfway through a choice. With no steps at all both
        // checks hold on the empty list, so confirming at once is accepted too.
        Assert.True(steps.All(s => s == "Next") || steps.All(s => s == "Previous"), string.Join(",", presses));
        Assert.InRange(steps.Count, 0, 3);
    }

    /// <summary>
    /// A speed is the clock's step plus one. In row (2, 1, 1) the match starts at x3 and is brought
    /// down to x1. In row (1, 0, 2) a target of 0 asks for nothing, so the match stays at x2.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 3)]
    [InlineData(1, 3, 3)]
    [InlineData(2, 1, 1)]
    [InlineData(1, 2, 2)]
    [InlineData(1, 0, 2)]
    public void ItBringsTheMatchToTheSpeedAskedForWhateverSpeedItStartsAt(int startStep, int target, int expected)
    {
        var (f, player, _) = Setup(1, idle: 0f);
        player.targetSpeed = target;
        // Online matches start at x2 (step 1), offline ones at x1.
        f.gm.engine.MatchClock.SpeedStep = startStep;
        // Step and time scale are set together, so the player starts from a consistent speed.
        f.engine.Time.timeScale = startStep + 1;
        f.Seconds(1f);
        Assert.Equal(expected, f.gm.engine.MatchClock.SpeedStep + 1);
        Assert.Equal(expected, f.engine.Time.timeScale);
    }

    [Fact]
    public void ItNeverLaunchesWhenTheLaunchButtonIsHidden()
    {
        // Several seeds are tried because the player picks its closing press by chance, and a
        // single seed could end on Confirm even if Launch were possible.
        for (int seed = 1; seed <= 6; seed++)
        {
            var (f, _, presses) = Setup(seed, idle: 0f, launchOffered: false);
            f.gm.Hud.ChoicePanel!.SetActive(true);
            f.Seconds(4f);
            Assert.Equal("Confirm", presses[^1]);
        }
    }

    [Fact]
    public void ThePressesDependOnlyOnTheSeed()
    {
        // Plays six separate choices. The panel is closed for two frames between them, so that
        // each opening counts as a new choice.
        List<string> Run(int seed)
        {
            var (f, _, presses) = Setup(seed, idle: 0f);
            for (int i = 0; i < 6; i++)
            {
                f.gm.Hud.ChoicePanel!.SetActive(true);
                f.Seconds(3f);
                f.gm.Hud.ChoicePanel.SetActive(false);
                f.Frames(2);
            }
            return presses;
        }
        Assert.Equal(Run(11), Run(11));
        Assert.NotEqual(Run(11), Run(12));
    }

    [Fact]
    public void ItPressesTheRollButtonAfterAShortPause()
    {
        var (f, _, presses) = Setup(5, idle: 0f);
        f.gm.Hud.RollPanel!.SetActive(true);
        // Ten frames are too short for the pause to be over, so a press here would mean that the
        // player reacts instantly.
        f.Frames(10);
        Assert.Empty(presses);
        f.Seconds(1.3f);
        Assert.Contains("ButtonRoll", presses);
    }

    [Fact]
    public void WhenIdleItLeavesEverythingAlone()
    {
        var (f, player, presses) = Setup(5, idle: 1f);
        f.gm.Hud.RollPanel!.SetActive(true);
        f.Seconds(3f);
        f.gm.Hud.RollPanel.SetActive(false);
        f.gm.Hud.ChoicePanel!.SetActive(true);
        f.Seconds(3f);
        Assert.Empty(presses);
        // The player's own counter is checked as well as the listeners, so an attempted press that
        // reached no button would still show up.
        Assert.Equal(0, player.presses);
    }

    [Fact]
    public void ItLeavesBotSeatsAndCoveredButtonsAlone()
    {
        var (f, _, presses) = Setup(5, idle: 0f);
        // Only the bot flag changes here. The roll panel stays open throughout, so the same open
        // button is pressed once nothing holds the player back.
        f.controllers[0].isBot = true;
        f.gm.Hud.RollPanel!.SetActive(true);
        f.Seconds(2f);
        Assert.Empty(presses);
        f.controllers[0].isBot = false;
        f.gm.Controls.Pause();
        // Time is set running again under the pause screen. Otherwise the player could be quiet
        // merely because the clock stands still, not because the button is covered.
        f.engine.Time.timeScale = 1f;
        f.Seconds(2f);
        Assert.Empty(presses);
        f.gm.Controls.Resume();
        f.Seconds(2f);
        Assert.Contains("ButtonRoll", presses);
    }

    [Fact]
    public void OnTheResultScreenItContinuesToTheMenuWhenAsked()
    {
        var f = MatchFixture.Create(2, modeGame: 0);
        var player = AutoPlayer.InstallPersistent(f.engine, continueAfterResult: 2f);
        f.UntilPlaying();
        f.gm.statusGame = StatusGame.End;
        // The result screen is up after 2.5 seconds but the match scene is still loaded, although
        // the delay is 2 seconds. The wait is therefore not counted from the status change alone.
        // By 4 seconds the menu must be there.
        f.Seconds(2.5f);
        Assert.True(f.gm.Result.Screen!.activeSelf);
        Assert.Equal("Match", f.engine.Scenes.activeSceneName);
        f.Seconds(1.5f);
        Assert.Equal("MainMenu", f.engine.Scenes.activeSceneName);
        // A persistent player has to outlive the scene change.
        Assert.False(player.isDestroyed);
    }
}
