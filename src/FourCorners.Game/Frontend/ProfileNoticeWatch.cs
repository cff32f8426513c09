using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// Tells the player, once in the menu and once in a match, that the profile is not being saved (or was
/// set aside), as soon as the store reports it: at the start or when a save fails in mid-session.
/// </summary>
public sealed class ProfileNoticeWatch : Behaviour
{
    /// <summary>How long the match banner stays up, in real seconds.</summary>
    public const float BannerSeconds = 8f;

    public string place = ProfileHealth.Menu;
    public Action<string>? show;
    public GameObject? banner;
    public UiText? bannerText;
    private float bannerShownAt = -1f;

    /// <summary>The menu's watch: the notice goes into the menu's info panel.</summary>
    public static ProfileNoticeWatch ForMenu(GameObject host, Action<string> show)
    {
        var watch = host.AddComponent<ProfileNoticeWatch>();
        watch.place = ProfileHealth.Menu;
        watch.show = show;
        return watch;
    }

    /// <summary>A match's watch, with a banner of its own across the top, above the HUD.</summary>
    public static ProfileNoticeWatch ForMatch(GameEngine engine)
    {
        var canvas = MenuUi.Canvas(engine, "CanvasProfileNotice", 60);
        var watch = canvas.AddComponent<ProfileNoticeWatch>();
        watch.place = ProfileHealth.Match;
        var back = MenuUi.Image(canvas.transform, "ProfileNotice", new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(900, 64),
            new Color(0.55f, 0.12f, 0.1f, 0.92f), 10f);
        back.raycastTarget = false;
        watch.banner = back.gameObject;
        watch.bannerText = MenuUi.FillLabel(back.transform, "", 20);
        watch.banner.SetActive(false);
        return watch;
    }

    protected override void Update()
    {
        if (engine.ProfileHealth.TryTake(place, out var line))
        {
            Log.Warning(line);
            if (show != null) show(line);
            else if (banner != null && bannerText != null)
            {
                bannerText.text = line;
                banner.SetActive(true);
                bannerShownAt = Time.unscaledTime;
            }
        }
        if (banner != null && bannerShownAt >= 0f && Time.unscaledTime - bannerShownAt > BannerSeconds)
        {
            banner.SetActive(false);
            bannerShownAt = -1f;
        }
    }
}
