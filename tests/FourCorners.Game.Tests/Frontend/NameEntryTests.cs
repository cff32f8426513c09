/*
 * Drives the name panel of the main menu through a MenuRig and checks what ends up in the store,
 * in the menu bar and in the field. Each test builds its own rig, opens the menu as a new or a
 * returning player, then presses buttons or feeds simulated keys and steps frames so that the
 * input is handled. NamePlayer holds the name, and FirstPlayername becomes "OK" once the first-run
 * question is settled. A second rig on the same store plays the part of a later start of the game.
 */
namespace FourCorners.Game.Tests.Frontend;

public class NameEntryTests
{
    /// <summary>
    /// The lookup goes through rig.Menu, which is the static MainMenu.Instance and not something
    /// the rig owns, so it gives the panel of whichever menu is current. Call it only after
    /// OpenMenu, because the menu is dereferenced without a check.
    /// </summary>
    internal static NameEntryPanel? Creator(MenuRig rig) => rig.Menu!.panelNamePlayer!.GetComponent<NameEntryPanel>();

    /// <summary>
    /// "Ann" and "TwelveLetter" sit on the two limits, 3 and 12, and "Al" falls one short. A
    /// refusal must change nothing at all: the panel stays open, neither key is written, the bar
    /// shows no name and no click is heard.
    /// </summary>
    [Theory]
    [InlineData("Al", false)]
    [InlineData("Ann", true)]
    [InlineData("TwelveLetter", true)]
    [InlineData("", false)]
    public void A_name_of_3_to_12_characters_is_taken(string name, bool taken)
    {
        var rig = new MenuRig().OpenMenu(named: false);
        var creator = Creator(rig);
        creator!.inputField!.text = name;
        int clicks = rig.Clicks;
        // The press has to land for a refused name too, since the refusal comes from the panel's
        // own check and not from a dimmed button.
        Assert.True(rig.Press(rig.Button("ButtonSubmitName")));

        Assert.Equal(!taken, rig.Menu!.panelNamePlayer!.activeSelf);
        Assert.Equal(taken ? name : "", rig.Store.GetString("NamePlayer"));
        Assert.Equal(taken ? "OK" : "", rig.Store.GetString("FirstPlayername"));
        Assert.Equal(taken ? name : "", rig.Menu.Bar.namePlayerText!.text);
        Assert.Equal(taken ? clicks + 1 : clicks, rig.Clicks);
        // A refused name says why and leaves the typing in the field.
        Assert.Equal(taken ? NameEntryPanel.HintCaption : NameEntryPanel.RefusedCaption, creator.hintText!.text);
        if (!taken) Assert.Same(creator.inputField, rig.Engine.Ui.Focused);
    }

    [Fact]
    public void The_field_takes_no_more_than_twelve_characters_and_keeps_its_focus_after_a_refusal()
    {
        var rig = new MenuRig().OpenMenu(named: false);
        var creator = Creator(rig)!;
        Assert.True(rig.Press(creator.inputField!));
        Assert.Same(creator.inputField, rig.Engine.Ui.Focused);
        rig.Engine.Input.Type("Seventeen-letters");
        rig.Host.RunFrames(1);
        // The typed text has 17 characters; the field keeps the first 12 and drops the rest.
        Assert.Equal("Seventeen-le", creator.inputField!.text);

        // Two characters are refused, and the "x" typed next makes three, the shortest name that
        // is taken, so Enter can then submit the same field.
        creator.inputField.text = "Al";
        Assert.True(rig.Press(rig.Button("ButtonSubmitName")));
        Assert.True(rig.Menu!.panelNamePlayer!.activeSelf);
        rig.Engine.Input.Type("x");
        rig.Host.RunFrames(1);
        Assert.Equal("Alx", creator.inputField.text); // typed on without clicking the field again
        rig.Engine.Input.KeyDown(FourCorners.Engine.Key.Enter);
        rig.Host.RunFrames(2);
        Assert.Equal("Alx", rig.Store.GetString("NamePlayer"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_panel_takes_the_typing_as_it_opens_at_first_run_and_for_a_rename(bool rename)
    {
        var rig = new MenuRig().OpenMenu(named: rename);
        // At first run the panel opens by itself; a player who already has a name has to ask for
        // it.
        if (rename) Assert.True(rig.Press(rig.Button("ButtonRename")));
        var creator = Creator(rig)!;
        Assert.True(rig.Menu!.panelNamePlayer!.activeSelf);
        // Clears whatever the field opened with. It is not pressed before the typing, so the
        // letters arrive only if opening the panel gave it the focus.
        creator.inputField!.text = "";
        rig.Engine.Input.Type("Mai");
        rig.Host.RunFrames(1);
        Assert.Equal("Mai", creator.inputField.text);
        rig.Engine.Input.KeyDown(FourCorners.Engine.Key.Enter);
        rig.Host.RunFrames(2);
        Assert.Equal("Mai", rig.Store.GetString("NamePlayer"));
    }

    [Fact]
    public void A_name_typed_on_the_keyboard_is_taken()
    {
        var rig = new MenuRig().OpenMenu(named: false);
        var creator = Creator(rig);
        Assert.True(rig.Press(creator!.inputField!));
        rig.Engine.Input.Type("Mai");
        rig.Host.RunFrames(1);
        // The extra letter goes in on a frame of its own and Backspace takes it out again, which
        // leaves "Mai" to be submitted.
        rig.Engine.Input.Type("X");
        rig.Host.RunFrames(1);
        rig.Engine.Input.KeyDown(FourCorners.Engine.Key.Backspace);
        rig.Host.RunFrames(1);
        // Backspace is let go first, so that only Enter is held in the frame that submits.
        rig.Engine.Input.KeyUp(FourCorners.Engine.Key.Backspace);
        rig.Engine.Input.KeyDown(FourCorners.Engine.Key.Enter);
        rig.Host.RunFrames(1);
        Assert.Equal("Mai", rig.Store.GetString("NamePlayer"));
        Assert.False(rig.Menu!.panelNamePlayer!.activeSelf);
    }

    [Fact]
    public void Cancelling_the_first_time_gives_a_numbered_name_and_the_panel_never_opens_by_itself_again()
    {
        var rig = new MenuRig().OpenMenu(named: false);
        Assert.True(rig.Press(rig.Button("ButtonCancelName")));
        var name = rig.Store.GetString("NamePlayer");
        Assert.Matches(@"^PLAYER#\d{1,5}$", name);
        // The slice drops the seven characters of the prefix, so "PLAYER#42" gives 42. The number
        // is not padded, which is why one to five digits are accepted above.
        Assert.InRange(int.Parse(name["PLAYER#".Length..]), 0, 99999);
        Assert.Equal(name, rig.Menu!.Bar.namePlayerText!.text);
        Assert.Equal("OK", rig.Store.GetString("FirstPlayername"));

        // The new rig shares the store object, so the generated name carries over into a second
        // engine. From here on rig.Menu and again.Menu return the same static instance.
        var again = new MenuRig(rig.Store).OpenMenu();
        Assert.False(again.Menu!.panelNamePlayer!.activeSelf);

        // A rename that is cancelled keeps the name.
        again.Menu.ShowPanelNamePlayer();
        // Text in the field is only a draft until it is submitted, so cancelling must leave the
        // generated name in the store.
        Creator(again)!.inputField!.text = "Someone";
        Assert.True(again.Press(again.Button("ButtonCancelName")));
        Assert.Equal(name, again.Store.GetString("NamePlayer"));
        Assert.False(again.Menu.panelNamePlayer.activeSelf);
    }

    [Fact]
    public void Rename_opens_the_panel_on_the_first_press_and_a_new_name_is_taken()
    {
        var rig = new MenuRig();
        rig.Store.SetString("NamePlayer", "Linh");
        rig.OpenMenu();
        Assert.True(rig.Press(rig.Button("ButtonRename")));
        rig.Host.RunFrames(2);
        Assert.True(rig.Menu!.panelNamePlayer!.activeSelf);
        Assert.True(rig.Press(Creator(rig)!.inputField!));
        // The result is "Minh" and not "LinhMinh", so the old name must not stay in front of what
        // is typed.
        rig.Engine.Input.Type("Minh");
        rig.Host.RunFrames(1);
        Assert.True(rig.Press(rig.Button("ButtonSubmitName")));
        Assert.Equal("Minh", rig.Store.GetString("NamePlayer"));
        Assert.Equal("Minh", rig.Menu.Bar.namePlayerText!.text);
        Assert.False(rig.Menu.panelNamePlayer.activeSelf);
    }

    [Fact]
    public void The_menu_shows_the_stored_name()
    {
        var rig = new MenuRig();
        // Stored before the menu opens, so the bar has to pick the name up at menu start, with no
        // submit or rename involved.
        rig.Store.SetString("NamePlayer", "Linh");
        rig.Store.SetString("FirstPlayername", "OK");
        rig.OpenMenu();
        Assert.Equal("Linh", rig.Menu!.Bar.namePlayerText!.text);
        Assert.False(rig.Menu.panelNamePlayer!.activeSelf);
    }
}

/// <summary>
/// Follows control and direction characters along three ways: refused when submitted, dropped when
/// typed, and stripped for display when they are already in the store.
/// </summary>
public class NameCleaningTests
{
    private static NameEntryPanel? Creator(MenuRig rig) => NameEntryTests.Creator(rig);

    [Theory]
    [InlineData("Ann\nBob")]
    [InlineData("Tab\tName")]
    [InlineData("Bell\u0007")]
    [InlineData("\u202EevilName")] // a right-to-left override would turn the label around
    public void A_name_with_a_control_character_is_refused_and_the_typing_stays_in_the_field(string name)
    {
        var rig = new MenuRig().OpenMenu(named: false);
        var creator = Creator(rig);
        Assert.True(rig.Press(creator!.inputField!));
        // Assigning the text bypasses the filter on typed input, so it is the check at submit that
        // has to catch the character.
        creator.inputField!.text = name;
        rig.Engine.Input.KeyDown(FourCorners.Engine.Key.Enter);
        rig.Host.RunFrames(1);
        rig.Engine.Input.KeyUp(FourCorners.Engine.Key.Enter);
        rig.Host.RunFrames(1);

        Assert.True(rig.Menu!.panelNamePlayer!.activeSelf);
        Assert.Equal("", rig.Store.GetString("NamePlayer"));
        Assert.True(creator.inputField.isFocused);
        // The player goes on typing in the field.
        rig.Engine.Input.Type("x");
        rig.Host.RunFrames(1);
        Assert.EndsWith("x", creator.inputField.text);
    }

    [Fact]
    public void Control_characters_typed_or_pasted_never_enter_the_field_and_backspace_takes_a_whole_character()
    {
        var rig = new MenuRig().OpenMenu(named: false);
        var creator = Creator(rig);
        Assert.True(rig.Press(creator!.inputField!));
        // The newline and the tab are dropped and the other characters keep their order.
        rig.Engine.Input.Type("Li\n\tn😀");
        rig.Host.RunFrames(1);
        Assert.Equal("Lin😀", creator.inputField!.text);
        // The emoji is a surrogate pair, two chars in the string. One Backspace must remove both,
        // or half a pair would be left behind.
        rig.Engine.Input.KeyDown(FourCorners.Engine.Key.Backspace);
        rig.Host.RunFrames(1);
        Assert.Equal("Lin", creator.inputField.text);
    }

    /// <summary>
    /// Line breaks and tabs count as spacing: one between words becomes a space, and a run at the
    /// end is trimmed away. Other control characters vanish without a gap, so A, NUL, B, ESC, C
    /// becomes "ABC", and the direction override goes the same way.
    /// </summary>
    [Theory]
    [InlineData("Ann\nBob", "Ann Bob")]
    [InlineData("  Zoë\t\t\r\n ", "Zoë")]
    [InlineData("A\u0000B\u001bC", "ABC")]
    [InlineData("שלום\u202E", "שלום")]
    public void A_stored_name_with_control_characters_is_shown_cleaned_on_one_line(string stored, string shown)
    {
        var store = new FourCorners.Engine.InMemoryKeyValueStore();
        store.SetString("NamePlayer", stored);
        var rig = new MenuRig(store).OpenMenu();
        Assert.Equal(shown, rig.Menu!.Bar.namePlayerText!.text);
        Assert.True(rig.Menu.Bar.namePlayerText.ellipsis);
    }
}
