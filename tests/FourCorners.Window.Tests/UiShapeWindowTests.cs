using System.Numerics;
using FourCorners.Engine;
using FourCorners.Engine.Window.Hosting;

namespace FourCorners.Window.Tests;

/// <summary>
/// The UI's shapes drawn the fast ways (a program variant per shape, a large shape's inside as a plain quad and
/// only its edge band with the shape program) give the pixels of the general shape program drawn over each
/// whole rectangle, in the real window, over a busy picture that shows any difference in colour or coverage.
/// </summary>
[Collection("Window")]
public class UiShapeWindowTests
{
    /// <summary>An object with its rectangle at (x, y) from the top left, w by h pixels.</summary>
    private static GameObject Place(GameEngine engine, Transform canvas, string name, float x, float y, float w, float h)
    {
        var obj = new GameObject(engine, name, canvas);
        var rect = obj.AddComponent<UiRect>();
        rect.anchorMin = rect.anchorMax = new Vector2(0, 1);
        rect.pivot = new Vector2(0, 1);
        rect.anchoredPosition = new Vector2(x, -y);
        rect.sizeDelta = new Vector2(w, h);
        return obj;
    }

    private static UiImage Shape(GameEngine engine, Transform canvas, float x, float y, float w, float h, Color color, float radius, Action<UiImage>? more = null)
    {
        var img = Place(engine, canvas, "Shape", x, y, w, h).AddComponent<UiImage>();
        img.color = color;
        img.cornerRadius = radius;
        more?.Invoke(img);
        return img;
    }

    private static void Text(GameEngine engine, Transform canvas, float x, float y, float w, float h, string text, float size, Color color)
    {
        var t = Place(engine, canvas, "Text", x, y, w, h).AddComponent<UiText>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.shadowColor = new Color(0f, 0f, 0f, 0.6f);
    }

    private static Texture Picture(string name, int w, int h, Func<int, int, Color> at)
    {
        var t = new Texture(name, w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) t.SetPixel(x, y, at(x, y));
        return t;
    }

    /// <summary>
    /// Every kind of shape, at fractional places and sizes, over stripes of changing colour; text on shapes, and
    /// shapes, pictures and text overlapping in turn, whose order must hold wherever the renderer batches.
    /// </summary>
    private static void BuildFixture(GameEngine engine)
    {
        var canvasObj = new GameObject(engine, "Canvas");
        canvasObj.AddComponent<UiCanvas>();
        canvasObj.AddComponent<UiRect>().Stretch();
        var c = canvasObj.transform;
        var stripes = Picture("Stripes", 64, 64, (x, y) => new Color((x * 4) / 255f, ((x + y) % 7) / 7f, ((y * 4) % 256) / 255f));
        var gradient = Picture("Gradient", 32, 16, (x, y) => new Color(x / 31f, 1f - y / 15f, 0.5f, 0.5f + 0.5f * (x % 2)));
        Shape(engine, c, 0, 0, 1280, 720, Color.white, 0, i => i.sprite = stripes);

        Shape(engine, c, 10.3f, 20.7f, 300.4f, 180.6f, new Color(0.09f, 0.12f, 0.2f, 1f), 14.2f);
        Shape(engine, c, 330.5f, 20.25f, 293.3f, 320.1f, new Color(0.09f, 0.12f, 0.2f, 0.94f), 14.2f);
        Shape(engine, c, 640.6f, 20.4f, 260.2f, 150.8f, new Color(0.18f, 0.5f, 0.93f, 0.9f), 24f, i => { i.outlineWidth = 3f; i.outlineColor = new Color(1f, 0.85f, 0.2f, 0.7f); });
        Shape(engine, c, 920.2f, 20.6f, 250.5f, 160.3f, Color.white, 14f, i => i.sprite = gradient);
        Shape(engine, c, 920.7f, 200.2f, 180.4f, 100.1f, new Color(1f, 0.9f, 0.8f, 0.8f), 20f, i => { i.sprite = gradient; i.outlineWidth = 4.8f; i.outlineColor = Color.white; });
        Shape(engine, c, 10.5f, 220.5f, 132.3f, 44.4f, Color.white, 8.9f, i => i.sprite = gradient);
        Shape(engine, c, 10.2f, 280.8f, 262.4f, 12.3f, new Color(1f, 0.76f, 0.2f, 1f), 6f, i => { i.type = UiImageType.Filled; i.fillAmount = 0.37f; });
        Shape(engine, c, 10.2f, 300.1f, 262.4f, 30.6f, new Color(0.4f, 0.8f, 0.4f, 0.8f), 13f, i => { i.type = UiImageType.Filled; i.fillAmount = 0.81f; i.outlineWidth = 2f; i.outlineColor = Color.black; });
        Shape(engine, c, 10.6f, 350.3f, 266.2f, 68.4f, new Color(0.15f, 0.68f, 0.38f, 1f), 19f, i => { i.outlineWidth = 2f; i.outlineColor = new Color(0f, 0f, 0f, 0.5f); });
        Shape(engine, c, 300.4f, 360.6f, 120.2f, 120.2f, new Color(0.75f, 0.15f, 0.1f, 1f), 60.1f);
        Shape(engine, c, 440.3f, 360.3f, 200.7f, 50.2f, new Color(0.2f, 0.42f, 0.78f, 1f), 80f);
        Shape(engine, c, 660.1f, 360.9f, 300.3f, 200.4f, new Color(0f, 0f, 0f, 0f), 16f, i => { i.outlineWidth = 2.5f; i.outlineColor = Color.white; });
        Shape(engine, c, 980.5f, 360.5f, 250.3f, 250.6f, new Color(0.3f, 0.72f, 0.95f, 0.5f), 0.5f);
        Shape(engine, c, 10.4f, 500.2f, 600.3f, 200.7f, new Color(0.07f, 0.09f, 0.14f, 0.82f), 20f);
        Shape(engine, c, 60.8f, 520.3f, 120.1f, 120.5f, Color.white, 21.6f, i => { i.outlineWidth = 4.8f; i.outlineColor = new Color(0.1f, 0.1f, 0.12f, 1f); });
        Text(engine, c, 10.3f, 20.7f, 300.4f, 60f, "SETTINGS Ýù", 30f, Color.white);
        Text(engine, c, 200f, 540f, 300f, 80f, "A line that runs over two shapes and wraps", 22f, new Color(1f, 0.9f, 0.3f, 0.9f));
        Shape(engine, c, 700.2f, 600.4f, 200.3f, 80.2f, new Color(0.9f, 0.3f, 0.3f, 0.8f), 12f);
        Shape(engine, c, 750.6f, 590.1f, 100.2f, 110.3f, new Color(0.2f, 0.9f, 0.4f, 0.6f), 0f);
        Shape(engine, c, 780.3f, 620.7f, 200.4f, 60.6f, new Color(0.3f, 0.3f, 0.9f, 0.7f), 10f);
        Text(engine, c, 760f, 610f, 200f, 60f, "OVER ALL", 26f, Color.white);
        Shape(engine, c, 800.5f, 640.2f, 90.1f, 30.3f, new Color(1f, 1f, 1f, 0.5f), 8f);
    }

    [WindowFact]
    public void Fast_shapes_draw_the_pixels_of_the_general_program()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fc-shapes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var engine = new GameEngine(new EngineOptions { Seed = 1 });
            engine.Scenes.Register("Shapes", BuildFixture);
            engine.Scenes.LoadNow("Shapes");
            var options = new WindowOptions { Audio = false, Uncapped = true, ReferenceUiShapes = true };
            var host = new RaylibWindowHost(engine, options);
            string general = Path.Combine(dir, "general.png"), fast = Path.Combine(dir, "fast.png");
            (int whole, int split) generalParts = default, fastParts = default;
            int generalSwitches = 0, fastSwitches = 0;
            host.FrameEnded += f =>
            {
                if (f.frame == 3) host.RequestScreenshot(general);
                if (f.frame == 4) { (generalParts, generalSwitches) = (host.LastUiShapeParts, host.LastUiSwitches); options.ReferenceUiShapes = false; }
                if (f.frame == 6) host.RequestScreenshot(fast);
                if (f.frame == 7) (fastParts, fastSwitches) = (host.LastUiShapeParts, host.LastUiSwitches);
                if (f.frame > 8) host.Stop();
            };
            host.Run();
            Assert.Equal(new[] { general, fast }, host.SavedScreenshots);
            // The fixture has shapes of both kinds: drawn whole (small, filled, round) and split (large).
            Assert.Equal((18, 0), generalParts);
            Assert.True(fastParts.split >= 6 && fastParts.whole >= 4, $"split and whole shapes expected, got {fastParts}");
            // Plain shapes that do not overlap share draws: fewer program switches than one per shape.
            Assert.True(fastSwitches < generalSwitches, $"{fastSwitches} program switches against {generalSwitches} drawn in order");

            var a = PngPixels.Load(general);
            var b = PngPixels.Load(fast);
            int differing = 0, worst = 0;
            for (int y = 0; y < a.Height; y++)
                for (int x = 0; x < a.Width; x++)
                {
                    var (p, q) = (a[x, y], b[x, y]);
                    int d = Math.Max(Math.Abs(p.r - q.r), Math.Max(Math.Abs(p.g - q.g), Math.Abs(p.b - q.b)));
                    if (d > 0) differing++;
                    worst = Math.Max(worst, d);
                }
            // Rounding may move a channel by one step on a few edge pixels; nothing more.
            Assert.True(worst <= 1 && differing <= 400, $"{differing} pixels differ, by up to {worst}");
        }
        finally { Directory.Delete(dir, true); }
    }
}
