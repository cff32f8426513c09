/*
 * Builds a small match for the tests of this namespace and steps it frame by frame on a headless
 * host. Create fills the store first and then loads the Match scene, whose loader calls Build to
 * make the controller, HUD, camera and seats. The order matters, because the match reads its
 * settings from the store when it starts. Tests then advance it with Frames, Seconds or
 * UntilPlaying and look at the public fields.
 */
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Game.Tests.Match;

/// <summary>
/// A match controller with the real HUD and camera, and seats whose tables and seat controllers the test
/// makes itself (no board, no pawns on it). The pawns' own behaviour is switched off, so only the
/// controller acts.
/// </summary>
internal sealed class MatchFixture
{
    public GameEngine engine = null!; // Create fills these three
    public HeadlessHost host = null!;
    public GameManager gm = null!;
    /// <summary>
    /// Filled in step with tables, so the same index is the same seat in both.
    /// </summary>
    public readonly List<SeatController> controllers = new();
    public readonly List<Table> tables = new();
    /// <summary>
    /// Receives each line the match recorder writes, in order.
    /// </summary>
    public readonly List<string> record = new();

    public IKeyValueStore Store => engine.Store;

    public static MatchFixture Create(int seats, int modeGame = 0, int[]? pointsBySeat = null, Action<IKeyValueStore>? prepare = null, int seed = 7)
    {
        var f = new MatchFixture();
        f.engine = new GameEngine(new EngineOptions { Seed = seed });
        f.host = new HeadlessHost(f.engine);
        var store = f.engine.Store;
        store.SetInt("SizeRoom", seats);
        store.SetInt("ModeGame", modeGame);
        store.SetString("Rule", "Vietnam");
        // Runs after the defaults and before the scene loads, so a test can overwrite any stored
        // value and the match will start from it.
        prepare?.Invoke(store);
        GameBootstrap.InstallSoundManager(f.engine);
        // Set before the load so that recording covers the match from its start. Each Create
        // replaces the current recorder, so lines then go to the newest fixture.
        MatchRecorder.Current = new MatchRecorder(f.record.Add, 1);
        // A nearly empty menu, there only so that leaving the match has a scene to go to.
        f.engine.Scenes.Register("MainMenu", e => _ = new GameObject(e, "Menu"));
        f.engine.Scenes.Register("Match", e => f.Build(seats, modeGame, pointsBySeat!));
        f.engine.Scenes.LoadNow("Match");
        return f;
    }

    private void Build(int seats, int modeGame, int[] pointsBySeat)
    {
        var go = new GameObject("GameManager");
        gm = go.AddComponent<GameManager>();
        var colors = BoardBuilder.SeatColors.ToList();
        var portraits = Enumerable.Range(0, 22).Select(k => new Texture($"P{k}", 4, 4)).ToList();
        MatchHudBuilder.Build(gm, colors, portraits);
        gm.cameraFollow = MatchCamera.Build(System.Numerics.Vector3.Zero, 15f, new System.Numerics.Vector3(0f, 0f, -10f));
        // An invalid count gets two seats here, the same fallback the match uses, while the raw
        // value stays in the store for the match to repair.
        int validSeats = MatchSettings.IsValidSizeRoom(seats) ? seats : 2;
        for (int s = 0; s < validSeats; s++)
        {
            var t = new GameObject($"Table{s}").AddComponent<Table>();
            // With two seats the second one takes table 2, the corner opposite table 0. Otherwise
            // table and seat numbers agree.
            t.idTable = validSeats == 2 && s == 1 ? 2 : s;
            // A missing or short points array leaves the remaining seats at 0.
            t.point = pointsBySeat != null && s < pointsBySeat.Length ? pointsBySeat[s] : 0;
            tables.Add(t);
            var c = new GameObject($"Controller{s}").AddComponent<SeatController>();
            c.enabled = false;
            t.seat = c;
            c.seatNumber = s;
            c.table = t;
            // Tests rely on this offset when they expect a bot's name: seat 1 wears skin 4 and
            // seat 2 skin 5.
            c.idSkin = s + 3;
            c.isLocalSeat = s == 0;
            // Only mode 0 has bots. In the other modes the remaining seats are people, though seat
            // 0 alone is local.
            c.isBot = s != 0 && modeGame == 0;
            controllers.Add(c);
        }
    }

    public void Frames(int n) => host.RunFrames(n);

    /// <summary>
    /// Game time advances by this amount times the current time scale, so it stands still during a
    /// pause.
    /// </summary>
    public void Seconds(float realSeconds) => host.RunSeconds(realSeconds);

    /// <summary>Runs until the intro flight and the HUD slide-in are over and play has begun.</summary>
    public void UntilPlaying()
    {
        // Gives up after 1200 frames, so a match that never starts fails with a message and does
        // not hang the run.
        Assert.True(host.RunUntil(() => gm.statusGame == StatusGame.Playing, 60 * 20), "play never began");
    }

    public static GameObject Child(GameObject go, int i) => go.transform.GetChild(i).gameObject;
}
