/*
 * Presses the menu's choice buttons for seats, rule, opponents and connection, and checks that the
 * stored values and the marks on the buttons agree. Each test builds a MenuRig, opens the menu,
 * presses through the rig and reads the rig's store; passing one store to two rigs stands for a
 * restart. Choices affect each other, so the order of presses matters: going online overwrites the
 * seat count and mode. The last test walks over the menu's buttons and uses IsInside to find the
 * panel that has to be open for each.
 */
using FourCorners.Engine;

namespace FourCorners.Game.Tests.Frontend;

public class ChoiceTests
{
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    public void Seat_buttons_store_the_seat_count_and_mark_exactly_their_own(int type, int seats)
    {
        var rig = new MenuRig().OpenMenu();
        var m = rig.Menu;
        // The array order matches type, so type 1 is the three-seat button and must store 3; the
        // last check compares all three marks, so a mark left on another button fails too.
        var buttons = new[] { m!.Choices.button2Seats, m.Choices.button3Seats, m.Choices.button4Seats };
        Assert.True(rig.Press(buttons[type]));
        Assert.Equal(seats, rig.Store.GetInt("SizeRoom"));
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == type), buttons.Select(ChoiceMark.IsOn));
    }

    [Theory]
    [InlineData(1, "International")]
    [InlineData(0, "Vietnam")]
    public void Rule_buttons_store_the_rule_and_move_the_mark(int type, string rule)
    {
        var rig = new MenuRig().OpenMenu();
        var m = rig.Menu;
        // Starts from the other rule (type 1 first sets rule 0), so the press has to change the
        // stored value and move the mark even when the wanted rule is the one a fresh menu starts
        // with.
        m!.Choices.ButtonSetRule(1 - type);
        Assert.True(rig.Press(type == 0 ? m.Choices.buttonVietnamRule : m.Choices.buttonInternationalRule));
        Assert.Equal(rule, rig.Store.GetString("Rule"));
        Assert.Equal(type == 0, ChoiceMark.IsOn(m.Choices.buttonVietnamRule));
        Assert.Equal(type == 1, ChoiceMark.IsOn(m.Choices.buttonInternationalRule));
    }

    [Fact]
    public void Friends_and_bots_are_stored_offline()
    {
        var rig = new MenuRig().OpenMenu();
        var m = rig.Menu;
        Assert.True(rig.Press(m!.Choices.buttonFriends));
        Assert.Equal(1, rig.Store.GetInt("ModeGame"));
        Assert.True(ChoiceMark.IsOn(m.Choices.buttonFriends));
        Assert.False(ChoiceMark.IsOn(m.Choices.buttonBots));
        // Going back to bots shows that 0 is written over the 1 just stored.
        Assert.True(rig.Press(m.Choices.buttonBots));
        Assert.Equal(0, rig.Store.GetInt("ModeGame"));
    }

    [Fact]
    public void Online_after_four_seats_stores_two_seats_mode_2_and_turns_both_opponent_marks_off()
    {
        var rig = new MenuRig(withOnlineScene: true).OpenMenu();
        var m = rig.Menu;
        // Four seats and friends are chosen first, so the 2 seats and mode 2 found below can only
        // come from going online, which replaces a 4 and a 1.
        rig.Press(m!.Choices.button4Seats);
        rig.Press(m.Choices.buttonFriends);
        Assert.True(rig.Press(m.Choices.buttonOnline));

        Assert.Equal("Online", rig.Store.GetString("TypeConnection"));
        Assert.Equal(2, rig.Store.GetInt("SizeRoom"));
        Assert.Equal(2, rig.Store.GetInt("ModeGame"));
        Assert.False(ChoiceMark.IsOn(m.Choices.buttonBots));
        Assert.False(ChoiceMark.IsOn(m.Choices.buttonFriends));
        Assert.Same(m.Choices.buttonGreenSprite, m.Choices.buttonOnline.GetComponent<UiImage>()!.sprite);
        Assert.True(m.Choices.nopOnline!.activeSelf);
        Assert.False(m.Choices.nopOffline!.activeSelf);
        // The seat buttons are out of reach online, so the two seats of an online match stay.
        Assert.False(rig.Engine.Ui.CanPress(m.Choices.button4Seats));

        // Bots or friends while online only click.
        int clicks = rig.Clicks;
        // The method is called directly, so what is tested is its own refusal while online: mode 2
        // stays stored and the click count goes up by exactly one.
        m.Choices.ButtonSetModeGame(1);
        Assert.Equal(2, rig.Store.GetInt("ModeGame"));
        Assert.Equal(clicks + 1, rig.Clicks);

        // Going back offline picks bots (mode 0), not the friends choice made before going online.
        Assert.True(rig.Press(m.Choices.buttonOffline));
        Assert.Equal("Offline", rig.Store.GetString("TypeConnection"));
        Assert.Equal(0, rig.Store.GetInt("ModeGame"));
        Assert.True(ChoiceMark.IsOn(m.Choices.buttonBots));
    }

    [Fact]
    public void Online_is_refused_with_a_notice_while_the_online_scene_does_not_exist()
    {
        // This rig is built without withOnlineScene, unlike the test above. Three seats are chosen
        // first because a refusal that still applied the online setup would leave 2 in SizeRoom.
        var rig = new MenuRig().OpenMenu();
        var m = rig.Menu;
        rig.Press(m!.Choices.button3Seats);
        Assert.True(rig.Press(m.Choices.buttonOnline));
        Assert.Equal("Offline", rig.Store.GetString("TypeConnection"));
        Assert.Equal(3, rig.Store.GetInt("SizeRoom"));
        Assert.True(m.panelInfo!.activeSelf);
        Assert.True(m.Choices.nopOffline!.activeSelf);
    }

    [Fact]
    public void Choices_made_are_shown_again_at_the_next_menu_start()
    {
        var store = new InMemoryKeyValueStore();
        var rig = new MenuRig(store).OpenMenu();
        rig.Press(rig.Menu!.Choices.button3Seats);
        rig.Press(rig.Menu.Choices.buttonInternationalRule);
        rig.Press(rig.Menu.Choices.buttonFriends);

        // A second rig on the same store has only the stored values to go by, so the marks below
        // must be rebuilt from them.
        var again = new MenuRig(store).OpenMenu();
        var m = again.Menu;
        Assert.True(ChoiceMark.IsOn(m!.Choices.button3Seats));
        Assert.False(ChoiceMark.IsOn(m.Choices.button2Seats));
        Assert.True(ChoiceMark.IsOn(m.Choices.buttonInternationalRule));
        Assert.True(ChoiceMark.IsOn(m.Choices.buttonFriends));
    }

    /// <summary>
    /// The rows hold unknown words, empty and zero values, and near misses: "online" and "vietnam"
    /// differ from the real values only in case, while 1 seat and mode 3 lie just outside 2 to 4
    /// and 0 to 2.
    /// </summary>
    [Theory]
    [InlineData("Sideways", 9, "Moon", 7)]
    [InlineData("", 0, "", -1)]
    [InlineData("online", 1, "vietnam", 3)]
    public void Choices_the_menu_never_writes_fall_back_to_offline_bots_two_seats_vietnam_and_are_marked(
        string connection, int seats, string rule, int mode)
    {
        var store = new InMemoryKeyValueStore();
        // The first-run values go in before the bad ones, so the bad ones are what the menu finds
        // when it opens.
        new Profile(store).WriteMenuFirstRunValues();
        store.SetString("TypeConnection", connection);
        store.SetInt("SizeRoom", seats);
        store.SetString("Rule", rule);
        store.SetInt("ModeGame", mode);

        var rig = new MenuRig(store).OpenMenu();
        var m = rig.Menu;
        Assert.Equal(("Offline", 2, "Vietnam", 0),
            (store.GetString("TypeConnection"), store.GetInt("SizeRoom"), store.GetString("Rule"), store.GetInt("ModeGame")));
        Assert.Same(m!.Choices.buttonGreenSprite, m.Choices.buttonOffline.GetComponent<UiImage>()!.sprite);
        Assert.Same(m.Choices.buttonGraySprite, m.Choices.buttonOnline.GetComponent<UiImage>()!.sprite);
        Assert.True(ChoiceMark.IsOn(m.Choices.button2Seats));
        Assert.True(ChoiceMark.IsOn(m.Choices.buttonVietnamRule));
        Assert.True(ChoiceMark.IsOn(m.Choices.buttonBots));
    }

    [Fact]
    public void Every_menu_button_clicks_except_those_that_start_a_video()
    {
        var rig = new MenuRig().OpenMenu();
        var m = rig.Menu;
        var panels = new[] { m!.panelShop, m.panelNamePlayer, m.Rating.panelRateGame, m.panelRewardNotice, m.panelInfo, m.panelMoreGame, m.panelSetting, m.Confirmations.confirmPanel!.panel, m.Guide.guidePanel!.panel };
        var silent = new HashSet<string> { "ButtonTry", "ButtonWatchAdCoin", "ButtonWatchAdEnergy", "ButtonPlay", "ButtonGuidePlay" };
        // Only root objects are searched, each with its inactive children, so buttons in closed
        // panels are found and none is listed twice.
        var all = rig.Engine.Objects.Where(o => o.transform.parent == null)
            .SelectMany(o => o.GetComponentsInChildren<UiButton>(includeInactive: true)).ToList();
        var pressed = new List<string>();
        foreach (var button in all)
        {
            // An earlier press may have opened a panel, so all are closed again and only the one
            // holding this button, if any, is opened before CanPress is asked.
            foreach (var p in panels) p!.SetActive(false);
            var home = panels.FirstOrDefault(p => button.transform.IsInside(p!.transform));
            home?.SetActive(true);
            if (silent.Contains(button.name) || !button.interactable || !rig.Engine.Ui.CanPress(button)) continue;
            if (button.name == "ButtonSubmitName") m.panelNamePlayer!.GetComponent<NameEntryPanel>()!.inputField!.text = "Tester";
            int before = rig.Clicks;
            Assert.True(rig.Press(button));
            pressed.Add(button.name);
            // One press may make more than one click, so the count only has to rise.
            Assert.True(rig.Clicks > before, $"{button.name} made no click");
        }
        // The loop skips buttons that cannot be pressed, so without this list it could pass having
        // pressed hardly any.
        foreach (var name in new[] { "ButtonSetting", "Button4Player", "ButtonOnline", "ButtonQuality3", "ButtonDeco2", "ButtonSound",
                     "ButtonSubmitName", "ButtonCancelName", "ButtonLaterRateGame", "ButtonBuyEnergy", "ButtonSkinNext" })
            Assert.Contains(name, pressed);
    }
}

internal static class TransformExtensions
{
    /// <summary>
    /// Walks from the transform itself up through its parents until the ancestor or the root is
    /// reached, so a transform counts as inside itself.
    /// </summary>
    public static bool IsInside(this Transform t, Transform ancestor)
    {
        for (var p = t; p != null; p = p.parent) if (p == ancestor) return true;
        return false;
    }
}
