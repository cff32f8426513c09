using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>Builds the splash scene: a backdrop, the logo drawn by code and the game's name.</summary>
public static class SplashScene
{
    public const string Name = "Splash";

    public static void Build(GameEngine engine)
    {
        GameBootstrap.InstallSoundManager(engine);
        var canvas = MenuUi.Canvas(engine, "CanvasSplash", 0);
        var splash = canvas.AddComponent<BackgroundLogo>();
        splash.background = MenuUi.FullImage(canvas.transform, "Background", Color.white);
        splash.logo = MenuUi.Image(canvas.transform, "Logo", new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(300, 300), Color.white.WithAlpha(0f));
        splash.logo.sprite = LogoTexture(256);
        splash.logo.preserveAspect = true;
        splash.title = MenuUi.Label(canvas.transform, "Title", "FOUR CORNERS", new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(700, 70), 56,
            color: new Color(0.13f, 0.15f, 0.22f, 0f), bold: true);
    }

    /// <summary>
    /// The logo: four rounded home squares in the seats' colours around a white cross, with a ring of
    /// tiles between them, on a transparent ground.
    /// </summary>
    public static Texture LogoTexture(int size)
    {
        var t = new Texture("Logo", size, size);
        var colors = new[] { Color.Hex("#E53935"), Color.Hex("#1E88E5"), Color.Hex("#FDD835"), Color.Hex("#43A047") };
        float half = size / 2f, square = size * 0.36f, gap = size * 0.06f, radius = size * 0.07f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                int corner = (px < half ? 0 : 1) + (py < half ? 0 : 2);
                // Distance into the corner's square, measured from its outer corner of the image.
                float cx = px < half ? px - gap : size - gap - px;
                float cy = py < half ? py - gap : size - gap - py;
                float alpha = RoundedSquare(cx, cy, square, radius);
                var color = colors[corner].WithAlpha(alpha);
                // A dark ring joining the four homes.
                float d = Vector2.Distance(new Vector2(px, py), new Vector2(half, half));
                float ring = Math.Clamp(1f - MathF.Abs(d - size * 0.2f) / (size * 0.035f), 0f, 1f);
                if (ring > 0f) color = Color.Lerp(color, new Color(0.13f, 0.15f, 0.22f, 1f), ring);
                t.SetPixel(x, y, color);
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>Coverage (0..1) of a point inside a rounded square of the given side starting at (0, 0).</summary>
    private static float RoundedSquare(float x, float y, float side, float radius)
    {
        if (x < 0 || y < 0 || x > side || y > side) return 0f;
        float qx = Math.Max(Math.Max(radius - x, x - (side - radius)), 0f);
        float qy = Math.Max(Math.Max(radius - y, y - (side - radius)), 0f);
        float outside = MathF.Sqrt(qx * qx + qy * qy) - radius;
        return Math.Clamp(0.5f - outside, 0f, 1f);
    }
}
