/*
 * Checks which promoted game the pop-up shows at each scene start, how the stored index moves on,
 * and which store pages open. The nested Rig builds a bare scene holding just the pop-up, and its
 * Show reloads that scene, so progress from one show to the next lives in the key-value store. A
 * recording opener collects the links instead of opening them. The last two tests use the full
 * menu from AdsMenuRig to check the same behaviour in place.
 */
using FourCorners.Engine;
using FourCorners.Game.Tests.Frontend;

namespace FourCorners.Game.Tests.Ads;

public class PopupAdsTests
{
    private sealed class Rig
    {
        public readonly GameEngine engine;
        public readonly HeadlessHost host;
        public readonly RecordingUrlOpener urls = new();
        public PopupAds popup = null!; // filled when the object is built, before any use
        private readonly List<Texture> covers;

        /// <summary>
        /// A store passed in lets a test prepare the saved index before the first show; a smaller
        /// number of games shortens the cover list to stand for a promotion that has shrunk.
        /// </summary>
        public Rig(IKeyValueStore? store = null, int games = 33)
        {
            engine = new GameEngine(new EngineOptions { Store = store ?? new InMemoryKeyValueStore(), UrlOpener = urls });
            host = new HeadlessHost(engine);
            covers = PromotedGames.CreateCovers(8);
            // The callback runs again at each load, so the popup field then points to a newly
            // built object and one kept from an earlier show is stale.
            engine.Scenes.Register("Menu", e =>
            {
                var canvas = new GameObject("Canvas");
                canvas.AddComponent<UiCanvas>();
                canvas.AddComponent<UiRect>().Stretch();
                popup = AdsSceneParts.BuildPopup(canvas.transform, covers);
                // The check keeps the removal count from going negative when more games are asked
                // for than there are covers.
                if (games < popup.listCover.Count) popup.listCover.RemoveRange(games, popup.listCover.Count - games);
            });
        }

        /// <summary>Starts the scene once and returns the game the pop-up shows.</summary>
        public int Show()
        {
            engine.Scenes.LoadNow("Menu");
            // The pop-up needs one frame after loading before its shown game is read.
            host.RunFrames(1);
            return popup.shownIdGame;
        }
    }

    [Fact]
    public void AFreshProfileShowsTheLastGameFirstThenRunsFromZeroSkippingEntry18()
    {
        var rig = new Rig();
        var shown = Enumerable.Range(0, 35).Select(_ => rig.Show()).ToList();
        // One first show of 32, then 32 entries from 0 to 32 without 18, make 33 shows; the
        // remaining two of the 35 are 0 and 1, so the list is built one longer and cut.
        var expected = new List<int> { 32 };
        expected.AddRange(Enumerable.Range(0, 33).Where(i => i != 18));
        expected.AddRange(new[] { 0, 1, 2 });
        Assert.Equal(expected.Take(35), shown);
        Assert.Equal("OK", rig.engine.Store.GetString("FirstIDGamePopupAds"));
    }

    [Fact]
    public void TheShownGamesCoverNameAndButtonBelongTogether()
    {
        var rig = new Rig();
        // The first show uses up the fresh profile's opening game, 32, so that the next one starts
        // the normal run at 0.
        rig.Show();
        int i = rig.Show(); // game 0
        Assert.Equal(0, i);
        Assert.Same(rig.popup.listCover[0], rig.popup.coverImage!.sprite);
        Assert.Equal(PromotedGames.All[0].name, rig.popup.nameGameText!.text);
        Assert.True(rig.engine.Ui.Press(rig.popup.buttonLinkToGooglePlay!));
        Assert.Equal(new[] { PromotedGames.All[0].link }, rig.urls.Opened);
    }

    [Theory]
    [InlineData(40, 10, 0, 1)]   // the list became shorter: start again at 0
    [InlineData(-3, 33, 0, 1)]   // a damaged value
    [InlineData(17, 33, 17, 19)]
    [InlineData(32, 33, 32, 0)]
    public void AStoredIndexIsShownAndAdvancedSoundly(int stored, int games, int shown, int next)
    {
        var store = new InMemoryKeyValueStore();
        // Marks the profile as already started, the state a first show leaves behind, so the
        // stored index is used and not the opening game.
        store.SetString("FirstIDGamePopupAds", "OK");
        store.SetInt("IDGamePopupAds", stored);
        var rig = new Rig(store, games);
        Assert.Equal(shown, rig.Show());
        Assert.Equal(next, store.GetInt("IDGamePopupAds"));
    }

    /// <summary>
    /// Both edges of the 33-entry table are tried from each side. The method is called directly
    /// because the button only passes the game being shown.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(32, true)]
    [InlineData(33, false)]
    public void OnlyAnIndexOfTheTableOpensAStorePage(int idGame, bool opens)
    {
        var rig = new Rig();
        rig.Show();
        rig.popup.LinkToGooglePlay(idGame);
        // The table is indexed only in the rows that expect a page, so -1 and 33 do not throw in
        // the test itself.
        Assert.Equal(opens ? new[] { PromotedGames.All[idGame].link } : Array.Empty<string>(), rig.urls.Opened);
    }

    [Fact]
    public void TheTableHas33GamesWithDistinctWebLinks()
    {
        Assert.Equal(33, PromotedGames.Count);
        Assert.Equal(33, PromotedGames.Links().Distinct().Count());
        Assert.All(PromotedGames.Links(), l => Assert.True(DesktopUrlOpener.IsWebLink(l) && l.StartsWith("https://")));
        Assert.Equal(33, PromotedGames.Names().Distinct().Count());
    }

    [Fact]
    public void TheMenusMoreGamesPanelOpensEachGamesStorePageAndAlwaysClicks()
    {
        var (rig, _) = AdsMenuRig.Create();
        AdsMenuRig.OpenAndSettle(rig);
        rig.Menu!.ShowPanelMoreGame();
        rig.Host.RunFrames(1);
        // Counted after the panel has opened, so the four further clicks are the two presses and
        // the two direct calls, including those refused for their index.
        int clicks = rig.Clicks;
        Assert.True(rig.Press(rig.Button("ButtonGame20")));
        Assert.True(rig.Press(rig.Button("ButtonGame32")));
        Assert.Equal(new[] { PromotedGames.All[20].link, PromotedGames.All[32].link }, rig.Urls.Opened);
        rig.Menu.LinkToGooglePlay(33);
        rig.Menu.LinkToGooglePlay(-1);
        Assert.Equal(2, rig.Urls.Opened.Count);
        Assert.Equal(clicks + 4, rig.Clicks);
    }

    [Fact]
    public void ThePopupShowsAtEveryMenuStartWithoutBlockingTheMenu()
    {
        var (rig, _) = AdsMenuRig.Create();
        // The menu is opened without OpenAndSettle, which would close the pop-up this test looks
        // at.
        rig.OpenMenu();
        var popup = rig.Engine.FindObjectOfType<PopupAds>();
        Assert.Equal(32, popup!.shownIdGame);
        Assert.True(popup.gameObject.activeInHierarchy);
        Assert.True(rig.Engine.Ui.CanPress(popup.buttonLinkToGooglePlay!));
        Assert.True(rig.Engine.Ui.CanPress(rig.Menu!.Play.buttonPlay));
        // Loading the menu again builds another pop-up, which is why it is looked up afresh; 0
        // follows 32 as the index wraps.
        rig.Engine.Scenes.LoadNow(MainMenuScene.Name);
        rig.Host.RunFrames(1);
        Assert.Equal(0, rig.Engine.FindObjectOfType<PopupAds>()!.shownIdGame);
    }
}
