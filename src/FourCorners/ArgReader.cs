/*
 * Hands out command-line arguments by name and remembers which ones have been taken. A command
 * first reads its options, then any positional argument, and calls EnsureAllUsed last, which turns
 * whatever is left into an error. Flag, All and Positional mark what they take in a shared set;
 * String builds on All, and Int, Float and Choice build on String, so bad input of every kind ends
 * in a UsageException.
 */
using System.Globalization;

namespace FourCorners;

/// <summary>Reads "--name value" style arguments and rejects anything it was not asked for.</summary>
public sealed class ArgReader
{
    private readonly List<string> args;
    /// <summary>
    /// Holds positions in args, not texts, so two equal arguments are tracked separately.
    /// </summary>
    private readonly HashSet<int> used = new();

    public ArgReader(IEnumerable<string> args) => this.args = args.ToList();

    public bool Flag(string name)
    {
        bool found = false;
        // Goes on after the first match, so a repeated flag is taken whole and does not fail later
        // in EnsureAllUsed.
        for (int i = 0; i < args.Count; i++)
            if (!used.Contains(i) && args[i] == name) { used.Add(i); found = true; }
        return found;
    }

    /// <summary>Every value given for a repeatable option.</summary>
    public List<string> All(string name)
    {
        var values = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            if (used.Contains(i) || args[i] != name) continue;
            // The value may start with a dash, so "--seed -5" gives "-5". Marking both positions
            // also keeps the value from being read as an option name on the next pass.
            if (i + 1 >= args.Count || used.Contains(i + 1)) throw new UsageException($"{name} needs a value.");
            used.Add(i); used.Add(i + 1);
            values.Add(args[i + 1]);
        }
        return values;
    }

    [return: System.Diagnostics.CodeAnalysis.NotNullIfNotNull(nameof(fallback))]
    public string? String(string name, string? fallback = null)
    {
        var all = All(name);
        if (all.Count > 1) throw new UsageException($"{name} was given more than once.");
        return all.Count == 1 ? all[0] : fallback;
    }

    public int Int(string name, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        var s = String(name);
        // The fallback is returned as it is, without the check against min and max.
        if (s == null) return fallback;
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            throw new UsageException($"{name} expects a whole number, got '{s}'.");
        if (v < min || v > max) throw new UsageException($"{name} must be between {min} and {max}, got {v}.");
        return v;
    }

    public float Float(string name, float fallback, float min = float.MinValue, float max = float.MaxValue)
    {
        var s = String(name);
        if (s == null) return fallback;
        // NaN needs its own test: it compares false with both bounds and would pass the range
        // check below.
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || float.IsNaN(v) || float.IsInfinity(v))
            throw new UsageException($"{name} expects a number, got '{s}'.");
        if (v < min || v > max) throw new UsageException($"{name} must be between {min} and {max}, got {v}.");
        return v;
    }

    [return: System.Diagnostics.CodeAnalysis.NotNullIfNotNull(nameof(fallback))]
    public string? Choice(string name, string? fallback, params string[] choices)
    {
        var s = String(name);
        if (s == null) return fallback;
        var match = choices.FirstOrDefault(c => string.Equals(c, s, StringComparison.OrdinalIgnoreCase));
        // Returns the spelling from choices, not the user's, so callers can compare the result
        // exactly.
        return match ?? throw new UsageException($"{name} must be one of {string.Join(", ", choices)}; got '{s}'.");
    }

    /// <summary>The first argument not taken yet that is not an option; call it after the options are read.</summary>
    public string? Positional()
    {
        // Option values look like positionals until their option is read: with "--seed 5 a.txt",
        // calling this too early would return "5".
        for (int i = 0; i < args.Count; i++)
            if (!used.Contains(i) && !args[i].StartsWith("--")) { used.Add(i); return args[i]; }
        return null;
    }

    /// <summary>Fails on any argument nobody asked for.</summary>
    public void EnsureAllUsed()
    {
        for (int i = 0; i < args.Count; i++)
            if (!used.Contains(i)) throw new UsageException($"unknown option '{args[i]}'.");
    }
}
