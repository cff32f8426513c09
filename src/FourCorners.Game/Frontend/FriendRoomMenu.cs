using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// The menu's WITH A FRIEND panel (online side): CREATE opens a room whose code the match screen shows;
/// JOIN takes the code the friend read out (lower case and spaces are fine). Both start the match as
/// PLAY does (Energy, skin), and a code that cannot be one is refused here with the reason.
/// </summary>
public sealed class FriendRoomMenu : Behaviour
{
    public GameObject? panel;
    public UiInputField? codeField;
    public UiText? messageText;
    /// <summary>What starts the match, as the menu's PLAY does.</summary>
    public IPlayStarter? play;

    protected override void Start()
    {
        // Back in the menu: the next match is a random search unless this panel asks otherwise.
        FriendRoom.Of(engine).Clear();
        panel?.SetActive(false);
    }

    protected override void Update()
    {
        // Enter joins like the JOIN control, while nothing covers the panel (a notice above it takes the keys too).
        if (panel != null && panel.activeSelf && codeField != null && codeField.isFocused && engine.Input.GetKeyDown(Key.Enter) && engine.Ui.CanPress(codeField)) Join();
    }

    public void Open()
    {
        if (messageText != null) messageText.text = "";
        if (codeField != null) codeField.text = "";
        panel?.SetActive(true);
        SoundManager.Click();
    }

    public void Close()
    {
        panel?.SetActive(false);
        SoundManager.Click();
    }

    public void Create()
    {
        FriendRoom.Of(engine).AskCreate();
        Play();
    }

    public void Join()
    {
        var problem = FriendRoom.Of(engine).AskJoin(codeField?.text ?? "");
        if (problem != null)
        {
            if (messageText != null) messageText.text = problem.ToUpperInvariant();
            SoundManager.Click();
            return;
        }
        Play();
    }

    private void Play()
    {
        if (play == null) return;
        panel?.SetActive(false);
        play.Play();
        // Not leaving (Energy short: the shop opened): nothing stays asked for the next PLAY.
        if (!play.IsLeaving) FriendRoom.Of(engine).Clear();
    }
}
