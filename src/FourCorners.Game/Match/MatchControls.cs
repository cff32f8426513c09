using System.Collections;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// The person's controls of the match as a whole: the speed button (x1, x2, x3), pause and resume (through
/// the engine's match clock, which remembers the chosen speed), and leaving for the main menu with the
/// Energy given back before play has begun.
/// </summary>
public sealed class MatchControls
{
    private readonly GameManager gm;
    private bool isLeaving;

    public MatchControls(GameManager gm) => this.gm = gm;

    private MatchClock Clock => gm.engine.MatchClock;

    /// <summary>This match's Energy has been given back or kept for good (an online match that failed or ended without a result): leaving does not give it back again.</summary>
    internal bool EnergySettled { get; set; }

    /// <summary>The speed button: x1, x2, x3 and round again.</summary>
    public void NextSpeed()
    {
        Clock.NextSpeed();
        gm.Hud.ShowSpeed(Clock.Speed);
        SoundManager.Instance?.PlayClickRight();
    }

    public void Pause()
    {
        SoundManager.Instance?.PlayClickRight();
        gm.Hud.PausePanel?.SetActive(true);
        if (gm.statusNetwork == StatusNetwork.Offline) Clock.Hold(ClockHold.PausePanel);
    }

    public void Resume()
    {
        SoundManager.Instance?.PlayClickRight();
        gm.Hud.PausePanel?.SetActive(false);
        gm.StartCoroutine(ReturnToChosenSpeed());
    }

    /// <summary>Lifts the pause: the match clock goes back to the chosen speed (x1 where no match runs).</summary>
    private IEnumerator ReturnToChosenSpeed()
    {
        Clock.Resume();
        yield return null;
    }

    /// <summary>Leaves the match for the main menu; before play has begun the 3 energy paid are given back.</summary>
    public void Leave()
    {
        // A second press before the menu has loaded must not refund twice.
        if (isLeaving) return;
        isLeaving = true;
        SoundManager.Instance?.PlayClickRight();
        gm.engine.Scenes.LoadScene("MainMenu");
        if (gm.statusNetwork == StatusNetwork.Online) gm.Online.Leave();
        var status = gm.statusGame;
        if (!EnergySettled && (status == StatusGame.Nothing || status == StatusGame.SearchingForPlayer || status == StatusGame.Start))
            gm.engine.Profile.Energy += 3;
        gm.Ads.ShowInterstitial();
        gm.StartCoroutine(ReturnToChosenSpeed());
    }
}
