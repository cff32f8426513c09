using System.Numerics;
using FourCorners.Engine;
using static FourCorners.Game.UiFactory;

namespace FourCorners.Game;

/// <summary>
/// The scene that replays a recorded match: the offline match scene set up as the record's match was
/// (rule, seats, bots or friends, the simulator's skin for its seed), its own speed and pause controls
/// in place of the match's, a caption of what happens, and the <see cref="ReplayDirector"/>.
/// Build it on an engine seeded with the match's seed and an in-memory profile: nothing is saved.
/// </summary>
public static class ReplayScene
{
    public const string Name = "Replay";

    public static void Register(GameEngine engine, ReplayRecord record)
    {
        if (!engine.Scenes.Exists(Name)) engine.Scenes.Register(Name, e => Build(e, record));
    }

    public static void Build(GameEngine engine, ReplayRecord record)
    {
        var profile = engine.Profile;
        profile.Seats = record.seats;
        profile.Rule = record.rule;
        profile.Mode = record.mode == "bots" ? Profile.ModeBots : Profile.ModeFriends;
        // The skin the simulator gives the person's seat for this seed; the other seats follow from the engine's seed.
        profile.SelectedSkin = new Random((int)record.seed).Next(0, PawnLooks.Count);
        profile.FastMoves = false;
        // Nothing is kept from a replay, so an answer to the slow-frame offer could not be either; the notice would cover the board.
        engine.Session.SlowFrameOfferOff = true;
        GameplayOfflineScene.Build(engine);

        var gm = GameManager.Instance;
        // The match's own speed and pause controls would act on a match that is not being played.
        gm?.Hud.SpeedButton?.SetActive(false);
        var hud = engine.FindObjectsOfType<UiCanvas>().FirstOrDefault(c => c.gameObject.name == "HUD");
        if (hud == null) return;
        hud.transform.Find("Pause")?.gameObject.SetActive(false);

        var director = new GameObject("Replay").AddComponent<ReplayDirector>();
        director.record = record;
        var bar = Rect("ReplayBar", hud.transform, 0.5f, 1f, 0f, -118f, 560f, 56f);
        Image(bar, PanelDark, 16f);
        Label("Title", bar.transform, "REPLAY", 14, Accent, 0f, 0.5f, 46f, 0f, 80f, 24f, bold: true);
        director.caption = Label("Caption", bar.transform, "", 17, TextLight, 0.5f, 0.5f, -10f, 0f, 330f, 40f, bold: true, shadow: true);
        var pause = Button("ReplayPause", bar.transform, "II", ButtonBlue, 1f, 0.5f, -98f, 0f, 56f, 42f, 20, onClick: director.TogglePause);
        var speed = Button("ReplaySpeed", bar.transform, "X1", ButtonGreen, 1f, 0.5f, -36f, 0f, 56f, 42f, 18, onClick: director.Faster);
        var look = bar.AddComponent<ReplayControlsLook>();
        look.director = director;
        look.pauseLabel = pause.GetComponentInChildren<UiText>();
        look.speedLabel = speed.GetComponentInChildren<UiText>();
    }
}

/// <summary>Keeps the replay's buttons saying what they do: play or pause, and the speed.</summary>
public sealed class ReplayControlsLook : Behaviour
{
    public ReplayDirector? director;
    public UiText? pauseLabel;
    public UiText? speedLabel;

    protected override void LateUpdate()
    {
        if (director == null) return;
        if (pauseLabel != null) pauseLabel.text = director.Paused ? ">" : "II";
        if (speedLabel != null) speedLabel.text = "X" + engine.MatchClock.Speed;
    }
}
