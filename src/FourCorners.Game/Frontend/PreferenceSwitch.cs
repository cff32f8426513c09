using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>An ON/OFF switch of the settings panel for one of the player's preferences; it shows the stored value whenever it is shown.</summary>
public sealed class PreferenceSwitch : Behaviour
{
    public GameObject? onLook;
    public GameObject? offLook;
    /// <summary>Reads and writes the preference in this engine's profile.</summary>
    public Func<Profile, bool>? read;
    public Action<Profile, bool>? write;

    public bool IsOn => read != null && read(engine.Profile);

    protected override void OnEnable() => ShowLook();

    protected override void Start() => ShowLook();

    public void Toggle()
    {
        if (read == null || write == null) return;
        var preferences = engine.Profile;
        write(preferences, !read(preferences));
        ShowLook();
        SoundManager.Instance?.PlayClickRight();
    }

    private void ShowLook()
    {
        bool on = IsOn;
        onLook?.SetActive(on);
        offLook?.SetActive(!on);
    }
}
