using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>The name-entry panel: opened on first run and for renaming.</summary>
public sealed class NameEntryPanel : Behaviour
{
    public const int MinLength = 3, MaxLength = 12;

    public UiInputField? inputField;
    /// <summary>The line under the field: the length rule, red once a name was refused.</summary>
    public UiText? hintText;
    /// <summary>The menu's profile bar, which shows the name taken.</summary>
    public ProfileBar? bar;
    public static string HintCaption => MinLength + " TO " + MaxLength + " CHARACTERS";
    public static string RefusedCaption => "A NAME NEEDS " + MinLength + " TO " + MaxLength + " CHARACTERS";
    public static readonly Color HintColor = new(1f, 1f, 1f, 0.6f), RefusedColor = new(1f, 0.45f, 0.4f);

    // In the first phase of the scene start: the menu hides the panel before the second phase would run,
    // which then waited for the first RENAME press and closed the panel it had just opened.
    protected override void Awake()
    {
        if (engine.Profile.NameChosen) gameObject.SetActive(false);
    }

    /// <summary>The field takes the typing as the panel opens: a newcomer types the name without clicking the field first.</summary>
    protected override void OnEnable() => inputField?.Focus();

    /// <summary>Enter confirms like the OK control, while nothing covers the panel (a notice above it takes the keys too).</summary>
    protected override void Update()
    {
        if (engine.Input.GetKeyDown(Key.Enter) && inputField != null && engine.Ui.CanPress(inputField)) OnSubmit();
    }

    /// <summary>
    /// Takes the typed name when it has 3 to 12 characters and no control characters. Otherwise the name
    /// is not taken: the line under the field turns red and says why, and the field keeps the typing
    /// focus, so the player can go on typing at once.
    /// </summary>
    public void OnSubmit()
    {
        var name = inputField != null ? inputField.text : "";
        int length = TextFit.CharacterCount(name);
        if (length < MinLength || length > MaxLength || TextFit.HasForbidden(name) || name.Trim().Length == 0)
        {
            if (hintText != null) { hintText.text = RefusedCaption; hintText.color = RefusedColor; }
            inputField?.Focus();
            return;
        }
        if (hintText != null) { hintText.text = HintCaption; hintText.color = HintColor; }
        var profile = engine.Profile;
        profile.NameChosen = true;
        gameObject.SetActive(false);
        profile.PlayerName = name;
        ShowNameOnMenu();
        SoundManager.Instance?.PlayClickRight();
    }

    /// <summary>Without a name yet, a random "PLAYER#n" is given; a cancelled rename keeps the old name.</summary>
    public void OnCancel()
    {
        var profile = engine.Profile;
        if (!profile.NameChosen)
        {
            int n = Random.Range(0, 100000);
            profile.PlayerName = "PLAYER#" + n;
            ShowNameOnMenu();
            profile.NameChosen = true;
        }
        gameObject.SetActive(false);
        SoundManager.Instance?.PlayClickRight();
    }

    private void ShowNameOnMenu() => bar?.ShowName();
}
