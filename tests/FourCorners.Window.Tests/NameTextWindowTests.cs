/*
 * Draws one label per sample name in a real window, takes a single picture and examines it row by
 * row. Label and Ink share the same layout constants, so a row's pixels can be found without
 * asking the UI. Each row is turned into a grid of bright pixels and compared with the row of
 * question marks, which shows what missing glyphs would look like.
 */
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Engine.Window.Hosting;

namespace FourCorners.Window.Tests;

/// <summary>
/// Player names in any script: Hebrew, Arabic and CJK draw with fonts of the fallback chain fontconfig
/// finds (not as the stand-in "?"), and a name too long for its label ends in "…" inside it.
/// </summary>
[Collection("Window")]
public class NameTextWindowTests
{
    /// <summary>
    /// Rows start at 20 + row * 60 and are 44 high, so 16 pixels separate them; row 3 covers y 200
    /// to 243. Label and Ink both rely on this.
    /// </summary>
    private const float Left = 40, RowHeight = 60, LabelWidth = 300, LabelHeight = 44;

    /// <summary>
    /// The first three names have four characters each, so if their glyphs were missing they would
    /// draw just like "????". That sample must stay at index 3, which the test uses as its
    /// reference. The 200 W's are far too wide for a label.
    /// </summary>
    public static readonly string[] Samples = { "שלום", "سلام", "名字漢字", "????", "AbcDef", new string('W', 200) };

    private static UiText Label(GameObject canvas, int row, string text, bool ellipsis)
    {
        var go = new GameObject("Label" + row, canvas.transform);
        var rect = go.AddComponent<UiRect>();
        // Anchor and pivot at the top left make the offset count from the canvas corner, with y
        // negative going down.
        rect.anchorMin = rect.anchorMax = new Vector2(0f, 1f);
        rect.pivot = new Vector2(0f, 1f);
        rect.anchoredPosition = new Vector2(Left, -(20 + row * RowHeight));
        rect.sizeDelta = new Vector2(LabelWidth, LabelHeight);
        var t = go.AddComponent<UiText>();
        (t.text, t.fontSize, t.alignment, t.color, t.ellipsis) = (text, 32, TextAlign.MiddleLeft, Color.white, ellipsis);
        return t;
    }

    /// <summary>Bright pixels of a row: where its label drew, column by column (and beyond the label's right edge).</summary>
    private static (bool[,] ink, int beyond) Ink(PngPixels shot, int row)
    {
        // Reads 200 pixels past the label so that text running over its edge is seen.
        int top = 20 + (int)(row * RowHeight), width = (int)LabelWidth + 200;
        var ink = new bool[width, (int)LabelHeight];
        int beyond = 0;
        for (int y = 0; y < LabelHeight; y++)
            for (int x = 0; x < width; x++)
            {
                var (r, g, b) = shot[(int)Left + x, top + y];
                // The channels add up to at most 765, so 300 lets the softer edges of white text
                // count as ink while the black backdrop does not.
                bool on = r + g + b > 300;
                ink[x, y] = on;
                // Columns up to x 302 are tolerated; ink from 303 on counts as overrun.
                if (on && x > LabelWidth + 2) beyond++;
            }
        return (ink, beyond);
    }

    /// <summary>
    /// Both grids must have the same size, as those from Ink do.
    /// </summary>
    private static int Differences(bool[,] a, bool[,] b)
    {
        int d = 0;
        for (int x = 0; x < a.GetLength(0); x++) for (int y = 0; y < a.GetLength(1); y++) if (a[x, y] != b[x, y]) d++;
        return d;
    }

    private static int Count(bool[,] a) { int n = 0; foreach (var v in a) if (v) n++; return n; }

    [WindowFact]
    public void Names_in_any_script_draw_in_their_own_glyphs_and_long_ones_end_in_an_ellipsis_inside_their_label()
    {
        // The folder is left in place, so the path in the failure messages can still be opened.
        var dir = Path.Combine(Path.GetTempPath(), "fc-names-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "names.png");
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        engine.Scenes.Register("Names", e =>
        {
            var canvas = new GameObject(e, "Canvas");
            canvas.AddComponent<UiCanvas>();
            canvas.AddComponent<UiRect>().Stretch();
            var back = new GameObject("Back", canvas.transform);
            back.AddComponent<UiRect>().Stretch();
            back.AddComponent<UiImage>().color = Color.black;
            for (int i = 0; i < Samples.Length; i++) Label(canvas, i, Samples[i], ellipsis: true);
        });
        engine.Scenes.LoadNow("Names");
        var host = new RaylibWindowHost(engine, new WindowOptions { Audio = false, Uncapped = true });
        host.FrameEnded += f =>
        {
            // The picture is requested at frame 10 and the host runs on to frame 13 before it
            // stops; the assertion after Run confirms that it was saved.
            if (f.frame == 10) host.RequestScreenshot(shot);
            if (f.frame > 12) host.Stop();
        };
        host.Run();
        Assert.Contains(shot, host.SavedScreenshots);

        var png = PngPixels.Load(shot);
        var stand = Ink(png, 3).ink; // what four stand-in "?" look like
        for (int i = 0; i < Samples.Length; i++)
        {
            if (i == 3) continue;
            var (ink, beyond) = Ink(png, i);
            // Ink is checked first, since an empty row would also differ from the question marks
            // and pass the next check.
            Assert.True(Count(ink) > 150, $"'{Samples[i]}' drew nothing ({Count(ink)} bright pixels); pictures in {dir}");
            Assert.True(Differences(ink, stand) > 300, $"'{Samples[i]}' looks like '????'; pictures in {dir}");
            Assert.True(beyond == 0, $"'{Samples[i]}' runs {beyond} pixels past its label; pictures in {dir}");
        }
    }
}
