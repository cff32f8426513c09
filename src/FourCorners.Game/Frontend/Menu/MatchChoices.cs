using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// The menu's match choices: offline or online, bots or friends, two to four seats, the rule. Each press is
/// stored at once and its marks shown; nothing is kept here but the buttons.
/// </summary>
public sealed class MatchChoices
{
    private readonly GameEngine engine;
    private readonly Profile profile;
    private readonly IMenuPanels panels;

    public UiButton button2Seats = null!, button3Seats = null!, button4Seats = null!; // filled when the menu is built, before any use
    public UiButton buttonBots = null!, buttonFriends = null!; // filled when the menu is built, before any use
    public Texture buttonGraySprite = null!, buttonGreenSprite = null!; // filled when the menu is built, before any use
    public UiButton buttonOnline = null!, buttonOffline = null!; // filled when the menu is built, before any use
    public UiButton buttonVietnamRule = null!, buttonInternationalRule = null!; // filled when the menu is built, before any use
    public GameObject? nopOnline, nopOffline;

    public MatchChoices(GameEngine engine, IMenuPanels panels)
    {
        this.engine = engine;
        profile = engine.Profile;
        this.panels = panels;
    }

    /// <summary>
    /// A connection, seat count, rule or mode the menu could never have written (a damaged or hand-edited
    /// profile) goes back to its first-run value, so the marks show what Play will use instead of no mark
    /// at all and a connection choice with neither look.
    /// </summary>
    public void RepairStored()
    {
        string connection = profile.Connection;
        if (connection != "Offline" && connection != "Online")
        {
            engine.Log.Warning($"Stored connection '{connection}' is unknown; using Offline.");
            profile.Connection = Profile.OfflineConnection;
        }
        MatchSettings.ReadAndRepair(profile, engine.Log);
    }

    public void ShowAll()
    {
        ShowConnectionLook();
        ShowModeMarks();
        ShowSeatMarks(profile.Seats);
        ShowRuleMarks();
    }

    public void ButtonOffline()
    {
        profile.Connection = Profile.OfflineConnection;
        ShowConnectionLook();
        profile.Mode = Profile.ModeBots;
        ShowModeMarks();
        SoundManager.Click();
    }

    public void ButtonOnline()
    {
        if (!engine.Scenes.Exists(MainMenu.SceneOnline))
        {
            // Nothing is stored, so the menu stays on offline play.
            panels.ShowInfo("ONLINE PLAY IS NOT AVAILABLE IN THIS BUILD");
            SoundManager.Click();
            return;
        }
        profile.Connection = Profile.OnlineConnection;
        ShowConnectionLook();
        profile.Seats = 2;
        profile.Mode = Profile.ModeOnline;
        ShowModeMarks();
        SoundManager.Click();
    }

    /// <summary>0, 1 or 2 for 2, 3 or 4 seats.</summary>
    public void ButtonSetSeatCount(int type)
    {
        profile.Seats = type + 2;
        if (type >= 0 && type <= 2) ShowSeatMarks(type + 2);
        SoundManager.Click();
    }

    /// <summary>0 for "Vietnam", 1 for "International".</summary>
    public void ButtonSetRule(int type)
    {
        if (type == 0) profile.Rule = Profile.VietnamRule;
        else if (type == 1) profile.Rule = Profile.InternationalRule;
        ShowRuleMarks();
        SoundManager.Click();
    }

    /// <summary>0 for bots, 1 for friends; only while offline play is chosen.</summary>
    public void ButtonSetModeGame(int type)
    {
        if (profile.Connection == Profile.OfflineConnection && (type == 0 || type == 1))
        {
            profile.Mode = type;
            ShowModeMarks();
        }
        SoundManager.Click();
    }

    private void ShowConnectionLook()
    {
        bool offline = profile.Connection == Profile.OfflineConnection;
        bool online = profile.Connection == Profile.OnlineConnection;
        if (!offline && !online) return;
        SetSprite(buttonOnline, online ? buttonGreenSprite : buttonGraySprite);
        SetSprite(buttonOffline, offline ? buttonGreenSprite : buttonGraySprite);
        nopOffline?.SetActive(offline);
        nopOnline?.SetActive(online);
    }

    private static void SetSprite(UiButton button, Texture sprite)
    {
        var image = button?.GetComponent<UiImage>();
        if (image != null) image.sprite = sprite;
    }

    private void ShowModeMarks()
    {
        int mode = profile.Mode;
        ChoiceMark.Set(buttonBots, mode == 0);
        ChoiceMark.Set(buttonFriends, mode == 1);
    }

    private void ShowSeatMarks(int seats)
    {
        ChoiceMark.Set(button2Seats, seats == 2);
        ChoiceMark.Set(button3Seats, seats == 3);
        ChoiceMark.Set(button4Seats, seats == 4);
    }

    private void ShowRuleMarks()
    {
        bool international = profile.IsInternationalRule;
        ChoiceMark.Set(buttonVietnamRule, !international);
        ChoiceMark.Set(buttonInternationalRule, international);
    }
}
