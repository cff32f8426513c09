using System.Text;

namespace FourCorners.Engine;

/// <summary>
/// Display order of one line that mixes left-to-right and right-to-left writing (a Hebrew or Arabic
/// name, perhaps with Latin letters or digits in it): a small form of the Unicode bidirectional
/// algorithm. The line's direction is that of its first strong character; right-to-left letters are
/// level 1, left-to-right letters and digits are the base level (2 inside a right-to-left line),
/// neutrals between two runs of one level take that level and otherwise the base; then every run at or
/// above each level is reversed, highest first.
/// </summary>
public static class Bidi
{
    public static bool IsRightToLeft(int cp) =>
        cp is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF or >= 0x10800 and <= 0x10FFF or >= 0x1E800 and <= 0x1EFFF;

    private static bool IsStrongLeftToRight(Rune r) => !IsRightToLeft(r.Value) && (Rune.IsLetter(r) || Rune.IsDigit(r));

    /// <summary>The line's code points in the order they are drawn, left to right.</summary>
    public static int[] DisplayOrder(string line)
    {
        var cps = new List<int>(line.Length);
        foreach (var r in line.EnumerateRunes()) cps.Add(r.Value);
        int n = cps.Count;
        if (!cps.Any(IsRightToLeft)) return cps.ToArray();

        int baseLevel = 0;
        foreach (var cp in cps)
        {
            if (IsRightToLeft(cp)) { baseLevel = 1; break; }
            if (IsStrongLeftToRight(new Rune(cp))) break;
        }
        var levels = new int[n];
        var strong = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var r = new Rune(cps[i]);
            if (IsRightToLeft(cps[i])) { levels[i] = 1; strong[i] = true; }
            else if (IsStrongLeftToRight(r)) { levels[i] = baseLevel == 0 ? 0 : 2; strong[i] = true; }
        }
        for (int i = 0; i < n; i++)
        {
            if (strong[i]) continue;
            int before = -1, after = -1;
            for (int j = i - 1; j >= 0; j--) if (strong[j]) { before = levels[j]; break; }
            for (int j = i + 1; j < n; j++) if (strong[j]) { after = levels[j]; break; }
            levels[i] = before >= 0 && before == after ? before : baseLevel;
        }
        var order = cps.ToArray();
        int max = levels.Max();
        for (int level = max; level >= 1; level--)
        {
            for (int i = 0; i < n;)
            {
                if (levels[i] < level) { i++; continue; }
                int j = i;
                while (j < n && levels[j] >= level) j++;
                Array.Reverse(order, i, j - i);
                Array.Reverse(levels, i, j - i);
                i = j;
            }
        }
        return order;
    }
}
