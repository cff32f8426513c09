using System.Collections;
using FourCorners.Engine;

namespace FourCorners.Game;

// Owner: match flow. Game speed, pause, resume, leaving the match and the fade-in.
public sealed partial class GameManager
{
    private bool isLeaving;

    /// <summary>The speed button: x1, x2, x3 and round again.</summary>
    public void SpeedTime()
    {
        Clock.NextSpeed();
        var label = SpeedLabel();
        if (label != null) label.text = "X" + Clock.Speed;
        SoundManager.Instance?.PlayClickRight();
    }

    private UiText? SpeedLabel()
    {
        if (speedTimeUI == null || speedTimeUI.transform.childCount < 3) return null;
        return speedTimeUI.transform.GetChild(2).GetComponent<UiText>();
    }

    public void PauseGame()
    {
        SoundManager.Instance?.PlayClickRight();
        panelPauseAndSettingGame?.SetActive(true);
        if (statusNetwork == StatusNetwork.Offline) Clock.Hold(ClockHold.PausePanel);
    }

    public void ResumeGame()
    {
        SoundManager.Instance?.PlayClickRight();
        panelPauseAndSettingGame?.SetActive(false);
        StartCoroutine(ReturnTimeScaleNormal());
    }

    /// <summary>Lifts the pause: the match clock goes back to the chosen speed (x1 where no match runs).</summary>
    public IEnumerator ReturnTimeScaleNormal()
    {
        Clock.Resume();
        yield return null;
    }

    /// <summary>Leaves the match for the main menu; before play has begun the 3 energy paid are given back.</summary>
    public void ExitGame()
    {
        // A second press before the menu has loaded must not refund twice.
        if (isLeaving) return;
        isLeaving = true;
        SoundManager.Instance?.PlayClickRight();
        engine.Scenes.LoadScene("MainMenu");
        if (statusNetwork == StatusNetwork.Online) LeaveOnlineMatch();
        if (!energySettled && (statusGame == StatusGame.Nothing || statusGame == StatusGame.SearchingForPlayer || statusGame == StatusGame.Start))
            engine.Profile.Energy += 3;
        ShowInterstitialAd();
        StartCoroutine(ReturnTimeScaleNormal());
    }

    /// <summary>Fades the scene in from black over <paramref name="time"/> seconds of game time.</summary>
    public void FadeInScene(float time) => StartCoroutine(HandleFadeInScene(time));

    public IEnumerator HandleFadeInScene(float time)
    {
        if (fadeOverlay == null) yield break;
        fadeOverlay.gameObject.SetActive(true);
        fadeOverlay.enabled = true;
        fadeOverlay.color = new Color(0f, 0f, 0f, 1f);
        float elapsed = 0f;
        while (fadeOverlay.color.a > 0f)
        {
            elapsed += Time.deltaTime;
            float alpha = time > 0f ? Ease.Lerp(1f, 0f, elapsed / time) : 0f;
            fadeOverlay.color = new Color(0f, 0f, 0f, alpha);
            if (alpha <= 0f) break;
            yield return null;
        }
        fadeOverlay.enabled = false;
    }

    // The ad manager's hooks: the ads code implements them in its own part of this class when present.
    partial void OnPreloadAds();
    partial void OnShowInterstitialAd();
    partial void OnShowRewardAdNormal();

    private void PreloadAds() => OnPreloadAds();
    private void ShowInterstitialAd() => OnShowInterstitialAd();
    private void ShowRewardAdNormal() => OnShowRewardAdNormal();
}
