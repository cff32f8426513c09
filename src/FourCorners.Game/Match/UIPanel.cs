using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>A pop-up panel that can be closed; closing may lift the pause and put back the match's chosen speed.</summary>
public sealed class UIPanel : Behaviour
{
    public bool isNormalTimeScale = true;

    public void ClosePanel()
    {
        if (isNormalTimeScale) engine.MatchClock.Resume();
        gameObject.SetActive(false);
        SoundManager.Instance?.PlayClickRight();
    }
}
