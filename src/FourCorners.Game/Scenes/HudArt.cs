using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>Pictures of the match HUD made by code: row backgrounds, seat badges and skin portraits.</summary>
public static class HudArt
{
    /// <summary>A vertical gradient, top colour to bottom colour.</summary>
    public static Texture Gradient(string name, Color top, Color bottom, int width = 4, int height = 64)
    {
        var tex = new Texture(name, width, height);
        for (int y = 0; y < height; y++)
        {
            var c = Color.Lerp(top, bottom, y / (float)(height - 1));
            for (int x = 0; x < width; x++) tex.SetPixel(x, y, c);
        }
        tex.MarkChanged();
        return tex;
    }

    /// <summary>The two seat-row backgrounds: idle (entry 0) and in turn (entry 1).</summary>
    public static List<Texture> RowBackgrounds() => new()
    {
        Gradient("RowIdle", new Color(0.18f, 0.21f, 0.29f, 0.92f), new Color(0.08f, 0.10f, 0.15f, 0.92f)),
        Gradient("RowInTurn", Color.Hex("#FFD45C"), Color.Hex("#E89A0C")),
    };

    /// <summary>One background per seat number, in the colour of the seat's table.</summary>
    public static List<Texture> SeatBackgrounds(string prefix, IReadOnlyList<Color> seatColors)
    {
        var list = new List<Texture>();
        for (int s = 0; s < seatColors.Count; s++)
        {
            var c = seatColors[s];
            list.Add(Gradient($"{prefix}{s}", Color.Lerp(c, Color.white, 0.25f), Color.Lerp(c, Color.black, 0.25f)));
        }
        return list;
    }

    /// <summary>
    /// A portrait: head and shoulders in the skin's body colour, with its accent as a band and crest,
    /// on a transparent ground. Skins are told apart by colour pair and crest shape.
    /// </summary>
    public static Texture Portrait(int skin, Color body, Color accent, int size = 96)
    {
        var tex = new Texture($"Portrait{skin}", size, size);
        float s = size;
        float headCx = s * 0.5f, headCy = s * 0.40f, headR = s * 0.21f;
        float shoulderCy = s * 1.02f, shoulderRx = s * 0.42f, shoulderRy = s * 0.36f;
        int crest = skin % 4;
        var outline = Color.Lerp(body, Color.black, 0.55f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float dh = Dist(px, py, headCx, headCy) / headR;
                float ds = MathF.Sqrt(Sq((px - headCx) / shoulderRx) + Sq((py - shoulderCy) / shoulderRy));
                Color c = Color.clear;
                if (ds <= 1f)
                {
                    bool band = py > s * 0.80f && py < s * 0.88f;
                    c = band ? accent : Color.Lerp(body, Color.black, 0.15f);
                    if (ds > 0.95f) c = outline;
                }
                if (dh <= 1f)
                {
                    float shade = 0.85f + 0.15f * (1f - (py - (headCy - headR)) / (2f * headR));
                    c = body.Scale(shade);
                    if (dh > 0.92f) c = outline;
                    // Two eyes make it read as a face.
                    if (Dist(px, py, headCx - headR * 0.38f, headCy - headR * 0.05f) < headR * 0.13f ||
                        Dist(px, py, headCx + headR * 0.38f, headCy - headR * 0.05f) < headR * 0.13f) c = new Color(0.1f, 0.1f, 0.12f);
                }
                if (InCrest(crest, px, py, headCx, headCy, headR)) c = accent;
                if (c.a > 0f) tex.SetPixel(x, y, c);
            }
        }
        tex.MarkChanged();
        return tex;
    }

    private static bool InCrest(int crest, float x, float y, float cx, float cy, float r)
    {
        float top = cy - r;
        switch (crest)
        {
            case 0: // a cap brim
                return y > top - r * 0.05f && y < top + r * 0.35f && MathF.Abs(x - cx) < r * 1.15f && Dist(x, y, cx, cy) > r * 0.75f;
            case 1: // a tall hat
                return y > top - r * 0.75f && y < top + r * 0.15f && MathF.Abs(x - cx) < r * 0.6f;
            case 2: // a crest of three spikes
                for (int i = -1; i <= 1; i++)
                {
                    float sx = cx + i * r * 0.45f, h = r * (i == 0 ? 0.7f : 0.5f);
                    if (y < top + r * 0.1f && y > top - h && MathF.Abs(x - sx) < (y - (top - h)) * 0.35f) return true;
                }
                return false;
            default: // a round bobble
                return Dist(x, y, cx, top - r * 0.2f) < r * 0.28f;
        }
    }

    private static float Dist(float x, float y, float cx, float cy) => MathF.Sqrt(Sq(x - cx) + Sq(y - cy));
    private static float Sq(float v) => v * v;

    /// <summary>Body and accent colours of the 22 skins when the pawn templates give none.</summary>
    public static (Color body, Color accent) SkinColors(int skin)
    {
        float hue = (skin * 0.61803f) % 1f;
        var body = FromHsv(hue, 0.62f, 0.92f);
        var accent = FromHsv((hue + 0.5f) % 1f, 0.75f, skin % 2 == 0 ? 0.98f : 0.55f);
        return (body, accent);
    }

    public static Color FromHsv(float h, float s, float v)
    {
        float c = v * s, hp = h * 6f, x = c * (1 - MathF.Abs(hp % 2 - 1)), m = v - c;
        (float r, float g, float b) = (int)hp switch
        {
            0 => (c, x, 0f), 1 => (x, c, 0f), 2 => (0f, c, x), 3 => (0f, x, c), 4 => (x, 0f, c), _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m);
    }

    /// <summary>Layout records that make every skin's portrait sit well in the 62-unit portrait frames (hats sit lower).</summary>
    public static List<PortraitLayout> PortraitLayouts(int skins = 22)
    {
        var list = new List<PortraitLayout>();
        for (int k = 0; k < skins; k++)
        {
            bool tall = k % 4 == 1 || k % 4 == 2;
            list.Add(new PortraitLayout { id = k, posX = 0f, posY = tall ? -2f : 0f, width = tall ? 56f : 60f, height = tall ? 56f : 60f });
        }
        return list;
    }
}
