/*
 * Checks when a new player is offered the guide and what the guide holds. NewPlayer brings up a
 * menu whose profile still has the offer open; PLAY then shows the guide instead of starting, and
 * the guide's own PLAY pays 3 energy and goes on to the match. The offer is made once, is left out
 * for a player with finished matches, and survives a PLAY that lacks energy. The last test reads
 * the panel's text and samples its pictures.
 */
using FourCorners.Engine;
using FourCorners.Game;
using FourCorners.Game.Tests.Frontend;

namespace FourCorners.Game.Tests.Newcomer;

public class GuideTests
{
    /// <summary>A menu for a player who has a name but has never played.</summary>
    private static MenuRig NewPlayer()
    {
        var rig = new MenuRig();
        // Cleared before the scene is loaded, so the menu comes up with the offer still open.
        rig.Engine.Profile.GuideOffered = false;
        rig.Engine.Scenes.LoadNow(MainMenuScene.Name);
        rig.Host.RunSeconds(2.2f);
        // Closed so that the tests can go on to press the menu's own buttons.
        rig.Menu!.ClosePanel(rig.Menu.panelNamePlayer!);
        rig.Host.RunFrames(1);
        return rig;
    }

    [Fact]
    public void TheFirstPlayOffersTheGuideAndItsPlayStartsTheMatch()
    {
        var rig = NewPlayer();
        int energy = rig.Store.GetInt("Energy");
        Assert.True(rig.Press(rig.Menu!.Play.buttonPlay));
        var guide = rig.Menu.Guide.guidePanel!;
        Assert.True(guide.IsOpen);
        Assert.True(guide.playButton!.gameObject.activeSelf);
        Assert.Equal(energy, rig.Store.GetInt("Energy"));
        // The wait shows that PLAY did not also start a delayed change of scene behind the guide.
        rig.Host.RunSeconds(3f);
        Assert.Equal(MainMenuScene.Name, rig.Scene);

        Assert.True(rig.Press(guide.playButton));
        Assert.Equal(energy - 3, rig.Store.GetInt("Energy"));
        // The energy is gone right after the press, but the scene changes later and has to be
        // waited for.
        Assert.True(rig.Host.RunUntil(() => rig.Scene == MainMenu.SceneOffline, 200));
    }

    [Fact]
    public void TheGuideIsOfferedOnceEvenWhenClosedAndComesBackFromTheMenu()
    {
        var rig = NewPlayer();
        Assert.True(rig.Press(rig.Menu!.Play.buttonPlay));
        Assert.True(rig.Press(rig.Menu.Guide.guidePanel!.closeButton!));
        Assert.False(rig.Menu.Guide.guidePanel.IsOpen);
        Assert.Equal(MainMenuScene.Name, rig.Scene);

        // The next PLAY goes straight to the match; HOW TO PLAY still opens the guide, without PLAY.
        Assert.True(rig.Press(rig.Button("ButtonHowToPlay")));
        Assert.True(rig.Menu.Guide.guidePanel.IsOpen);
        Assert.False(rig.Menu.Guide.guidePanel.playButton!.gameObject.activeSelf);
        // An open guide covers the menu, so no match can be started behind it.
        Assert.False(rig.Engine.Ui.CanPress(rig.Menu.Play.buttonPlay));
        Assert.True(rig.Press(rig.Menu.Guide.guidePanel.closeButton!));
        int energy = rig.Store.GetInt("Energy");
        Assert.True(rig.Press(rig.Menu.Play.buttonPlay));
        // The energy drops at this one press, which shows that no second offer came in between.
        Assert.Equal(energy - 3, rig.Store.GetInt("Energy"));
    }

    [Fact]
    public void APlayThatCannotStartDoesNotUseUpTheOffer()
    {
        var rig = NewPlayer();
        // One energy short of the 3 a match costs, so PLAY leads to the shop. The offer has to
        // stay open, because the player has not seen the guide yet.
        rig.Store.SetInt("Energy", 2);
        Assert.True(rig.Press(rig.Menu!.Play.buttonPlay));
        Assert.True(rig.Menu.panelShop!.activeSelf);
        Assert.False(rig.Menu.Guide.guidePanel!.IsOpen);
        Assert.False(rig.Engine.Profile.GuideOffered);
    }

    [Fact]
    public void APlayerWhoHasFinishedMatchesIsNotOfferedTheGuide()
    {
        var rig = NewPlayer();
        // GuideOffered is still false here, so the finished matches alone must hold the guide
        // back.
        rig.Engine.Profile.SecondPlaces = 3;
        int energy = rig.Store.GetInt("Energy");
        Assert.True(rig.Press(rig.Menu!.Play.buttonPlay!));
        Assert.False(rig.Menu!.Guide.guidePanel!.IsOpen);
        Assert.Equal(energy - 3, rig.Store.GetInt("Energy"));
    }

    [Fact]
    public void TheGuideCoversTheGoalRollChoiceCapturesAndBothRulesWithAPictureEach()
    {
        var rig = NewPlayer();
        rig.Menu!.Guide.ShowGuide();
        var panel = rig.Menu.Guide.guidePanel!.panel!;
        var text = string.Join("\n", panel.GetComponentsInChildren<UiText>().Select(t => t.text));
        // The texts are joined first, so a word may stand anywhere in the guide, but in capitals
        // as written. The 10 and 15 seconds are the throw and choice limits, and the guide has to
        // change with them.
        foreach (var words in new[] { "GOAL", "ROLL", "10 SECONDS", "15 SECONDS", "MOVE", "LAUNCH", "CAPTURE", "SAFE", "VIETNAM", "INTERNATIONAL", "JUMP", "EXACT" })
            Assert.Contains(words, text);

        var pictures = panel.GetComponentsInChildren<UiImage>().Where(i => i.name == "Picture").Select(i => i.sprite!).ToList();
        Assert.Equal(6, pictures.Count);
        // The count alone would accept one picture used six times; the distinct names rule that
        // out.
        Assert.Equal(6, pictures.Select(p => p.name).Distinct().Count());
        foreach (var picture in pictures)
        {
            // Drawn: more than the plain ground colour.
            var colours = new HashSet<(byte, byte, byte)>();
            for (int y = 0; y < picture.height; y += 3)
                for (int x = 0; x < picture.width; x += 3)
                {
                    var c = picture.GetPixel(x, y);
                    // Multiplying by 8 and dropping the fraction merges close shades: 0.50 and
                    // 0.55 both become 4. Five different results are needed, so a blank picture or
                    // one with a couple of colours fails.
                    colours.Add(((byte)(c.r * 8), (byte)(c.g * 8), (byte)(c.b * 8)));
                }
            Assert.True(colours.Count >= 5, $"{picture.name} shows {colours.Count} colours");
        }
    }
}
