using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// The small panel that names a granted reward ("30 ENERGY"). It registers itself the first time its
/// object is switched on and hides at once; callers then SetName and show the panel.
/// </summary>
public sealed class RewardNotice : Behaviour
{
    public static RewardNotice? Instance
    {
        get => Singleton<RewardNotice>.Instance;
        set => Singleton<RewardNotice>.Instance = value;
    }

    public UiText? nameText;

    protected override void Awake()
    {
        Instance = this;
        gameObject.SetActive(false);
    }

    /// <summary>Shows the reward's name between double quotes.</summary>
    public void SetName(string name)
    {
        if (nameText != null) nameText.text = "\"" + name + "\"";
    }

    /// <summary>Handler of the panel's close control.</summary>
    public void Close()
    {
        gameObject.SetActive(false);
        SoundManager.Instance?.PlayClickRight();
    }
}
