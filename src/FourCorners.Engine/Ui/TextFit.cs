using System.Globalization;
using System.Text;

namespace FourCorners.Engine;

/// <summary>
/// Text that comes from people (names) made safe to show: no control characters, and cut with an
/// ellipsis to a width. Works on whole characters (text elements), so an emoji or a letter with its
/// accents is never split.
/// </summary>
public static class TextFit
{
    public const string Ellipsis = "…";

    /// <summary>
    /// True for characters that must not be in a name: control characters (line breaks, tabs) and the
    /// format characters that reorder or hide text (bidirectional overrides and isolates, zero-width
    /// spaces); the joiners that build emoji and some scripts stay.
    /// </summary>
    public static bool IsForbidden(char c)
    {
        if (char.IsControl(c)) return true;
        if (c is '\u200D' or '\u200C') return false;
        return CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
    }

    public static bool HasForbidden(string? text) => text != null && text.Any(IsForbidden);

    /// <summary>The text without forbidden characters (nothing is put in their place).</summary>
    public static string WithoutControls(string? text)
    {
        if (string.IsNullOrEmpty(text) || !HasForbidden(text)) return text ?? "";
        var sb = new StringBuilder(text.Length);
        foreach (var c in text) if (!IsForbidden(c)) sb.Append(c);
        return sb.ToString();
    }

    /// <summary>
    /// One line for a label: line breaks and tabs become single spaces, other forbidden characters go,
    /// runs of spaces shrink to one, and the ends are trimmed.
    /// </summary>
    public static string CleanLine(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            char ch = char.IsWhiteSpace(c) ? ' ' : c;
            if (ch != ' ' && IsForbidden(ch)) continue;
            if (ch == ' ' && (sb.Length == 0 || sb[^1] == ' ')) continue;
            sb.Append(ch);
        }
        return sb.ToString().TrimEnd();
    }

    /// <summary>The text minus its last whole character.</summary>
    public static string WithoutLastCharacter(string text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var starts = StringInfo.ParseCombiningCharacters(text);
        return text[..starts[^1]];
    }

    /// <summary>Whole characters in the text (what a person counts).</summary>
    public static int CharacterCount(string? text) => string.IsNullOrEmpty(text) ? 0 : new StringInfo(text).LengthInTextElements;

    /// <summary>
    /// The text as it fits in <paramref name="width"/> by <paramref name="measure"/>: unchanged when it
    /// fits, else as many whole characters as fit followed by "…".
    /// </summary>
    public static string Ellipsize(string text, float width, Func<string, float> measure)
    {
        if (string.IsNullOrEmpty(text) || width <= 0 || measure(text) <= width + 0.5f) return text;
        var starts = StringInfo.ParseCombiningCharacters(text);
        // The longest prefix that fits with the ellipsis (binary search over character boundaries).
        int lo = 0, hi = starts.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (measure(text[..starts[mid]].TrimEnd() + Ellipsis) <= width + 0.5f) lo = mid;
            else hi = mid - 1;
        }
        return lo == 0 ? Ellipsis : text[..starts[lo]].TrimEnd() + Ellipsis;
    }
}
