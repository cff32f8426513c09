using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using FourCorners.Engine.Window.Audio;
using FourCorners.Engine.Window.Rendering;

namespace FourCorners.Engine.Window.Hosting;

/// <summary>
/// The desktop window: a resizable Raylib window that feeds the engine's input and screen size, runs one
/// engine frame per drawn frame, and draws the engine's scene and UI. Closing it raises the quit notice.
/// </summary>
public sealed class RaylibWindowHost : IWindowHost
{
    private readonly GameEngine engine;
    private readonly WindowOptions options;
    private readonly Queue<string> screenshots = new();
    private readonly object gate = new();
    private bool stop;
    private int appliedFps = -1;
    private int windowedW, windowedH;
    private int floorFramesPending;
    private readonly PicturePainter painter = new();

    public RaylibWindowHost(GameEngine engine, WindowOptions? options = null)
    {
        this.engine = engine;
        this.options = options ?? new WindowOptions();
    }

    /// <summary>Raised after every drawn frame (the screenshot schedule and benchmarks use it).</summary>
    public event Action<FrameInfo>? FrameEnded;

    /// <summary>Screenshots written so far, in order.</summary>
    public List<string> SavedScreenshots { get; } = new();
    /// <summary>One line for each picture that could not be written (full disk, no such directory).</summary>
    public List<string> FailedScreenshots { get; } = new();

    public bool UsingSystemFont { get; private set; }

    /// <summary>3D draw calls of the last frame (shadow pass included).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Vertices sent to the 3D passes in the last frame.</summary>
    public int LastVertices { get; private set; }

    /// <summary>UI elements of the last frame: shaped images, plain images, text lines.</summary>
    public (int shaped, int plain, int lines) LastUiCounts { get; private set; }

    /// <summary>Shaped UI images of the last frame drawn whole and drawn as a plain inside with an edge band.</summary>
    internal (int whole, int split) LastUiShapeParts { get; private set; }

    /// <summary>UI program switches of the last frame (each one a draw of what came before).</summary>
    internal int LastUiSwitches { get; private set; }

    /// <summary>Meshes and textures uploaded to the GPU in the last frame.</summary>
    public int LastUploads { get; private set; }

    /// <summary>What the last frame drew: lit program variants, shadow pass, sky, post passes and effects.</summary>
    public RenderReport LastReport { get; private set; } = RenderReport.Empty;

    /// <summary>Each drawing pass's figures once the window has closed, when <see cref="WindowOptions.TimePasses"/> asked for them.</summary>
    public IReadOnlyList<PassFigure> PassFigures { get; private set; } = Array.Empty<PassFigure>();


    /// <summary>Whether a window can be opened here (an X display or Wayland on Linux).</summary>
    public static bool DisplayAvailable =>
        !OperatingSystem.IsLinux() ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public void RequestScreenshot(string path)
    {
        lock (gate) screenshots.Enqueue(path);
    }

    /// <summary>
    /// The next <paramref name="count"/> pictures are floor frames: the window cleared and swapped and nothing
    /// else, so a benchmark can measure what the same window costs at least, in the same run. The game's
    /// clock does not see the time they take.
    /// </summary>
    public void RequestFloorFrames(int count) => floorFramesPending += Math.Max(0, count);

    /// <summary>Ends the loop after the current frame.</summary>
    public void Stop() => stop = true;

    public void Run()
    {
        if (!DisplayAvailable) throw new InvalidOperationException("No display is available to open a window.");
        Raylib.SetTraceLogLevel(engine.Log.IsEnabled(LogLevel.Debug) ? TraceLogLevel.Info : TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindowForF12Pictures();
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        Raylib.SetExitKey(KeyboardKey.Null);
        X11ErrorGuard.Install();
        int xErrorsAtStart = X11ErrorGuard.Errors;
        Raylib.SetWindowMinSize(320, 180);
        windowedW = options.Width; windowedH = options.Height;

        RaylibAudioBackend? audio = null;
        var previousBackend = engine.Audio.Backend;
        if (options.Audio)
        {
            audio = RaylibAudioBackend.TryOpen(engine.Log);
            if (audio != null)
            {
                engine.Audio.Backend = audio;
                audio.SetMasterVolume(engine.Audio.listenerVolume);
            }
        }

        var renderer = new FrameRenderer(engine.Log, options.ComparingShadowMap, options.TimePasses, options.MultipleRenderTargets);
        UsingSystemFont = renderer.UsingSystemFont;
        var clock = Stopwatch.StartNew();
        long frame = 0;
        // One game frame behind at the start, so the first picture follows a game frame on the fast clock too.
        double last = 0, gameClock = -1.0 / 60.0;
        // A frame's picture is drawn but not yet on the window: it goes there once the next frame's 3D view
        // is issued, so the main thread prepares that view while the rasteriser still draws this picture.
        bool pictureDue = false;
        try
        {
            using var _ = EngineContext.Enter(engine);
            while (!stop && !engine.QuitRequested)
            {
                if (Raylib.WindowShouldClose()) { engine.NotifyApplicationQuit(); break; }
                if (X11ErrorGuard.Errors != xErrorsAtStart)
                {
                    // The window was closed or destroyed from outside: end as if the player had closed it.
                    engine.Log.Warning("The window was closed from outside; the game ends.");
                    engine.NotifyApplicationQuit();
                    break;
                }
                ApplyFrameRate();
                if (floorFramesPending > 0)
                {
                    ShowPicture(ref pictureDue);
                    floorFramesPending--;
                    double start = clock.Elapsed.TotalSeconds;
                    DrawFloorFrame();
                    double done = clock.Elapsed.TotalSeconds;
                    last += done - start;
                    FrameEnded?.Invoke(new FrameInfo(frame, done, (done - start) * 1000.0, floor: true));
                    continue;
                }
                FeedInput();
                double now = clock.Elapsed.TotalSeconds;
                float delta = frame == 0 ? 1f / 60f : (float)(now - last);
                last = now;
                if (options.EngineFramesPerDraw > 0)
                    for (int i = 0; i < options.EngineFramesPerDraw && !engine.QuitRequested && !stop; i++) engine.Frame(1f / 60f);
                else if (options.ClockFactor > 1) gameClock = RunFastClock(now, gameClock);
                else engine.Frame(delta);
                if (engine.QuitRequested) break;
                if (engine.Pictures.Any) painter.Paint(engine.Pictures.TakeForWorker());
                painter.ReportFailures(engine.Log);
                painter.UploadSome(renderer.Preload);
                double updated = clock.Elapsed.TotalSeconds;

                PollMidFrame();
                renderer.DrawView(engine, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), PollMidFrame);
                double viewIssued = clock.Elapsed.TotalSeconds;
                ShowPicture(ref pictureDue);
                double shown = clock.Elapsed.TotalSeconds;
                Raylib.BeginDrawing();
                renderer.ReferenceUiShapes = options.ReferenceUiShapes;
                renderer.Present(engine, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), PollMidFrame);
                pictureDue = true;
                LastDrawCalls = renderer.DrawCalls;
                LastVertices = renderer.Vertices;
                LastUiCounts = renderer.UiCounts;
                LastUiShapeParts = renderer.UiShapeParts;
                LastUiSwitches = renderer.UiSwitches;
                LastUploads = renderer.LastUploads;
                LastReport = renderer.LastReport;
                SaveScreenshots();
                double drawn = clock.Elapsed.TotalSeconds;
                WaitForNextFrame(clock, now);
                frame++;
                double end = clock.Elapsed.TotalSeconds;
                FrameEnded?.Invoke(new FrameInfo(frame, end, (end - now) * 1000.0, (updated - now) * 1000.0, (drawn - updated) * 1000.0, renderer.LastSceneMs, renderer.LastPostMs, renderer.LastUiMs,
                    showMilliseconds: (shown - viewIssued) * 1000.0));
            }
        }
        finally
        {
            ShowPicture(ref pictureDue);
            PassFigures = renderer.PassFigures;
            renderer.Dispose();
            if (audio != null)
            {
                engine.Audio.Backend = previousBackend;
                audio.Dispose();
            }
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Opens the window with the working directory at <see cref="WindowOptions.F12Directory"/>: the
    /// drawing library keeps the working directory it was opened in as the place of its F12 pictures.
    /// </summary>
    private void InitWindowForF12Pictures()
    {
        string? dir = options.F12Directory;
        string? previous = null;
        if (dir != null)
        {
            try
            {
                Directory.CreateDirectory(dir);
                previous = Environment.CurrentDirectory;
                Environment.CurrentDirectory = dir;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                engine.Log.Warning($"F12 pictures cannot go to '{dir}': {e.Message}");
                previous = null;
            }
        }
        // Held while the window opens: the server cannot reset under the drawing library, which would not
        // notice a failed open and crash on its first texture.
        using var display = DisplayConnection.Open();
        try { Raylib.InitWindow(options.Width, options.Height, options.Title); }
        finally { if (previous != null) Environment.CurrentDirectory = previous; }
    }

    /// <summary>Puts the frame drawn last on the window (swapping the buffers), if one is waiting.</summary>
    private void ShowPicture(ref bool due)
    {
        if (!due) return;
        due = false;
        // A last poll, so the drawing library's own F12 picture (taken at the end of the frame from a key
        // press first seen there) does not fire: F12 is ours (FeedInput).
        PollMidFrame();
        Raylib.EndDrawing();
        // EndDrawing polls the input itself; the next poll would drop what that one queued.
        SampleInput();
    }

    private static void DrawFloorFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
    }

    /// <summary>Game frames of 1/60 s until the game's clock reaches ClockFactor times the wall clock. After a slow
    /// picture it catches up at most a quarter of a wall second: the game slows down rather than race through a burst.</summary>
    private double RunFastClock(double wallNow, double gameClock)
    {
        const double step = 1.0 / 60.0;
        double target = wallNow * options.ClockFactor;
        if (target - gameClock > 0.25 * options.ClockFactor) gameClock = target - 0.25 * options.ClockFactor;
        while (gameClock + step <= target && !engine.QuitRequested && !stop)
        {
            engine.Frame((float)step);
            gameClock += step;
        }
        return gameClock;
    }

    /// <summary>The frame rate the loop keeps (0: as fast as it can). The host paces itself, so it can poll while it waits.</summary>
    private void ApplyFrameRate()
    {
        int fps = options.Uncapped ? 0 : Math.Max(0, engine.Time.targetFrameRate);
        if (fps == appliedFps) return;
        Raylib.SetTargetFPS(0);
        appliedFps = fps;
    }

    /// <summary>Waits out the rest of the frame's time, polling the input every couple of milliseconds.</summary>
    private void WaitForNextFrame(Stopwatch clock, double frameStart)
    {
        if (appliedFps <= 0) return;
        double due = frameStart + 1.0 / appliedFps;
        for (double left = due - clock.Elapsed.TotalSeconds; left > 0; left = due - clock.Elapsed.TotalSeconds)
        {
            Thread.Sleep(TimeSpan.FromMilliseconds(Math.Min(2.0, left * 1000.0)));
            PollMidFrame();
        }
    }

    private readonly HashSet<KeyboardKey> tapped = new();
    private readonly InputLatch latch = new();
    private bool fullscreenAsked, pictureAsked;

    /// <summary>An extra poll of the window's input within a frame: a short click cannot fall between two polls.</summary>
    private void PollMidFrame()
    {
        Raylib.PollInputEvents();
        SampleInput();
    }

    /// <summary>Latches what the last poll saw (a poll drops the key and character queues of the one before).</summary>
    private void SampleInput()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) fullscreenAsked = true;
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) pictureAsked = true;
        latch.SamplePointer(Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetMousePosition());
        latch.Wheel(Raylib.GetMouseWheelMove());
        // Raylib queues every key press as it happens, so a tap pressed and released between two polls
        // is still seen; such a key is released again at once.
        tapped.Clear();
        for (int k = Raylib.GetKeyPressed(); k > 0; k = Raylib.GetKeyPressed()) tapped.Add((KeyboardKey)k);
        foreach (var (ours, theirs) in KeyMap.Pairs)
        {
            bool tap = tapped.Contains(theirs);
            if (tap || Raylib.IsKeyPressed(theirs) || (ours == Key.Backspace && Raylib.IsKeyPressedRepeat(theirs))) latch.KeyPressed(ours);
            if (Raylib.IsKeyReleased(theirs) || (tap && Raylib.IsKeyUp(theirs))) latch.KeyReleased(ours);
        }
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c != 127) latch.Type(char.ConvertFromUtf32(c));
    }

    private void FeedInput()
    {
        SampleInput();
        if (fullscreenAsked) { fullscreenAsked = false; ToggleFullscreen(); }
        if (pictureAsked)
        {
            // F12: a picture of the window into the player's data directory (none without one).
            pictureAsked = false;
            if (options.F12Directory != null)
                RequestScreenshot(Path.Combine(options.F12Directory, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
        }
        var screen = engine.Screen;
        screen.width = Math.Max(1, Raylib.GetScreenWidth());
        screen.height = Math.Max(1, Raylib.GetScreenHeight());
        screen.fullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

        var mouse = Raylib.GetMousePosition();
        latch.Deliver(engine.Input, mouse);

        // Hover look for the control under the pointer.
        var hovered = engine.Ui.SelectableAt(mouse);
        foreach (var s in engine.FindObjectsOfType<UiSelectable>()) s.isHovered = s == hovered;
    }

    private void ToggleFullscreen()
    {
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!full) { windowedW = Raylib.GetScreenWidth(); windowedH = Raylib.GetScreenHeight(); }
        Raylib.ToggleBorderlessWindowed();
        if (full) Raylib.SetWindowSize(windowedW, windowedH);
    }

    private void FailScreenshot(string path, string why)
    {
        var line = $"cannot write the picture '{path}': {why}";
        engine.Log.Error(line);
        FailedScreenshots.Add(line);
    }

    private void SaveScreenshots()
    {
        string path;
        lock (gate)
        {
            if (screenshots.Count == 0) return;
            path = screenshots.Dequeue();
        }
        Rlgl.DrawRenderBatchActive();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = Raylib.LoadImageFromScreen();
            try { PngFile.Write(img, path); }
            finally { Raylib.UnloadImage(img); }
            SavedScreenshots.Add(path);
        }
        catch (Exception e)
        {
            FailScreenshot(path, e.Message);
        }
    }
}
