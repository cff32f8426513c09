/*
 * Times whole engine frames over one populated scene and prints the results in microseconds. Run
 * builds and warms the scene, then has Measure time three kinds of frame in turn, so that the cost
 * of a fixed step comes out as a difference of medians. The rounds share one engine: scene state
 * carries over from each to the next, and fixedDeltaTime must be set before the Measure call that
 * relies on it. The nested behaviours supply the load, since their callbacks and coroutines run
 * inside engine.Frame.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Bench;

/// <summary>
/// Cost of the engine's frame and fixed step for a match-sized scene of about 150 objects: 56 ring
/// tiles and 24 lane tiles, 4 tables with 5 pawns each and their home spots, a die, a camera, and a HUD
/// canvas of about 30 widgets, with behaviours doing what the game's do (per-frame checks, fixed-step
/// motion, timed sequences, an animator, a label rewritten each frame).
/// </summary>
public static class EngineBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 20000;
        var engine = BuildScene(out int objectCount);
        Console.WriteLine($"scene: {objectCount} objects, {engine.BehaviourCount} behaviours");

        // Warm up long enough for the JIT to settle on optimised code for every path measured below.
        for (int i = 0; i < 6000; i++) FrameAndDrawList(engine, i % 3 == 0 ? 0.2f : 1f / 60f);

        // Three kinds of frame, measured in interleaved rounds so a busy machine weighs on all alike:
        // frames with no fixed step due (the per-frame part alone), frames that each run ten fixed steps
        // (the difference is ten fixed steps' worth), and ordinary 60 Hz frames (0.83 fixed steps on average).
        var frameOnly = new List<double>();
        var tenSteps = new List<double>();
        var typical = new List<double>();
        const int rounds = 10;
        for (int r = 0; r < rounds; r++)
        {
            // At a million seconds per step, the 33 s of game time in a default round (2000 frames
            // at 1/60 s) come nowhere near one step. The default has to be put back before the
            // next two calls, or they would measure frames without steps too.
            engine.Time.fixedDeltaTime = 1e6f;
            frameOnly.AddRange(Measure(engine, frames / rounds, 1f / 60f));
            engine.Time.fixedDeltaTime = GameTime.DefaultFixedDeltaTime;
            // These frames cost more, so there are a quarter as many: a default round takes 2000,
            // 500 and 2000 samples. The division rounds down, so frames must be at least 40 for
            // this list to get any.
            tenSteps.AddRange(Measure(engine, frames / 4 / rounds, 0.2f));
            typical.AddRange(Measure(engine, frames / rounds, 1f / 60f));
        }

        // The per-frame part is in both medians and cancels out. With medians of 300 us and 100
        // us, a step costs (300 - 100) / 10 = 20 us. The divisor has to match the number of steps
        // that fit in the 0.2 s frames above.
        double perFixed = (Stats.Median(tenSteps) - Stats.Median(frameOnly)) / 10.0;
        Console.WriteLine($"frame without fixed steps: {Stats.Describe(frameOnly, "us")}");
        Console.WriteLine($"frame with 10 fixed steps: {Stats.Describe(tenSteps, "us")}");
        Console.WriteLine($"fixed step (derived from medians): {perFixed:0.000} us");
        Console.WriteLine($"typical 60 Hz frame: {Stats.Describe(typical, "us")}");
        // 16666.7 is a 60 Hz frame in microseconds (1,000,000 / 60), so a median of 250 us prints
        // as 1.50%.
        Console.WriteLine($"budget used at 60 Hz: {Stats.Median(typical) / 16666.7 * 100:0.00}% of a 16.7 ms frame");
        return 0;
    }

    private static void FrameAndDrawList(GameEngine engine, float dt)
    {
        engine.Frame(dt);
        engine.Ui.CollectDrawList(); // what the window host asks for before drawing
    }

    private static List<double> Measure(GameEngine engine, int frames, float dt)
    {
        var samples = new List<double>(frames);
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            // Only the frame and its draw list fall between Restart and Stop; storing the sample
            // is left out of the time.
            sw.Restart();
            FrameAndDrawList(engine, dt);
            sw.Stop();
            samples.Add(sw.Elapsed.TotalMicroseconds);
        }
        return samples;
    }

    private static GameEngine BuildScene(out int objectCount)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 7 });
        engine.Scenes.Register("Bench", e =>
        {
            var board = new GameObject("Board");
            for (int i = 0; i < 56; i++)
            {
                var tile = new GameObject("Tile" + i, board.transform).AddComponent<BenchTile>();
                // Lays the 56 tiles out in 4 rows of 14: tile 20 gets x = 20 % 14 = 6 and z = 20 /
                // 14 = 1.
                tile.transform.localPosition = new Vector3(i % 14, 0, i / 14);
                tile.id = i;
            }
            for (int t = 0; t < 4; t++)
            {
                var table = new GameObject("Table" + t, board.transform);
                table.AddComponent<BenchTable>().idTable = t;
                for (int l = 0; l < 6; l++) new GameObject("Lane" + l, table.transform).AddComponent<BenchTile>().id = 100 + l;
                for (int h = 0; h < 4; h++) _ = new GameObject("Home" + h, table.transform);
                for (int p = 0; p < 5; p++)
                {
                    var pawn = new GameObject($"Pawn{t}_{p}", table.transform).AddComponent<BenchPawn>();
                    pawn.pawnNumber = p;
                    // 6.28 is close to a full turn in radians, so the sine ends its one-second
                    // clip about where it began and the loop shows no jump. The scale swings
                    // between 0.95 and 1.05.
                    pawn.gameObject.AddComponent<Animator>().AddState(new AnimationClip("Idle", 1f,
                        (o, time) => o.transform.localScale = new Vector3(1f + 0.05f * MathF.Sin(time * 6.28f)), loop: true), isDefault: true);
                }
            }
            new GameObject("Die").AddComponent<BenchDie>();
            new GameObject("Camera").AddComponent<BenchCamera>();

            var canvas = new GameObject("Hud");
            canvas.AddComponent<UiCanvas>();
            canvas.AddComponent<UiRect>().Stretch();
            var hud = canvas.AddComponent<BenchHud>();
            for (int i = 0; i < 10; i++)
            {
                var panel = new GameObject("Panel" + i, canvas.transform);
                panel.AddComponent<UiRect>().Anchor(0.1f * i, 0.9f).sizeDelta = new Vector2(120, 60);
                panel.AddComponent<UiImage>().color = new Color(0, 0, 0, 0.5f);
                var label = new GameObject("Label", panel.transform);
                label.AddComponent<UiRect>().Stretch();
                // BenchHud gets its labels from here, one per panel, so it has ten to rotate
                // through by its first Update.
                hud.labels.Add(label.AddComponent<UiText>());
                var button = new GameObject("Button", panel.transform);
                button.AddComponent<UiRect>().Anchor(0.5f, 0.2f).sizeDelta = new Vector2(60, 20);
                button.AddComponent<UiImage>();
                button.AddComponent<UiButton>();
            }
        });
        // The objects come into being when the registered builder runs, so the count is read after
        // the load.
        engine.Scenes.LoadNow("Bench");
        objectCount = engine.Objects.Count;
        return engine;
    }

    private sealed class BenchTile : Behaviour
    {
        public int id;
        public bool highlighted;
        protected override void Update()
        {
            // The id staggers the tiles: each is highlighted in one frame out of 97, and board
            // tiles 0 to 55 each in a different one. Lane ids start at 100 and repeat in all four
            // tables, so lane 0 of each table shares its frame with board tile 3 (100 % 97 = 3).
            highlighted = (Time.frameCount + id) % 97 == 0;
            if (highlighted) transform.Rotate(new Vector3(0, 90f * Time.deltaTime, 0));
        }
    }

    private sealed class BenchTable : Behaviour
    {
        public int idTable;
        public readonly List<BenchPawn> pawns = new();
        /// <summary>
        /// Pawns are gathered in Start because BuildScene adds this component before it creates the
        /// table's pawns.
        /// </summary>
        protected override void Start() => pawns.AddRange(gameObject.GetComponentsInChildren<BenchPawn>());
        protected override void Update()
        {
            int moving = 0;
            foreach (var p in pawns) if (p.moving) moving++;
            // A table has five pawns, so moving reaches 5 at most and the message is not logged;
            // the loop and the comparison are the work being measured.
            if (moving > 5) Log.Debug("never");
        }
    }

    private sealed class BenchPawn : Behaviour
    {
        public int pawnNumber;
        public bool moving;
        private readonly List<BenchTile> tiles = new();
        private Vector3 target;
        protected override void Start() => StartCoroutine(Turns());

        private IEnumerator Turns()
        {
            while (true)
            {
                // The wait grows with the pawn's number, from 0.5 s for pawn 0 to 0.9 s for pawn
                // 4, which keeps a table's pawns from all scanning and moving in step.
                yield return new WaitForSeconds(0.5f + 0.1f * pawnNumber);
                engine.FindObjectsOfType(tiles); // the game finds pawns and tiles by scanning, as here
                target = tiles[Random.Range(0, tiles.Count)].transform.position;
                moving = true;
                // moving stays true for ten fixed-step waits, and FixedUpdate does the actual
                // motion meanwhile. The coroutine only opens and closes that window.
                for (int step = 0; step < 10; step++) yield return WaitForFixedUpdate.Instance;
                moving = false;
            }
        }

        protected override void FixedUpdate()
        {
            // Each step covers a fifth of the distance left, so after ten steps about 0.8^10 = 11%
            // remains. The pawn stops short of the tile and starts its next move from there.
            if (moving) transform.position = Vector3.Lerp(transform.position, target, 0.2f);
        }
    }

    private sealed class BenchDie : Behaviour
    {
        private Vector3 velocity = new(0, 0, 1);
        protected override void FixedUpdate()
        {
            // velocity serves as both spin axis and direction of travel, so reversing it beyond 5
            // units either way also reverses the spin.
            transform.Rotate(velocity * 30f * Time.deltaTime);
            transform.position += velocity * Time.deltaTime;
            if (transform.position.Z > 5 || transform.position.Z < -5) velocity = -velocity;
        }
    }

    private sealed class BenchCamera : Behaviour
    {
        protected override void LateUpdate()
        {
            // Circles the origin at radius 10 and height 12, one turn in about 6.28 s. LookAt
            // comes after the move because the view direction depends on the new position.
            transform.position = new Vector3(MathF.Sin(Time.time) * 10, 12, MathF.Cos(Time.time) * 10);
            transform.LookAt(Vector3.Zero);
        }
    }

    private sealed class BenchHud : Behaviour
    {
        public readonly List<UiText> labels = new();
        protected override void Update()
        {
            // Rewrites one label per frame in rotation, so with ten labels each changes every
            // tenth frame. The list must not be empty, as the index is taken modulo its count.
            labels[(int)(Time.frameCount % labels.Count)].text = $"Score {Time.frameCount}";
        }
    }
}
