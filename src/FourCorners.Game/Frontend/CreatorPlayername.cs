using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>The name-entry panel: opened on first run and for renaming.</summary>
public sealed class CreatorPlayername : Behaviour
{
    public const int MinLength = 3, MaxLength = 12;

    public UiInputField inputField;

    // In the first phase of the scene start: the menu hides the panel before the second phase would run,
    // which then waited for the first RENAME press and closed the panel it had just opened.
    protected override void Awake()
    {
        if (engine.Store.IsOk("FirstPlayername")) gameObject.SetActive(false);
    }

    /// <summary>Enter confirms like the OK control.</summary>
    protected override void Update()
    {
        if (engine.Input.GetKeyDown(Key.Enter)) OnSubmit();
    }

    /// <summary>Takes the typed name when it has 3 to 12 characters; otherwise nothing happens.</summary>
    public void OnSubmit()
    {
        var name = inputField != null ? inputField.text : "";
        if (name.Length < MinLength || name.Length > MaxLength) return;
        var store = engine.Store;
        store.SetFlag("FirstPlayername", true);
        gameObject.SetActive(false);
        store.SetString("NamePlayer", name);
        ShowNameOnMenu();
        SoundManager.Instance?.PlayClickRight();
    }

    /// <summary>Without a name yet, a random "PLAYER#n" is given; a cancelled rename keeps the old name.</summary>
    public void OnCancel()
    {
        var store = engine.Store;
        if (!store.IsOk("FirstPlayername"))
        {
            int n = Random.Range(0, 100000);
            store.SetString("NamePlayer", "PLAYER#" + n);
            ShowNameOnMenu();
            store.SetFlag("FirstPlayername", true);
        }
        gameObject.SetActive(false);
        SoundManager.Instance?.PlayClickRight();
    }

    private void ShowNameOnMenu()
    {
        var label = MainMenu.Instance?.namePlayerText;
        if (label != null) label.text = engine.Store.GetString("NamePlayer");
    }
}
