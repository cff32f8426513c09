/*
 * Checks the look of the match by examining meshes, rendered portraits, animation states and
 * renderer settings. The first tests compare the pawn skins with each other and the detailed
 * models with the lighter ones; the later ones load a match scene, find its board, island, waters
 * and decoration by name or component, and measure them. Heights, boxes and triangle order are
 * worked out from the vertices, moved to world space where objects are compared with each other.
 * Tests that create or search objects in an engine enter its context first and hold it until they
 * end.
 */
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Game.Tests.Scenes;

/// <summary>
/// A mesh's triangles are a flat list of vertex indices, three to a triangle, which is why the
/// counts here are divided by 3 and the loops step by 3.
/// </summary>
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
                // The distance is the sum of the three channels' differences and matters only for
                // two skins of one shape. A difference of 0.05 in each channel gives 0.15 and
                // passes; 0.03 in each gives 0.09 and fails.
                var a = designs[i].body; var b = designs[j].body;
                float dist = MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b);
                Assert.True(dist > 0.12f || designs[i].shape != designs[j].shape, $"skins {i} and {j} look alike");
            }
    }

    [Fact]
    public void The_match_draws_each_skin_with_fewer_triangles_in_the_same_outline_and_colours()
    {
        int fullTotal = 0, matchTotal = 0;
        for (int skin = 0; skin < PawnLooks.Count; skin++)
        {
            var full = PawnLooks.BuildMesh(skin);
            var match = PawnLooks.BuildMesh(skin, PawnLooks.MatchDetail);
            Assert.True(match.triangles.Length < full.triangles.Length, $"skin {skin}: {match.triangles.Length / 3} of {full.triangles.Length / 3} triangles");
            // The totals count indices, not triangles; the ratio below is the same either way.
            fullTotal += full.triangles.Length; matchTotal += match.triangles.Length;
            var (fmin, fmax) = full.Bounds();
            var (mmin, mmax) = match.Bounds();
            Assert.True(Vector3.Distance(fmin, mmin) < 0.05f && Vector3.Distance(fmax, mmax) < 0.05f, $"skin {skin}: {mmin}..{mmax} against {fmin}..{fmax}");
            // Pattern, eyes and headgear keep every colour they have up close.
            Assert.Equal(full.colors!.Distinct().OrderBy(c => (c.r, c.g, c.b)), match.colors!.Distinct().OrderBy(c => (c.r, c.g, c.b)));
        }
        // The round bodies and hats lose the most; the robots' boxes keep their rounding.
        Assert.True(matchTotal < fullTotal * 0.7, $"{matchTotal / 3} of {fullTotal / 3} triangles");
    }

    [Fact]
    public void Match_pawns_use_the_lighter_models_and_the_showroom_the_full_ones()
    {
        var engine = new GameEngine();
        using var _ = EngineContext.Enter(engine);
        var inMatch = OfflineSceneParts.PawnTemplates()[0].Instantiate();
        var inShowroom = PawnTemplates.CreateAll()[0].Instantiate();
        // Counts what the instantiated pawn really draws, by its Model/Body path, so the test
        // notices a template that was given the wrong level of detail.
        static int Triangles(GameObject pawn) => pawn.transform.Find("Model")!.Find("Body")!.GetComponent<MeshRenderer>()!.mesh!.triangles.Length / 3;
        Assert.Equal(PawnLooks.BuildMesh(0, PawnLooks.MatchDetail).triangles.Length / 3, Triangles(inMatch));
        Assert.Equal(PawnLooks.BuildMesh(0).triangles.Length / 3, Triangles(inShowroom));
    }

    [Fact]
    public void Portraits_are_rendered_from_each_model_and_tell_the_skins_apart()
    {
        var portraits = MatchLook.Portraits();
        Assert.Equal(22, portraits.Count);
        var fingerprints = new HashSet<string>();
        foreach (var p in portraits)
        {
            // Counts the pixels that are more than half opaque. Their share must be between 15 and
            // 90 percent, which rules out an empty picture and a model that fills the frame.
            int opaque = 0;
            for (int y = 0; y < p.height; y++)
                for (int x = 0; x < p.width; x++)
                    if (p.GetPixel(x, y).a > 0.5f) opaque++;
            double cover = opaque / (double)(p.width * p.height);
            Assert.InRange(cover, 0.15, 0.9);
            Assert.Equal(0f, p.GetPixel(0, p.height - 1).a); // transparent ground in the corners
            // Byte arrays in a set would be compared by reference and always count as different;
            // the hash as text compares their content.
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
        // One frame runs before the integer is set, so the animator starts from its initial state
        // and has to make the change itself.
        engine.Frame(1 / 60f);
        animator!.SetInteger("animation", value);
        // Six frames at 60 a second give the animator a tenth of a second to change state. The
        // height below is read at that one instant, so new timings in the hop or move can affect
        // it.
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
        Assert.True(look.GetComponent<MeshRenderer>()!.mesh!.triangles.Length / 3 > 10000);
        // The plain tile meshes are no longer drawn; the tiles themselves are still there for the game.
        var tile = engine.FindByName("Tile 5");
        // The tile is found but its top is not rendered: game logic still needs the object, while
        // the merged board does the drawing.
        Assert.False(tile!.transform.Find("Top")!.GetComponent<MeshRenderer>()!.enabled);

        var gm = engine.FindObjectOfType<GameManager>();
        Assert.All(gm!.DestinationMarkers, m => Assert.NotNull(m.transform.Find("Arrow")));
        Assert.All(gm.SafeTileMarkers, m => Assert.Equal("SafeStar", m.GetComponent<MeshRenderer>()!.mesh!.name));

        var scenery = engine.FindObjectOfType<SceneryLink>()!.objects;
        foreach (var go in new[] { scenery!.smallDeco, scenery.bigDeco, scenery.lowWaterEffect, scenery.highWaterEffect }) Assert.NotNull(go);
        // The settings component may be absent from the scene; its links are compared only when it
        // is there.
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
        // The sea's movement rewrites the mesh, so both signs are checked: the version has to rise
        // and a sample vertex has to change height. The height is copied out first, to have
        // something to compare with after the frames.
        var waves = scenery.highWaterEffect.transform.Find("Waves")!.GetComponent<MeshRenderer>()!.mesh;
        int before = waves!.version;
        var y0 = waves.vertices[100].Y;
        for (int i = 0; i < 10; i++) engine.Frame(1 / 60f);
        Assert.True(waves.version > before);
        Assert.NotEqual(y0, waves.vertices[100].Y);
    }

    /// <summary>
    /// A surface that ignores shadows would look wrong where one ought to fall. Each triangle of
    /// such a surface is tested against the space that each caster's shadow can reach. Boxes stand
    /// in for the real outlines, so the test may object to a near miss but does not overlook a real
    /// overlap.
    /// </summary>
    [Fact]
    public void The_waters_that_draw_without_shadows_lie_where_no_casters_shadow_reaches()
    {
        var (engine, _, _) = OfflineMatchScene.Load(seats: 4, mode: 0, seed: 5);
        using var _ctx = EngineContext.Enter(engine);
        engine.Frame(1 / 60f);
        var scenery = engine.FindObjectOfType<SceneryLink>()!.objects!;
        // The moving water is off in a fresh profile, and inactive objects are filtered out below,
        // so it has to be switched on to be tested.
        scenery.highWaterEffect!.SetActive(true);
        engine.Frame(1 / 60f);
        var sun = engine.FindObjectOfType<Light>()!;
        var down = Vector3.Normalize(sun.transform.forward);
        // This also guards the division by -down.Y further down: a level or rising light would
        // give an endless or negative reach.
        Assert.True(down.Y < -0.2f, "the sun shines from above");

        var renderers = engine.FindObjectsOfType<MeshRenderer>().Where(r => r.enabled && r.gameObject.activeInHierarchy && r.mesh != null && r.material != null).ToList();
        // Unlit and transparent materials are left out of the casters even when their renderer has
        // castShadows set.
        var casters = renderers.Where(r => r.castShadows && !r.material!.unlit && !r.material.transparent).ToList();
        var dry = renderers.Where(r => !r.receiveShadows).ToList();
        // These names make sure that the lists hold what the test is about; with an empty list the
        // loops below would pass without checking anything.
        Assert.Contains(dry, r => r.gameObject.name == "Sea");
        Assert.Contains(dry, r => r.gameObject.name == "Surf");
        Assert.Contains(casters, r => r.gameObject.name == "BoardLook");
        Assert.DoesNotContain(dry, r => r.gameObject.name is "Island" or "BoardLook" or "Floor");

        foreach (var r in dry)
        {
            var m = r.mesh!;
            var world = r.transform.localToWorldMatrix;
            for (int t = 0; t + 2 < m.triangles.Length; t += 3)
            {
                var a = Vector3.Transform(m.vertices[m.triangles[t]], world);
                var b = Vector3.Transform(m.vertices[m.triangles[t + 1]], world);
                var c = Vector3.Transform(m.vertices[m.triangles[t + 2]], world);
                var min = Vector3.Min(a, Vector3.Min(b, c)); var max = Vector3.Max(a, Vector3.Max(b, c));
                foreach (var caster in casters)
                {
                    // The caster's box swept along the light down to the triangle's lowest point covers every
                    // place its shadow can fall at that height or above.
                    var (cmin, cmax) = WorldBox(caster);
                    // How far to follow the light from the caster's top down to the triangle's
                    // lowest point. With the top at 3, the point at 1 and down.Y at -0.8, that is
                    // 2 / 0.8 = 2.5. It is 0 when the triangle lies above the caster.
                    float drop = Math.Max(0f, cmax.Y - min.Y) / -down.Y;
                    var reach = down * drop;
                    var smin = Vector3.Min(cmin, cmin + reach); var smax = Vector3.Max(cmax, cmax + reach);
                    // The last condition spares triangles at or above the caster's top, which
                    // light from above cannot put in its shadow.
                    bool overlaps = max.X > smin.X && min.X < smax.X && max.Z > smin.Z && min.Z < smax.Z && min.Y < cmax.Y;
                    Assert.False(overlaps, $"{caster.gameObject.name}'s shadow can fall on {r.gameObject.name}, which draws without shadows");
                }
            }
        }
    }

    [Theory]
    [InlineData(1280, 720, 4)]
    [InlineData(2520, 1080, 2)]
    [InlineData(1024, 768, 3)]
    public void The_sea_fills_the_match_view_so_no_sky_is_drawn_through_the_intro_and_after(int width, int height, int seats)
    {
        var (engine, host, gm) = OfflineMatchScene.Load(seats, mode: 0, seed: 4, width: width, height: height);
        using var _ctx = EngineContext.Enter(engine);
        var camera = engine.FindObjectOfType<Camera>()!;
        // A missing ground cover makes the call null, and null == true is false, so it counts as
        // sky showing.
        bool Hidden() => camera.groundCover?.HidesSky(camera.transform.position, camera.transform.rotation, camera.fieldOfView,
            width / (float)height, camera.farClipPlane) == true;
        host.RunFrames(1);
        Assert.NotNull(camera.groundCover);
        int introFrames = 0;
        // The check runs before every frame of the intro, so a gap during the camera's movement is
        // found, not only one in its end position.
        for (; introFrames < 60 * 6 && gm.statusGame != StatusGame.Playing; introFrames++) { Assert.True(Hidden(), $"frame {introFrames}"); host.RunFrames(1); }
        // The upper bound is one below the loop's limit, so a match that never reaches Playing
        // fails here. The lower bound makes sure there was an intro to look at.
        Assert.InRange(introFrames, 60 * 2, 60 * 6 - 1);
        host.RunFrames(60);
        Assert.True(Hidden());
    }

    [Fact]
    public void The_grass_lies_clear_below_the_boards_felt_so_the_felt_is_what_shows()
    {
        // Level with the felt, the grass beneath won the depth test in stripes, or wholly at the lower levels.
        var (engine, _, _) = OfflineMatchScene.Load(seats: 4, mode: 0, seed: 5);
        using var _ctx = EngineContext.Enter(engine);
        var island = engine.FindByName("Island")!.GetComponent<MeshRenderer>()!;
        var look = engine.FindByName("BoardLook")!.GetComponent<MeshRenderer>()!;
        var m = look.mesh!;
        // Only heights go through this matrix; the faces' directions are taken in the mesh's own
        // space, which assumes that the board is not tilted. A triangle without area gives a NaN
        // normal, fails the comparison and drops out.
        var toWorld = look.transform.localToWorldMatrix;
        // The felt's top: the lowest upward face of the board's look (tiles, bases and frame stand on it).
        float felt = Enumerable.Range(0, m.triangles.Length / 3)
            .Select(t => (a: m.vertices[m.triangles[t * 3]], b: m.vertices[m.triangles[t * 3 + 1]], c: m.vertices[m.triangles[t * 3 + 2]]))
            .Where(t => Vector3.Normalize(Vector3.Cross(t.b - t.a, t.c - t.a)).Y > 0.99f)
            .Min(t => Vector3.Transform(t.a, toWorld).Y);
        // The island's highest vertex anywhere, not just beneath the board, so a raised spot
        // elsewhere on the grass counts too.
        float grass = island.mesh!.vertices.Max(v => Vector3.Transform(v, island.transform.localToWorldMatrix).Y);
        Assert.True(grass < felt - 0.02f, $"grass top {grass} against the felt at {felt}");
    }

    [Fact]
    public void The_ground_meshes_seen_from_above_draw_their_highest_triangles_first()
    {
        // Drawn in that order the grass hides the beach's top under it, and tiles the felt, before those are shaded.
        var (engine, _, _) = OfflineMatchScene.Load(seats: 4, mode: 0, seed: 5);
        using var _ctx = EngineContext.Enter(engine);
        var scenery = engine.FindObjectOfType<SceneryLink>()!.objects!;
        var meshes = new[]
        {
            engine.FindByName("Island")!.GetComponent<MeshRenderer>()!.mesh!,
            engine.FindByName("BoardLook")!.GetComponent<MeshRenderer>()!.mesh!,
            scenery.smallDeco!.GetComponent<MeshRenderer>()!.mesh!,
            scenery.bigDeco!.GetComponent<MeshRenderer>()!.mesh!,
        };
        foreach (var m in meshes)
        {
            // One mean height per triangle, in index order, which is the order of drawing within
            // the mesh.
            var heights = Enumerable.Range(0, m.triangles.Length / 3)
                .Select(t => (m.vertices[m.triangles[t * 3]].Y + m.vertices[m.triangles[t * 3 + 1]].Y + m.vertices[m.triangles[t * 3 + 2]].Y) / 3f).ToList();
            Assert.True(heights.Count > 100, m.name);
            // Each triangle is paired with the next, giving its index where the height rises by
            // more than the tolerance and -1 elsewhere. Heights 3, 2, 2.5 give -1, 1, so the
            // message names triangle 2. With no rise the result is -1.
            int firstRise = heights.Zip(heights.Skip(1)).Select((p, i) => p.Second > p.First + 1e-4f ? i : -1).FirstOrDefault(i => i >= 0, -1);
            Assert.True(firstRise < 0, $"{m.name}: triangle {firstRise + 1} lies higher than the one before it");
        }
    }

    /// <summary>
    /// The shadow mesh serves as the full list of the board's triangles, and the drawn mesh must be
    /// that list without the faces that point straight down.
    /// </summary>
    [Fact]
    public void The_merged_board_draws_everything_it_replaced_but_the_bottoms_it_rests_on_and_casts_all_of_it()
    {
        var (engine, _, _) = OfflineMatchScene.Load(seats: 4, mode: 0, seed: 5);
        using var _ctx = EngineContext.Enter(engine);
        var look = engine.FindByName("BoardLook")!.GetComponent<MeshRenderer>()!;
        var view = look.mesh!;
        var shadow = look.shadowMesh!;
        Assert.True(look.castShadows);
        // A corner is its position, normal and colour as text, so triangles can be compared whole
        // even though the two meshes may number their vertices differently.
        static string Corner(Mesh m, int i) => $"{m.vertices[i]} {m.normals![i]} {m.colors![i]}";
        static IEnumerable<(string corners, bool down)> Triangles(Mesh m) => Enumerable.Range(0, m.triangles.Length / 3).Select(t =>
        {
            int a = m.triangles[t * 3], b = m.triangles[t * 3 + 1], c = m.triangles[t * 3 + 2];
            var face = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]);
            // The length test keeps triangles with almost no area from being normalised; they
            // count as not facing down and so must be drawn.
            return ($"{Corner(m, a)} | {Corner(m, b)} | {Corner(m, c)}", face.LengthSquared() > 1e-20f && Vector3.Normalize(face).Y < -0.99f);
        });
        var all = Triangles(shadow).ToList();
        // The tiles, bases, spots, totems and frame of the board are all in it: thousands of triangles.
        Assert.True(all.Count > 12000, $"{all.Count} triangles");
        var drawn = Triangles(view).ToList();
        Assert.DoesNotContain(drawn, t => t.down);
        // Sequences are compared, so the order of the triangles has to match as well as their
        // content.
        Assert.Equal(all.Where(t => !t.down).Select(t => t.corners), drawn.Select(t => t.corners));
        Assert.Contains(all, t => t.down);
        // Fewer vertices than triangles: the solids' seams are shared.
        Assert.True(view.vertices.Length < drawn.Count, $"{view.vertices.Length} vertices for {drawn.Count} triangles");
    }

    [Fact]
    public void The_trays_walls_are_one_draw_that_shows_each_walls_box_and_each_wall_keeps_its_collider()
    {
        var engine = new GameEngine();
        using var _ = EngineContext.Enter(engine);
        DiceTrayBuilder.Build(null, new Vector3(3, 0, 2));
        var tray = engine.FindByName(DiceTrayBuilder.TrayName)!.transform;
        var walls = tray.Find(DiceTrayBuilder.WallsName)!.GetComponent<MeshRenderer>()!;
        Assert.Null(walls.GetComponent<Collider>());
        var corners = walls.mesh!.vertices.Select(v => Vector3.Transform(v, walls.transform.localToWorldMatrix)).ToList();
        // The walls stay separate objects for physics, each with its collider and no renderer,
        // while the joined mesh alone is drawn.
        foreach (var name in new[] { "WallRight", "WallLeft", "WallFront", "WallBack" })
        {
            var wall = tray.Find(name)!;
            Assert.Null(wall.GetComponent<MeshRenderer>());
            var collider = wall.GetComponent<BoxCollider>()!;
            // The collider is as high as the lid, but the drawn box below uses WallHeight.
            Assert.Equal(DiceTrayBuilder.LidHeight, collider.size.Y);
            // The drawn box: the collider's footprint, from the floor up to the wall's height.
            var half = new Vector3(collider.size.X, DiceTrayBuilder.WallHeight, collider.size.Z) / 2f;
            for (int i = 0; i < 8; i++)
            {
                // The three lowest bits of i choose the side on x, y and z, so 0 to 7 visit all
                // eight corners: i = 5 is +x, -y, +z. The wall's position is taken as the centre
                // of the drawn box.
                var corner = wall.position + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                Assert.Contains(corners, c => Vector3.Distance(c, corner) < 1e-4f);
            }
        }
        // Four walls of 24 vertices, four for each of a box's six faces, make 96, so the mesh
        // holds nothing besides the walls.
        Assert.Equal(4 * 24, corners.Count);
    }

    /// <summary>
    /// Moves the eight corners of the mesh's own box to world space and takes the box around them.
    /// For a rotated object this can be larger than the mesh, which only makes the shadow test
    /// stricter.
    /// </summary>
    private static (Vector3 min, Vector3 max) WorldBox(MeshRenderer r)
    {
        var (lmin, lmax) = r.mesh!.Bounds();
        var world = r.transform.localToWorldMatrix;
        // Starting from the opposite extremes lets the first corner set both ends.
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(new Vector3((i & 1) == 0 ? lmin.X : lmax.X, (i & 2) == 0 ? lmin.Y : lmax.Y, (i & 4) == 0 ? lmin.Z : lmax.Z), world);
            min = Vector3.Min(min, p); max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
