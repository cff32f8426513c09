using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// The one-screen how-to-play guide. Opened from the menu's HOW TO PLAY, and offered once per profile when
/// PLAY is pressed for the first match: then it also shows a PLAY button that starts that match.
/// </summary>
public sealed class GuidePanel : Behaviour
{
    public GameObject? panel;
    public UiButton? playButton;
    public UiButton? closeButton;
    /// <summary>What PLAY does when the guide is offered before a match.</summary>
    public Action? play;

    public bool IsOpen => panel != null && panel.activeSelf;

    public void Open(bool beforeMatch)
    {
        engine.Profile.GuideOffered = true;
        playButton?.gameObject.SetActive(beforeMatch);
        panel?.SetActive(true);
        SoundManager.Instance?.PlayClickRight();
    }

    public void Close()
    {
        panel?.SetActive(false);
        SoundManager.Instance?.PlayClickRight();
    }

    public void Play()
    {
        panel?.SetActive(false);
        play?.Invoke();
    }
}
