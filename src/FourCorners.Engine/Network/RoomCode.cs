using System.Security.Cryptography;

namespace FourCorners.Engine.Network;

/// <summary>
/// The code a player reads out to a friend: six characters from an alphabet without look-alikes
/// (no 0/O, 1/I/L, 5/S, 2/Z, 8/B), so what is read aloud or typed from a screen is what was shown.
/// </summary>
public static class RoomCode
{
    public const int Length = 6;
    /// <summary>The room property that carries a private room's code to its players.</summary>
    public const string Property = "RoomCode";
    /// <summary>25 characters: 25^6 is about 244 million codes, few of which are in use at once.</summary>
    public const string Alphabet = "ACDEFGHJKMNPQRTUVWXY34679";

    /// <summary>A new code drawn from the system's cryptographic generator (codes must not be guessable in order).</summary>
    public static string Generate()
    {
        Span<char> chars = stackalloc char[Length];
        for (int i = 0; i < Length; i++) chars[i] = Alphabet[RandomNumberGenerator.GetInt32(Alphabet.Length)];
        return new string(chars);
    }

    /// <summary>
    /// What a player typed, as a code: spaces and dashes dropped, lower case raised. Null with a reason
    /// the player can act on when it cannot be a code.
    /// </summary>
    public static string? Normalise(string? typed, out string problem)
    {
        problem = "";
        if (typed == null || typed.Length > 32) { problem = "A room code has 6 characters."; return null; }
        Span<char> chars = stackalloc char[typed.Length];
        int n = 0;
        foreach (var c in typed)
        {
            if (c is ' ' or '-' or '\t') continue;
            chars[n++] = char.ToUpperInvariant(c);
        }
        if (n != Length) { problem = "A room code has 6 characters."; return null; }
        foreach (var c in chars[..n])
            if (!Alphabet.Contains(c))
            {
                problem = $"'{(char.IsControl(c) ? '?' : c)}' is not in any room code.";
                return null;
            }
        return new string(chars[..n]);
    }

    /// <summary>True for a code exactly as <see cref="Generate"/> writes it (what the server accepts on the wire).</summary>
    public static bool IsCanonical(string? code) =>
        code is { Length: Length } && code.All(c => Alphabet.Contains(c));
}
