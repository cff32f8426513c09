using System.Text.Json;

namespace FourCorners.Game;

/// <summary>
/// Checks that a match record is consistent: every throw's board is what the earlier moves, captures and
/// goals left; moves belong to the seat in turn; step counts, tiles and scores follow the die; turns go
/// round the seats; the end names a seat with four pawns home and the scores it shows.
/// </summary>
public sealed class RecordChecker
{
    private sealed class Pawn
    {
        public int step, tile = -1;
        public bool launched, lane, goal;
        public bool SameAs(Pawn o) => step == o.step && tile == o.tile && launched == o.launched && lane == o.lane && goal == o.goal;
        public override string ToString() => $"step {step} tile {tile} launched {launched} lane {lane} goal {goal}";
    }

    private sealed class Seat
    {
        public int table = -1, point;
        public readonly Pawn[] pawns = { new(), new(), new(), new() };
        public int countGoal => pawns.Count(p => p.goal);
        // Online records: the move this seat has on its way and the throw it plays (-1: not heard here).
        public int movingPawn = -1, value = -1;
        public bool movingLaunch, throwSinceMove;
    }

    private sealed class Match
    {
        public int number, seats, countTurn = 1, turnSeat, value, throwsSeen;
        public bool international, throwAllowed = true, ended;
        /// <summary>
        /// An online record is what one client heard: the other seat's moves may reach it after the turn
        /// has passed on (they are played one after the other, in order), and a throw of the other seat
        /// may not be noted at all. Moves and landings are then checked per seat.
        /// </summary>
        public bool online;
        public int movingPawn = -1;
        public bool movingLaunch;
        public Seat[] bySeat;
    }

    private readonly Dictionary<int, Match> matches = new();
    public readonly List<string> errors = new();
    public int lines { get; private set; }
    public int matchCount => matches.Count;
    public int endedCount => matches.Values.Count(m => m.ended);
    public int throwCount { get; private set; }
    public int maxErrors = 50;

    public bool ok => errors.Count == 0 && matches.Values.All(m => m.ended);

    public static RecordChecker CheckFile(string path)
    {
        var checker = new RecordChecker();
        foreach (var line in File.ReadLines(path)) checker.Add(line);
        checker.Finish();
        return checker;
    }

    public static RecordChecker CheckLines(IEnumerable<string> recordLines)
    {
        var checker = new RecordChecker();
        foreach (var line in recordLines) checker.Add(line);
        checker.Finish();
        return checker;
    }

    public void Finish()
    {
        foreach (var m in matches.Values)
            if (!m.ended) Error(m, "the match has no end");
    }

    public string Report() =>
        $"{matchCount} matches, {endedCount} ended, {throwCount} throws, {lines} lines: " +
        (errors.Count == 0 ? "consistent" : $"{errors.Count} problem(s)" + Environment.NewLine + string.Join(Environment.NewLine, errors));

    private void Error(Match m, string what)
    {
        if (errors.Count < maxErrors) errors.Add($"line {lines}, match {m?.number}: {what}");
    }

    public void Add(string line)
    {
        lines++;
        if (string.IsNullOrWhiteSpace(line)) return;
        JsonElement e;
        try
        {
            e = JsonDocument.Parse(line).RootElement;
        }
        catch (JsonException ex)
        {
            Error(null, $"not JSON: {ex.Message}");
            return;
        }
        if (!e.TryGetProperty("type", out var typeProp) || !e.TryGetProperty("match", out var matchProp))
        {
            Error(null, "a line without type or match");
            return;
        }
        string type = typeProp.GetString();
        int k = matchProp.GetInt32();
        if (type == "match")
        {
            if (matches.ContainsKey(k)) { Error(matches[k], "the match starts twice"); return; }
            int seats = e.GetProperty("seats").GetInt32();
            var m = new Match
            {
                number = k, seats = seats, international = e.GetProperty("rule").GetString() == "International",
                online = e.TryGetProperty("mode", out var mode) && mode.GetString() == "online",
                bySeat = Enumerable.Range(0, seats).Select(_ => new Seat()).ToArray(),
            };
            if (e.GetProperty("bots").GetArrayLength() != seats) Error(m, "bots are not given for every seat");
            matches[k] = m;
            return;
        }
        if (!matches.TryGetValue(k, out var match)) { Error(null, $"{type} for match {k} before its start"); return; }
        if (match.ended) { Error(match, $"{type} after the end"); return; }
        try
        {
            switch (type)
            {
                case "throw": Throw(match, e); break;
                case "options": Options(match, e); break;
                case "move": Move(match, e); break;
                case "land": Land(match, e); break;
                case "refused": Refused(match, e); break;
                case "pass": InTurn(match, e, "pass"); break;
                case "bonus": InTurn(match, e, "bonus"); match.throwAllowed = true; break;
                case "turn": Turn(match, e); break;
                case "end": End(match, e); break;
                default: Error(match, $"unknown line type '{type}'"); break;
            }
        }
        catch (Exception ex) when (ex is KeyNotFoundException or InvalidOperationException or FormatException or IndexOutOfRangeException)
        {
            Error(match, $"malformed {type} line: {ex.Message}");
        }
    }

    private bool InTurn(Match m, JsonElement e, string what)
    {
        int seat = e.GetProperty("seat").GetInt32();
        if (seat != m.turnSeat) { Error(m, $"{what} by seat {seat} while seat {m.turnSeat} is in turn"); return false; }
        return true;
    }

    private void Throw(Match m, JsonElement e)
    {
        throwCount++;
        m.throwsSeen++;
        InTurn(m, e, "throw");
        // Online the client watching a seat may not note that seat's bonus (it heard the throw too late).
        if (!m.throwAllowed && !m.online) Error(m, $"a second throw in turn {m.countTurn} without a bonus");
        m.throwAllowed = false;
        int turn = e.GetProperty("turn").GetInt32();
        if (turn != m.countTurn) Error(m, $"throw says turn {turn}, the turn is {m.countTurn}");
        m.value = e.GetProperty("value").GetInt32();
        if (m.value < 1 || m.value > 6) Error(m, $"die value {m.value}");
        m.movingPawn = -1;
        m.bySeat[m.turnSeat].value = m.value;
        m.bySeat[m.turnSeat].throwSinceMove = true;
        var board = e.GetProperty("board");
        if (board.GetArrayLength() != m.seats) { Error(m, "the board does not list every seat"); return; }
        for (int s = 0; s < m.seats; s++)
        {
            var b = board[s];
            var seat = m.bySeat[s];
            int table = b.GetProperty("table").GetInt32();
            if (seat.table < 0) seat.table = table;
            else if (seat.table != table) Error(m, $"seat {s} moved from table {seat.table} to {table}");
            if (b.GetProperty("point").GetInt32() != seat.point) Error(m, $"seat {s} has {b.GetProperty("point").GetInt32()} points, the moves gave {seat.point}");
            if (b.GetProperty("countGoal").GetInt32() != seat.countGoal) Error(m, $"seat {s} has countGoal {b.GetProperty("countGoal").GetInt32()}, the moves gave {seat.countGoal}");
            var pawns = b.GetProperty("pawns");
            for (int i = 0; i < 4 && i < pawns.GetArrayLength(); i++)
            {
                var shown = ReadPawn(pawns[i]);
                if (!shown.SameAs(seat.pawns[i])) Error(m, $"seat {s} pawn {i} shows {shown}, the moves gave {seat.pawns[i]}");
            }
        }
    }

    private static Pawn ReadPawn(JsonElement p) => new()
    {
        step = p.GetProperty("step").GetInt32(),
        tile = p.GetProperty("tile").GetInt32(),
        launched = p.GetProperty("launched").GetBoolean(),
        lane = p.GetProperty("lane").GetBoolean(),
        goal = p.GetProperty("goal").GetBoolean(),
    };

    private void Options(Match m, JsonElement e)
    {
        InTurn(m, e, "options");
        var seat = m.bySeat[m.turnSeat];
        foreach (var id in e.GetProperty("movable").EnumerateArray())
        {
            int i = id.GetInt32();
            if (i < 0 || i > 3) { Error(m, $"movable pawn {i}"); continue; }
            var p = seat.pawns[i];
            if (!p.launched || p.goal) Error(m, $"pawn {i} listed as movable while {p}");
        }
        int launch = e.GetProperty("launch").GetInt32();
        if (launch == 1 && seat.pawns.All(p => p.launched)) Error(m, "launch offered with every pawn out");
    }

    private void Move(Match m, JsonElement e)
    {
        if (m.online) { MoveHeard(m, e); return; }
        InTurn(m, e, "move");
        int pawn = e.GetProperty("pawn").GetInt32();
        bool launch = e.GetProperty("launch").GetBoolean();
        if (pawn < 0 || pawn > 3) { Error(m, $"move of pawn {pawn}"); return; }
        if (m.movingPawn >= 0) Error(m, $"a second move (pawn {pawn}) for one throw");
        var p = m.bySeat[m.turnSeat].pawns[pawn];
        if (p.goal) Error(m, $"pawn {pawn} moves after reaching the goal");
        m.movingPawn = pawn;
        m.movingLaunch = launch;
    }

    private void Refused(Match m, JsonElement e)
    {
        InTurn(m, e, "refused");
        if (m.movingPawn == e.GetProperty("pawn").GetInt32()) m.movingPawn = -1;
    }

    private void MoveHeard(Match m, JsonElement e)
    {
        int s = e.GetProperty("seat").GetInt32();
        int pawn = e.GetProperty("pawn").GetInt32();
        if (s < 0 || s >= m.seats || pawn < 0 || pawn > 3) { Error(m, $"move of seat {s} pawn {pawn}"); return; }
        var seat = m.bySeat[s];
        if (seat.movingPawn >= 0) Error(m, $"seat {s} moves pawn {pawn} while pawn {seat.movingPawn} is still moving");
        if (seat.pawns[pawn].goal) Error(m, $"pawn {pawn} moves after reaching the goal");
        if (!seat.throwSinceMove) seat.value = -1;
        seat.throwSinceMove = false;
        seat.movingPawn = pawn;
        seat.movingLaunch = e.GetProperty("launch").GetBoolean();
    }

    private void Land(Match m, JsonElement e)
    {
        int s = e.GetProperty("seat").GetInt32();
        if (m.online)
        {
            if (s < 0 || s >= m.seats) { Error(m, $"landing of seat {s}"); return; }
        }
        else if (!InTurn(m, e, "land")) return;
        int pawnIndex = e.GetProperty("pawn").GetInt32();
        if (pawnIndex < 0 || pawnIndex > 3) { Error(m, $"landing of pawn {pawnIndex}"); return; }
        var seat = m.bySeat[s];
        int moving = m.online ? seat.movingPawn : m.movingPawn;
        bool launching = m.online ? seat.movingLaunch : m.movingLaunch;
        // The throw this move played; online it may not have been heard here, and the landing then tells it.
        int value = m.online ? seat.value : m.value;
        if (pawnIndex != moving) Error(m, $"pawn {pawnIndex} lands but pawn {moving} was moved");
        var p = seat.pawns[pawnIndex];
        int step = e.GetProperty("step").GetInt32();
        int tile = e.GetProperty("tile").GetInt32();
        bool lane = e.GetProperty("lane").GetBoolean();
        bool goal = e.GetProperty("goal").GetBoolean();
        int point = e.GetProperty("point").GetInt32();

        bool goalNow = e.GetProperty("goal").GetBoolean();
        if (value < 0) value = e.GetProperty("point").GetInt32() - seat.point - (goalNow ? 1000 : 0);
        if (launching)
        {
            if (p.launched) Error(m, $"pawn {pawnIndex} launched while already out");
            if (step != 1) Error(m, $"a launch lands with step count {step}");
        }
        else
        {
            int expected = !m.international && p.step >= 57 ? 1 : value;
            if (step - p.step != expected) Error(m, $"pawn {pawnIndex} went from step {p.step} to {step} with a {value}");
        }
        int corner = seat.table;
        if (corner >= 0)
        {
            int expectedTile = step <= 56 ? (14 * corner + step - 1) % 56 : (corner == 0 ? 56 : 14 * corner) + step - 57;
            if (tile != expectedTile) Error(m, $"pawn {pawnIndex} at step {step} stands on tile {tile}, expected {expectedTile}");
        }
        if (lane != (step >= 57)) Error(m, $"pawn {pawnIndex} lane flag {lane} at step {step}");
        if (step > 62) Error(m, $"step count {step} beyond the lane");
        if (value < 1 || value > 6) Error(m, $"seat {s} scores {value} for a throw");
        int expectedPoint = seat.point + value + (goal ? 1000 : 0);
        if (point != expectedPoint) Error(m, $"seat {s} score {point}, expected {expectedPoint}");

        foreach (var c in e.GetProperty("captured").EnumerateArray())
        {
            int vs = c[0].GetInt32(), vp = c[1].GetInt32();
            if (vs == s || vs < 0 || vs >= m.seats || vp < 0 || vp > 3) { Error(m, $"capture of seat {vs} pawn {vp}"); continue; }
            var victim = m.bySeat[vs].pawns[vp];
            if (victim.tile != tile || victim.step > 56 || !victim.launched || step > 56)
                Error(m, $"seat {vs} pawn {vp} captured on tile {tile} while {victim}");
            if (m.international && Array.IndexOf(SafeTiles, tile) >= 0) Error(m, $"capture on safe tile {tile}");
            m.bySeat[vs].pawns[vp] = new Pawn();
        }
        p.step = step;
        p.tile = tile;
        p.launched = true;
        p.lane = lane;
        p.goal = goal;
        seat.point = point;
        m.movingPawn = -1;
        seat.movingPawn = -1;
    }

    private static readonly int[] SafeTiles = { 0, 10, 14, 24, 28, 38, 42, 52 };

    private void Turn(Match m, JsonElement e)
    {
        int seat = e.GetProperty("seat").GetInt32();
        int count = e.GetProperty("countTurn").GetInt32();
        int expectedSeat = (m.turnSeat + 1) % m.seats;
        if (seat != expectedSeat) Error(m, $"the turn goes to seat {seat}, expected {expectedSeat}");
        if (count != m.countTurn + 1) Error(m, $"turn counter {count} after {m.countTurn}");
        m.turnSeat = seat;
        m.countTurn = count;
        m.throwAllowed = true;
        m.movingPawn = -1;
    }

    private void End(Match m, JsonElement e)
    {
        m.ended = true;
        var points = e.GetProperty("points").EnumerateArray().Select(x => x.GetInt32()).ToArray();
        var ranking = e.GetProperty("ranking").EnumerateArray().Select(x => x.GetInt32()).ToArray();
        if (points.Length != m.seats || ranking.Length != m.seats) { Error(m, "the end does not list every seat"); return; }
        for (int s = 0; s < m.seats; s++)
            if (points[s] != m.bySeat[s].point) Error(m, $"the end gives seat {s} {points[s]} points, the moves gave {m.bySeat[s].point}");
        if (ranking.Distinct().Count() != m.seats || ranking.Any(s => s < 0 || s >= m.seats)) Error(m, "the ranking is not a ranking of the seats");
        else
            for (int i = 1; i < ranking.Length; i++)
                if (points[ranking[i]] > points[ranking[i - 1]]) Error(m, "the ranking is not by score");
        if (!m.bySeat.Any(s => s.countGoal == 4)) Error(m, "the match ended with no seat having four pawns home");
        if (e.GetProperty("turns").GetInt32() != m.countTurn) Error(m, $"the end counts {e.GetProperty("turns").GetInt32()} turns, the record {m.countTurn}");
    }
}
