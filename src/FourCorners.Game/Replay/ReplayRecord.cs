/*
 * Turns the JSON lines of a match record into the set-up and ordered events a replay runs on.
 * ReadLines supplies the text and FromLines picks one match out of it; ReplayScene then applies
 * the set-up and ReplayDirector plays the events, reading their properties through Int, Bool and
 * Type.
 */
using System.IO.Compression;
using System.Text.Json;

namespace FourCorners.Game;

/// <summary>One recorded match, as the record's lines give it: its set-up and its events in order.</summary>
public sealed class ReplayRecord
{
    public int match;
    public string rule = Profile.VietnamRule;
    public int seats = 2;
    public string mode = "friends";
    public long seed;
    public readonly List<JsonElement> events = new();

    /// <summary>The events of match <paramref name="match"/> (the first one when null) of a record's lines; null when it is not there.</summary>
    public static ReplayRecord? FromLines(IEnumerable<string> lines, int? match)
    {
        ReplayRecord? found = null;
        foreach (var raw in lines)
        {
            if (string.IsNullOrWhiteSpace(raw)) continue;
            JsonElement e;
            // Clone detaches the element from its document so it can be kept in events; a line
            // that does not parse is skipped.
            try { e = JsonDocument.Parse(raw).RootElement.Clone(); }
            catch (JsonException) { continue; }
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var type) || !e.TryGetProperty("match", out var m) || !m.TryGetInt32(out int k)) continue;
            if (type.GetString() == "match")
            {
                // Once a match is found, a header with another number ends the scan; a repeat of
                // the same number is dropped, so the first set-up stays.
                if (found != null) { if (k != found.match) return found; continue; }
                if (match != null && k != match) continue;
                // Unusable values fall back one by one: a header with 5 seats gives 2.
                found = new ReplayRecord
                {
                    match = k,
                    rule = e.TryGetProperty("rule", out var r) && r.GetString() == Profile.InternationalRule ? Profile.InternationalRule : Profile.VietnamRule,
                    seats = e.TryGetProperty("seats", out var s) && s.TryGetInt32(out int n) && n is >= 2 and <= 4 ? n : 2,
                    mode = e.TryGetProperty("mode", out var md) && md.GetString() == "bots" ? "bots" : "friends",
                    seed = e.TryGetProperty("seed", out var sd) && sd.TryGetInt64(out long v) ? v : 0,
                };
                continue;
            }
            if (found != null && k == found.match) found.events.Add(e);
        }
        return found;
    }

    /// <summary>Reads a record file, plain or gzip-compressed (.gz).</summary>
    public static IEnumerable<string> ReadLines(string path)
    {
        // Plain text is read as the caller enumerates; the compressed branch fills a list first
        // because its streams close on return.
        if (!path.EndsWith(".gz", StringComparison.OrdinalIgnoreCase)) return File.ReadLines(path);
        using var file = File.OpenRead(path);
        using var gz = new GZipStream(file, CompressionMode.Decompress);
        using var reader = new StreamReader(gz);
        var list = new List<string>();
        for (var line = reader.ReadLine(); line != null; line = reader.ReadLine()) list.Add(line);
        return list;
    }

    /// <summary>
    /// A number such as 2.5 also gives the fallback; the default -1 is outside the seat and pawn
    /// ranges, so ReplayDirector.PawnOf returns null for it.
    /// </summary>
    public static int Int(JsonElement e, string name, int fallback = -1) =>
        e.TryGetProperty(name, out var v) && v.TryGetInt32(out int i) ? i : fallback;

    public static bool Bool(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;

    public static string Type(JsonElement e) => e.TryGetProperty("type", out var t) ? t.GetString() ?? "" : "";
}
