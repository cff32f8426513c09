/*
 * Checks the yes/no question that comes before spending in the menu and before leaving a match in
 * play. The menu tests start from RichMenu, press a buy button through the rig and compare the
 * stored values before and after the answer. The match tests reach the question from the pause
 * panel or the settings and answer it through LeaveMatchGuard. A price that cannot be met leads to
 * the shop instead of a question, and with confirmations turned off the purchase or the exit
 * happens at the first press.
 */
using FourCorners.Engine;
using FourCorners.Game;
using FourCorners.Game.Tests.Frontend;

namespace FourCorners.Game.Tests.Newcomer;

public class ConfirmationTests
{
    /// <summary>
    /// The balances cover any single purchase tried here: 20000 of 25000 gold, or 100 or 50 of 160
    /// diamonds. Refresh comes last, so the menu takes in the values written straight to the store.
    /// </summary>
    private static MenuRig RichMenu()
    {
        var rig = new MenuRig().OpenMenu();
        rig.Store.SetInt("Gold", 25000);
        rig.Store.SetInt("Diamond", 160);
        rig.Store.SetInt("Energy", 9);
        // Skin 2 may be bought with Gold or Diamond.
        rig.Store.SetInt("IDSkinBody", 2);
        rig.Refresh();
        return rig;
    }

    /// <summary>
    /// Copies the store into a new dictionary, so writes made later do not alter a copy taken
    /// earlier. The cast ties this helper to the in-memory store.
    /// </summary>
    private static Dictionary<string, object> Profile(MenuRig rig) => ((InMemoryKeyValueStore)rig.Store).Snapshot.ToDictionary(kv => kv.Key, kv => kv.Value);

    /// <summary>
    /// The energy button sits on the shop panel, which has to be open before the press; the skin
    /// buttons are pressed from the menu itself.
    /// </summary>
    private static void OpenShopIfNeeded(MenuRig rig, string button)
    {
        if (button == "ButtonBuyEnergy") rig.Menu!.ShowPanelShop();
    }

    [Theory]
    [InlineData("ButtonBuyGold", "SPEND 20000 GOLD?")]
    [InlineData("ButtonBuyDiamond", "SPEND 100 DIAMOND?")]
    [InlineData("ButtonBuyEnergy", "SPEND 50 DIAMOND?")]
    public void APurchaseAsksFirstAndNoLeavesTheProfileAsItWas(string button, string question)
    {
        var rig = RichMenu();
        OpenShopIfNeeded(rig, button);
        // Taken after the shop has been opened, so anything that opening it might write is not
        // mistaken for part of a purchase.
        var before = Profile(rig);
        Assert.True(rig.Press(rig.Button(button)));
        var confirm = rig.Menu!.Confirmations.confirmPanel!;
        Assert.True(confirm.IsOpen);
        Assert.Equal(question, confirm.questionText!.text);
        Assert.Equal(before, Profile(rig));
        // The question covers the menu: Play and the other buy button cannot be pressed behind it.
        Assert.False(rig.Engine.Ui.CanPress(rig.Menu.Play.buttonPlay));

        Assert.True(rig.Press(confirm.noButton!));
        Assert.False(confirm.IsOpen);
        Assert.Equal(before, Profile(rig));
        // A refresh after NO must not complete the purchase late, so the profile is compared once
        // more.
        rig.Refresh();
        Assert.Equal(before, Profile(rig));
    }

    /// <summary>
    /// The amounts follow from RichMenu: 25000 - 20000 = 5000 gold, 160 - 100 = 60 diamonds for the
    /// skin, and 160 - 50 = 110 diamonds for energy. The currency that was not used keeps its
    /// balance.
    /// </summary>
    [Theory]
    [InlineData("ButtonBuyGold", "Gold", 5000, "Diamond", 160)]
    [InlineData("ButtonBuyDiamond", "Gold", 25000, "Diamond", 60)]
    [InlineData("ButtonBuyEnergy", "Gold", 25000, "Diamond", 110)]
    public void YesMakesThePurchaseOnce(string button, string keyA, int a, string keyB, int b)
    {
        var rig = RichMenu();
        OpenShopIfNeeded(rig, button);
        Assert.True(rig.Press(rig.Button(button)));
        Assert.True(rig.Press(rig.Menu!.Confirmations.confirmPanel!.yesButton!));
        Assert.Equal(a, rig.Store.GetInt(keyA));
        Assert.Equal(b, rig.Store.GetInt(keyB));
        // Buying energy adds 30, from 9 to 39, and must not unlock the skin; the two skin
        // purchases do the reverse.
        Assert.Equal(button == "ButtonBuyEnergy" ? 39 : 9, rig.Store.GetInt("Energy"));
        Assert.Equal(button != "ButtonBuyEnergy", rig.Store.IsOk("SkinBody2"));
        Assert.False(rig.Menu.Confirmations.confirmPanel.IsOpen);
    }

    [Fact]
    public void APurchaseThatCannotBePaidOpensTheShopWithoutAsking()
    {
        var rig = RichMenu();
        // One gold below the price of 20000 is the boundary case: the shop opens, no question
        // appears and nothing is taken.
        rig.Store.SetInt("Gold", 19999);
        Assert.True(rig.Press(rig.Button("ButtonBuyGold")));
        Assert.False(rig.Menu!.Confirmations.confirmPanel!.IsOpen);
        Assert.True(rig.Menu.panelShop!.activeSelf);
        Assert.Equal(19999, rig.Store.GetInt("Gold"));
    }

    /// <summary>
    /// Each row puts one balance below its price: 19999 of 20000 gold, 50 of 100 diamonds, 2 of 3
    /// energy. The same amount must still be there afterwards, as a refused payment takes nothing.
    /// </summary>
    [Theory]
    [InlineData("ButtonBuyGold", "Gold", 19999, "THE SKIN COSTS 20000 GOLD, YOU HAVE 19999. A VIDEO GIVES 1000.")]
    [InlineData("ButtonBuyDiamond", "Diamond", 50, "THE SKIN COSTS 100 DIAMOND, YOU HAVE 50. TRY! LENDS IT AFTER A VIDEO.")]
    [InlineData("ButtonPlay", "Energy", 2, "A MATCH COSTS 3 ENERGY, YOU HAVE 2.")]
    public void TheShopOpenedByAShortfallSaysWhatIsShortAndItsOwnButtonShowsItsOffer(string button, string key, int have, string line)
    {
        var rig = RichMenu();
        rig.Store.SetInt(key, have);
        if (button == "ButtonPlay") rig.Store.SetInt("IDSkinBody", 0); // an owned skin: PLAY is lit
        rig.Refresh();
        Assert.True(rig.Press(rig.Button(button)));
        var menu = rig.Menu!;
        Assert.True(menu.panelShop!.activeSelf);
        Assert.Equal(line, menu.shopText!.text);
        Assert.Equal(have, rig.Store.GetInt(key));

        // Opening the shop by its own button has to replace the shortfall text, or the player
        // would go on reading about a shortage that no longer matters.
        menu.ClosePanel(menu.panelShop);
        rig.Host.RunFrames(1);
        Assert.True(rig.Press(rig.Button("ButtonShop")));
        Assert.Equal(MainMenu.ShopCaption, menu.shopText.text);
    }

    [Fact]
    public void TurnedOffInSettingsAPurchaseHappensAtOnceAndTheChoiceIsKept()
    {
        var rig = RichMenu();
        rig.Menu!.ShowPanelSetting();
        rig.Host.RunFrames(1);
        var toggle = rig.Button("ButtonConfirmCosts");
        // The switch and the stored key run opposite ways: IsOn means the menu asks, and switching
        // it off stores OK under SkipConfirmations.
        Assert.True(toggle.GetComponent<PreferenceSwitch>()!.IsOn);
        Assert.True(rig.Press(toggle));
        Assert.Equal("OK", rig.Store.GetString("SkipConfirmations"));
        rig.Setting!.ClosePanel();

        Assert.True(rig.Press(rig.Button("ButtonBuyDiamond")));
        Assert.False(rig.Menu.Confirmations.confirmPanel!.IsOpen);
        Assert.Equal(60, rig.Store.GetInt("Diamond"));

        // The next time the menu opens the switch still shows OFF.
        rig.Engine.Scenes.LoadNow(MainMenuScene.Name);
        rig.Host.RunSeconds(2.2f);
        rig.Menu.ShowPanelSetting();
        rig.Host.RunFrames(1);
        // The switch is looked up again after the scene reload, so its state comes from what was
        // stored and not from the earlier object.
        Assert.False(rig.Button("ButtonConfirmCosts").GetComponent<PreferenceSwitch>()!.IsOn);
        Assert.True(rig.Button("ButtonConfirmCosts").transform.Find("SwitchOff")!.gameObject.activeSelf);
    }

    [Fact]
    public void LeavingAMatchInPlayAsksAndNoKeepsPlayingWhereItWas()
    {
        // A known energy of 12 makes any refund or charge visible. It must still be 12 after
        // leaving, since a match left during play gives nothing back.
        var f = Match.MatchFixture.Create(2, prepare: s => s.SetInt("Energy", 12));
        f.UntilPlaying();
        var guard = f.engine.FindObjectOfType<LeaveMatchGuard>()!;
        f.gm.Controls.Pause();
        Assert.Equal(0f, f.engine.Time.timeScale);
        var leave = f.engine.FindObjectsOfType<UiButton>().First(b => b.name == "Leave");
        Assert.True(f.engine.Ui.Press(leave));
        f.Frames(1);
        Assert.True(guard.confirm!.IsOpen);
        Assert.Equal("LEAVE THE MATCH?", guard.confirm.questionText!.text);
        Assert.True(f.engine.Ui.Press(guard.confirm.noButton!));
        f.Frames(2);
        Assert.Equal("Match", f.engine.Scenes.activeSceneName);
        Assert.Equal(StatusGame.Playing, f.gm.statusGame);
        // Still paused, as before the question.
        Assert.Equal(0f, f.engine.Time.timeScale);
        Assert.Equal(12, f.Store.GetInt("Energy"));

        // The settings' EXIT MATCH asks too, and YES leaves.
        f.gm.Controls.Resume();
        f.Frames(1);
        Assert.Equal(1f, f.engine.Time.timeScale);
        var setting = f.engine.FindObjectOfType<Setting>()!;
        setting.panel!.SetActive(true);
        Assert.True(f.engine.Ui.Press(setting.exitGameButton!.GetComponent<UiButton>()!));
        f.Frames(1);
        Assert.True(guard.confirm.IsOpen);
        // The match was running again before this press, so the stopped time comes from the
        // question itself, unlike in the pause panel case above.
        Assert.Equal(0f, f.engine.Time.timeScale);
        Assert.True(f.engine.Ui.Press(guard.confirm.yesButton!));
        f.Frames(2);
        Assert.Equal("MainMenu", f.engine.Scenes.activeSceneName);
        Assert.Equal(12, f.Store.GetInt("Energy"));
        // The question had stopped time, and YES must set the scale back to 1, or the menu would
        // come up frozen.
        Assert.Equal(1f, f.engine.Time.timeScale);
    }

    [Fact]
    public void LeavingBeforePlayOrWithConfirmationsOffGoesAtOnce()
    {
        var early = Match.MatchFixture.Create(2, prepare: s => s.SetInt("Energy", 12));
        early.Seconds(2.5f);
        // Play has not begun after 2.5 s, so the exit button leaves without asking and the 3
        // energy of the match come back: 12 + 3 = 15.
        Assert.True(early.engine.Ui.Press(early.gm.Hud.ExitButton!.GetComponent<UiButton>()!));
        early.Frames(1);
        Assert.Equal("MainMenu", early.engine.Scenes.activeSceneName);
        Assert.Equal(15, early.Store.GetInt("Energy"));

        // This match is in play and paused like the one that asks, but AskBeforeSpending is false,
        // so a single press on Leave reaches the menu.
        var off = Match.MatchFixture.Create(2, prepare: s => new Profile(s).AskBeforeSpending = false);
        off.UntilPlaying();
        off.gm.Controls.Pause();
        Assert.True(off.engine.Ui.Press(off.engine.FindObjectsOfType<UiButton>().First(b => b.name == "Leave")));
        off.Frames(1);
        Assert.Equal("MainMenu", off.engine.Scenes.activeSceneName);
    }
}
