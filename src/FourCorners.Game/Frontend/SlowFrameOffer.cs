using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// Watches how fast the window draws. When the median frame of the last five seconds stays over 20 ms, it
/// offers once, in a small notice, to lower the graphics level by one; the player's answer (lower or keep)
/// is stored and the offer never comes again. Nothing changes without the player's say. It never pops up
/// over another panel, a fade or an ad: it waits until the screen is free, then shows as a modal of its own,
/// above everything, that takes every click.
/// </summary>
public sealed class SlowFrameOffer : Behaviour
{
    public const float SlowMedianSeconds = 0.020f;
    public const float WatchSeconds = 5f;
    /// <summary>The first frames of a scene (building, first uploads) are not counted.</summary>
    public const float SettleSeconds = 1f;
    public const string Lowered = "Lowered", Kept = "Kept";
    /// <summary>Above every scene canvas and the fades, below the ads' full-window overlays (which it waits for).</summary>
    public const int SortingOrder = 31000;

    public GameObject? panel;
    public UiText? message;
    private readonly Queue<(float at, float seconds)> frames = new();
    private readonly List<float> sorted = new();
    /// <summary>How many of the kept frames are slower than <see cref="SlowMedianSeconds"/>.</summary>
    private int slowFrames;
    private readonly List<ModalCover> covers = new();
    private readonly List<UiCanvas> canvases = new();
    private float startedAt = -1f;
    private int offeredFrom = -1;

    /// <summary>The notice, hidden, on a canvas of its own above the scene's UI.</summary>
    public static SlowFrameOffer Build(GameEngine engine)
    {
        var canvas = MenuUi.Canvas(engine, "CanvasSlowFrameOffer", SortingOrder);
        var offer = canvas.AddComponent<SlowFrameOffer>();
        var (cover, box) = MenuUi.ModalPanel(canvas.transform, "SlowFrameOffer", new Vector2(760, 170), null);
        offer.message = MenuUi.Label(box, "Message", "", new Vector2(0.5f, 1f), new Vector2(0, -52), new Vector2(720, 80), 22);
        MenuUi.Button(box, "ButtonLower", "LOWER", new Vector2(0.5f, 0f), new Vector2(-110, 40), new Vector2(190, 54), MenuUi.PlayColor, offer.Lower);
        MenuUi.Button(box, "ButtonKeep", "KEEP", new Vector2(0.5f, 0f), new Vector2(110, 40), new Vector2(190, 54), MenuUi.GrayColor, offer.Keep);
        offer.panel = cover;
        offer.panel.SetActive(false);
        return offer;
    }

    public bool Showing => panel != null && panel.activeSelf;

    protected override void Update()
    {
        if (Showing || offeredFrom >= 0) return;
        var profile = engine.Profile;
        if (engine.Session.SlowFrameOfferOff || profile.SlowFrameOffer.Length > 0) return;
        // Each profile read is a query of the profile file in the window: the level is read once a frame.
        int quality = profile.Quality;
        if (!QualityLevel.IsLevel(quality) || quality == 0) return;
        float now = Time.unscaledTime;
        if (startedAt < 0f) startedAt = now;
        if (now - startedAt < SettleSeconds) return;
        Keep(now, Time.unscaledDeltaTime);
        // Only a full window of frames counts, measured from the first one kept.
        if (now - startedAt - SettleSeconds < WatchSeconds) return;
        // The median is over the limit exactly when the upper half of the frames is (the frames from
        // Count / 2 up, sorted), so counting slow frames tells it without sorting every frame.
        bool slow = frames.Count > 0 && slowFrames >= frames.Count - frames.Count / 2;
        // The watch goes on while another panel is up; the offer comes once the screen is free.
        if (slow && !ModalCover.AnyUp(engine, panel, covers, canvases)) Offer(quality, Median());
    }

    private void Keep(float now, float seconds)
    {
        frames.Enqueue((now, seconds));
        if (seconds > SlowMedianSeconds) slowFrames++;
        while (frames.Count > 0 && frames.Peek().at < now - WatchSeconds)
            if (frames.Dequeue().seconds > SlowMedianSeconds) slowFrames--;
    }

    private float Median()
    {
        sorted.Clear();
        foreach (var f in frames) sorted.Add(f.seconds);
        sorted.Sort();
        return sorted.Count == 0 ? 0f : sorted[sorted.Count / 2];
    }

    private void Offer(int level, float median)
    {
        offeredFrom = level;
        var names = SettingsPanelBuilder.QualityNames;
        int fps = (int)MathF.Round(1f / Math.Max(1e-3f, median));
        if (message != null)
            message.text = $"The game draws only about {fps} frames a second here (60 look smooth).\nLower the graphics from {names[level]} to {names[level - 1]}?";
        panel?.SetActive(true);
        Log.Info($"Frames are slow (median {median * 1000f:0.0} ms over {WatchSeconds:0} s) at graphics level {level}: offering to lower it.");
    }

    /// <summary>Handler of LOWER: one level down, as the settings panel sets it, and the answer kept.</summary>
    public void Lower()
    {
        if (offeredFrom <= 0) return;
        engine.Profile.SlowFrameOffer = Lowered;
        var setting = FindObjectOfType<Setting>();
        if (setting != null) setting.OnClickQuality(offeredFrom - 1);
        else
        {
            // No settings panel here: store the level; the next scene's panel applies it.
            engine.Profile.Quality = offeredFrom - 1;
            engine.Profile.RenderScale = QualityLevel.Levels[offeredFrom - 1].renderScalePreset;
        }
        panel?.SetActive(false);
    }

    /// <summary>Handler of KEEP: the level stays, and the answer is kept.</summary>
    public void Keep()
    {
        engine.Profile.SlowFrameOffer = Kept;
        SoundManager.Instance?.PlayClickRight();
        panel?.SetActive(false);
    }
}
