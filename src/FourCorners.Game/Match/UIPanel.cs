using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>A pop-up panel that can be closed; closing may put the time scale back to the match's speed.</summary>
public sealed class UIPanel : Behaviour
{
    public bool isNormalTimeScale = true;

    public void ClosePanel()
    {
        if (isNormalTimeScale) GameManager.RestoreTimeScale(engine);
        gameObject.SetActive(false);
        SoundManager.Instance?.PlayClickRight();
    }
}
