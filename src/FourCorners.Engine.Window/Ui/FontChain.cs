using System.Numerics;
using System.Text;
using Raylib_cs;

namespace FourCorners.Engine.Window.Ui;

/// <summary>
/// One face (regular or bold) with its fallback chain: characters the main font does not hold (Arabic,
/// Hebrew, CJK, symbols in a player's name) are drawn with the font fontconfig finds for them, loaded
/// with just the characters seen so far. Right-to-left runs are put in display order (no joining of
/// Arabic letters: each shows in its own form).
/// </summary>
internal sealed unsafe class FontChain : IDisposable
{
    private const int AtlasSize = 64, PrimaryTable = 0x2200;

    private sealed class Fallback
    {
        public required string path;
        public readonly HashSet<int> codepoints = new();
        public Font font;
        public bool dirty;
    }

    private readonly Font primary;
    private readonly bool fallbacksEnabled, bold;
    private readonly EngineLog log;
    private readonly bool[] primaryHas = new bool[PrimaryTable];
    private readonly Dictionary<int, Fallback?> byCodepoint = new();
    private readonly Dictionary<string, Fallback> byFile = new(StringComparer.Ordinal);
    private readonly List<(Font font, string run)> runs = new();
    private readonly StringBuilder runText = new();

    public FontChain(Font primary, bool fallbacksEnabled, bool bold, EngineLog log)
    {
        this.primary = primary;
        this.fallbacksEnabled = fallbacksEnabled;
        this.bold = bold;
        this.log = log;
        for (int cp = 0; cp < PrimaryTable; cp++) primaryHas[cp] = Holds(primary, cp);
    }

    public Font Primary => primary;

    /// <summary>Fonts of the chain loaded so far (for tests and the log).</summary>
    public IEnumerable<string> LoadedFallbacks => byFile.Values.Where(f => f.font.Texture.Id != 0).Select(f => f.path);

    public float Measure(string text, float size, float spacing)
    {
        if (IsPlain(text)) return Raylib.MeasureTextEx(primary, text, size, spacing).X;
        float w = 0;
        var parts = Runs(text);
        for (int i = 0; i < parts.Count; i++) w += Raylib.MeasureTextEx(parts[i].font, parts[i].run, size, spacing).X + (i > 0 ? spacing : 0);
        return w;
    }

    public void Draw(string text, Vector2 position, float size, float spacing, Raylib_cs.Color color)
    {
        if (IsPlain(text)) { Raylib.DrawTextEx(primary, text, position, size, spacing, color); return; }
        var pos = position;
        foreach (var (font, run) in Runs(text))
        {
            Raylib.DrawTextEx(font, run, pos, size, spacing, color);
            pos.X += Raylib.MeasureTextEx(font, run, size, spacing).X + spacing;
        }
    }

    // Text the main font draws alone, left to right: the common case costs nothing more.
    private bool IsPlain(string text)
    {
        foreach (var c in text) if (c >= PrimaryTable || !primaryHas[c]) return false;
        return true;
    }

    /// <summary>The text in display order, cut where the font changes.</summary>
    private List<(Font font, string run)> Runs(string text)
    {
        runs.Clear();
        var cps = Bidi.DisplayOrder(text);
        Font current = default;
        bool started = false;
        runText.Clear();
        foreach (int cp in cps)
        {
            var font = FontFor(cp);
            if (started && font.Texture.Id != current.Texture.Id)
            {
                runs.Add((current, runText.ToString()));
                runText.Clear();
            }
            current = font;
            started = true;
            runText.Append(char.ConvertFromUtf32(cp));
        }
        if (started) runs.Add((current, runText.ToString()));
        return runs;
    }

    private Font FontFor(int cp)
    {
        if (cp < PrimaryTable && primaryHas[cp]) return primary;
        if (!fallbacksEnabled || cp < ' ') return primary;
        if (!byCodepoint.TryGetValue(cp, out var fallback))
        {
            fallback = Find(cp);
            byCodepoint[cp] = fallback;
        }
        if (fallback == null) return primary;
        if (fallback.dirty) Reload(fallback);
        return Holds(fallback.font, cp) ? fallback.font : primary;
    }

    /// <summary>The first font of fontconfig's chain for the character that really holds it.</summary>
    private Fallback? Find(int cp)
    {
        foreach (var path in FontLocator.ChainFor(cp, bold, log))
        {
            if (!byFile.TryGetValue(path, out var f)) byFile[path] = f = new Fallback { path = path };
            if (f.codepoints.Contains(cp)) return f;
            f.codepoints.Add(cp);
            f.dirty = true;
            Reload(f);
            if (Holds(f.font, cp)) return f;
            f.codepoints.Remove(cp);
            f.dirty = true;
        }
        log.Info($"No font here draws U+{cp:X4}.");
        return null;
    }

    private void Reload(Fallback f)
    {
        f.dirty = false;
        if (f.font.Texture.Id != 0) Raylib.UnloadFont(f.font);
        f.font = default;
        if (f.codepoints.Count == 0) return;
        // With the printable ASCII letters too: the loader sizes its atlas from the glyphs' total width,
        // and for a handful of wide glyphs alone it makes one lower than a glyph (which it then overruns).
        var cps = Enumerable.Range(32, 95).Concat(f.codepoints.Where(c => c > 126).OrderBy(c => c)).ToArray();
        var font = Raylib.LoadFontEx(f.path, AtlasSize, cps, cps.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0) return;
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        f.font = font;
    }

    /// <summary>The font has a glyph of its own for the character (not the stand-in it draws for missing ones).</summary>
    private static bool Holds(Font font, int cp)
    {
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Glyphs == null) return false;
        int index = Raylib.GetGlyphIndex(font, cp);
        return index >= 0 && index < font.GlyphCount && font.Glyphs[index].Value == cp;
    }

    public void Dispose()
    {
        foreach (var f in byFile.Values)
            if (f.font.Texture.Id != 0) Raylib.UnloadFont(f.font);
        byFile.Clear();
        byCodepoint.Clear();
    }
}
