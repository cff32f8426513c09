using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// The splash: the backdrop fades from white to black in 0.25 s, then back to white over 1.5 s while the
/// logo fades in; after 3.5 s the main menu opens.
/// </summary>
public sealed class BackgroundLogo : Behaviour
{
    public UiImage? background;
    public UiImage? logo;
    /// <summary>The game's name under the logo; it fades with the logo.</summary>
    public UiText? title;
    public float time;
    public float color;
    public string nextScene = "MainMenu";

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    protected override void Update()
    {
        time += Time.deltaTime;
        float t = time;
        float g, logoAlpha;
        if (t <= 0.25f)
        {
            g = Lerp(1f, 0f, t * 4f);
            logoAlpha = 0f;
        }
        else
        {
            g = Lerp(0f, 1f, (t - 0.25f) / 1.5f);
            logoAlpha = Lerp(0f, 1f, (t - 0.25f) / 1.5f);
        }
        if (background != null) background.color = new Color(g, g, g, 1f);
        if (logo != null) logo.color = Color.white.WithAlpha(logoAlpha);
        if (title != null) title.color = title.color.WithAlpha(logoAlpha);
        color = g;
        if (t > FrontendConfig.SplashSeconds && !engine.Scenes.HasPendingLoad) engine.Scenes.LoadScene(nextScene);
    }
}
