using System.Numerics;
using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Game.Tests.Scenes;

public class MatchLookTests
{
    [Fact]
    public void The_22_skins_differ_in_outline_and_headgear_and_colour()
    {
        var designs = Enumerable.Range(0, PawnLooks.Count).Select(PawnLooks.Design).ToList();
        Assert.Equal(22, designs.Select(d => (d.shape, d.hat)).Distinct().Count());
        Assert.Equal(22, designs.Select(d => d.name).Distinct().Count());
        // Two skins of one shape never share a body colour either.
        for (int i = 0; i < 22; i++)
            for (int j = i + 1; j < 22; j++)
            {
                var a = designs[i].body; var b = designs[j].body;
                float dist = MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b);
                Assert.True(dist > 0.12f || designs[i].shape != designs[j].shape, $"skins {i} and {j} look alike");
            }
    }

    [Fact]
    public void Portraits_are_rendered_from_each_model_and_tell_the_skins_apart()
    {
        var portraits = MatchLook.Portraits();
        Assert.Equal(22, portraits.Count);
        var fingerprints = new HashSet<string>();
        foreach (var p in portraits)
        {
            int opaque = 0;
            for (int y = 0; y < p.height; y++)
                for (int x = 0; x < p.width; x++)
                    if (p.GetPixel(x, y).a > 0.5f) opaque++;
            double cover = opaque / (double)(p.width * p.height);
            Assert.InRange(cover, 0.15, 0.9);
            Assert.Equal(0f, p.GetPixel(0, p.height - 1).a); // transparent ground in the corners
            fingerprints.Add(Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(p.pixels)));
        }
        Assert.Equal(22, fingerprints.Count);
        // Rendering is deterministic: the same skin gives the same picture.
        Assert.Equal(portraits[5].pixels, PawnPortraits.Render(5).pixels);
    }

    [Theory]
    [InlineData(0, PawnModelRig.Idle)]
    [InlineData(1, PawnModelRig.Landing)]
    [InlineData(2, PawnModelRig.TurnIntro)]
    [InlineData(3, PawnModelRig.Moving)]
    public void The_model_animation_follows_the_animation_integer(int value, string state)
    {
        var engine = new GameEngine();
        using var _ = EngineContext.Enter(engine);
        var pawn = PawnTemplates.CreateAll()[3].Instantiate();
        var model = pawn.transform.Find("Model");
        var animator = model!.GetComponent<Animator>();
        engine.Frame(1 / 60f);
        animator!.SetInteger("animation", value);
        for (int i = 0; i < 6; i++) engine.Frame(1 / 60f);
        Assert.True(animator.IsInState(state), $"expected {state}, in {animator.currentState}");
        var body = model.Find("Body");
        if (value == 2 || value == 3) Assert.True(body!.localPosition.Y > 0.01f, "the pawn leaves the ground when hopping or moving");
    }

    [Fact]
    public void Match_scene_has_its_dressed_board_decoration_and_waters_switched_by_the_settings()
    {
        var engine = new GameEngine();
        using var _ = EngineContext.Enter(engine);
        GameBootstrap.Install(engine);
        engine.Scenes.LoadNow(GameplayOfflineScene.Name);
        engine.Frame(1 / 60f);

        var look = engine.FindByName("BoardLook");
        Assert.NotNull(look);
        Assert.True(look.GetComponent<MeshRenderer>()!.mesh!.vertices.Length > 10000);
        // The plain tile meshes are no longer drawn; the tiles themselves are still there for the game.
        var tile = engine.FindByName("Tile 5");
        Assert.False(tile!.transform.Find("Top")!.GetComponent<MeshRenderer>()!.enabled);

        var gm = engine.FindObjectOfType<GameManager>();
        Assert.All(gm!.DestinationMarkers, m => Assert.NotNull(m.transform.Find("Arrow")));
        Assert.All(gm.SafeTileMarkers, m => Assert.Equal("SafeStar", m.GetComponent<MeshRenderer>()!.mesh!.name));

        var scenery = engine.FindObjectOfType<SceneryLink>()!.objects;
        foreach (var go in new[] { scenery!.smallDeco, scenery.bigDeco, scenery.lowWaterEffect, scenery.highWaterEffect }) Assert.NotNull(go);
        var setting = engine.FindObjectsOfType<Setting>().FirstOrDefault();
        if (setting != null)
        {
            Assert.Same(scenery.smallDeco, setting.smallDeco);
            Assert.Same(scenery.highWaterEffect, setting.highWaterEffect);
        }
        // Fresh profile: small decoration and the calm water.
        Assert.True(scenery.smallDeco!.activeSelf);
        Assert.False(scenery.bigDeco!.activeSelf);
        Assert.True(scenery.lowWaterEffect!.activeSelf);
        Assert.False(scenery.highWaterEffect!.activeSelf);

        // The moving sea really moves when it is shown.
        scenery.highWaterEffect.SetActive(true);
        var waves = scenery.highWaterEffect.transform.Find("Waves")!.GetComponent<MeshRenderer>()!.mesh;
        int before = waves!.version;
        var y0 = waves.vertices[100].Y;
        for (int i = 0; i < 10; i++) engine.Frame(1 / 60f);
        Assert.True(waves.version > before);
        Assert.NotEqual(y0, waves.vertices[100].Y);
    }
}
