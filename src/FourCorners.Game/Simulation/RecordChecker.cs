/*
 * Replays record lines against the match core and notes where they disagree. Add parses a line,
 * finds its Match by number and passes it to the handler for its type, which compares the line
 * with the Match and moves that state on; lines must therefore come in recorded order, the match
 * line first. The board in Match links the handlers: Land and Resync change it, and Throw, Options
 * and End compare against it. Inconsistencies gather in errors, and Finish, run after the last
 * line, adds the matches left open. CheckFile and CheckLines go through that whole sequence.
 */
using System.Text.Json;
using FourCorners.Game.Core;

namespace FourCorners.Game;

/// <summary>
/// Checks that a match record is consistent: every throw's board is what the earlier moves, captures and
/// goals left; moves belong to the seat in turn; step counts, tiles and scores follow the die; turns go
/// round the seats; the end names a seat with four pawns home and the scores it shows.
/// </summary>
public sealed class RecordChecker
{
    /// <summary>
    /// What is remembered of one seat between lines. The move and value fields are read for online
    /// matches only, where two seats may have moves open at once; offline the fields of the same
    /// names in Match serve.
    /// </summary>
    private sealed class Seat
    {
        /// <summary>
        /// Stays -1 until the first throw names the seat's table; later throws must name the same
        /// one.
        /// </summary>
        public int table = -1;
        // Online records: the move this seat has on its way and the throw it plays (-1: not heard here).
        public int movingPawn = -1, movingTarget = -1, value = -1;
        /// <summary>
        /// throwSinceMove is set by a throw in the seat's turn and cleared by the seat's next move,
        /// which tells MoveHeard whether the stored value belongs to that move.
        /// </summary>
        public bool movingLaunch, throwSinceMove;
    }

    private sealed class Match
    {
        /// <summary>
        /// The defaults are the expected opening: seat 0 is in turn and the turn counter stands at
        /// 1, so the first turn line must name seat 1 and count 2.
        /// </summary>
        public int number, seats, countTurn = 1, turnSeat, value, throwsSeen;
        /// <summary>
        /// A throw uses up throwAllowed; a bonus or a new turn gives it back.
        /// </summary>
        public bool throwAllowed = true, ended;
        /// <summary>
        /// An online record is what one client heard: the other seat's moves may reach it after the turn
        /// has passed on (they are played one after the other, in order), and a throw of the other seat
        /// may not be noted at all. Moves and landings are then checked per seat.
        /// </summary>
        public bool online;
        /// <summary>
        /// The offline move on its way, -1 when there is none. A throw, a landing, a turn change or
        /// the refusal of that pawn clears it.
        /// </summary>
        public int movingPawn = -1, movingTarget = -1;
        public bool movingLaunch;
        public Seat[] bySeat = Array.Empty<Seat>();
        public bool[] bots = Array.Empty<bool>();
        public RuleSet rules = RuleSet.Vietnam;
        /// <summary>The board the moves so far give, played by the match core's rules.</summary>
        public BoardState board = BoardState.ForSeats(2);
        /// <summary>The bot seat in turn still has to show what it did with the throw.</summary>
        public bool botChoicePending;
    }

    private readonly Dictionary<int, Match> matches = new();
    public readonly List<string> errors = new();
    public int lines { get; private set; }
    public int matchCount => matches.Count;
    public int endedCount => matches.Values.Count(m => m.ended);
    public int throwCount { get; private set; }
    public int maxErrors = 50;

    /// <summary>
    /// Before Finish has run, a match still open already makes this false, though errors has no
    /// entry for it yet.
    /// </summary>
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

    /// <summary>
    /// Call it once, after the last Add: a second call would enter the open matches again.
    /// </summary>
    public void Finish()
    {
        foreach (var m in matches.Values)
            if (!m.ended) Error(m, "the match has no end");
    }

    public string Report() =>
        $"{matchCount} matches, {endedCount} ended, {throwCount} throws, {lines} lines: " +
        (errors.Count == 0 ? "consistent" : $"{errors.Count} problem(s)" + Environment.NewLine + string.Join(Environment.NewLine, errors));

    private void Error(Match? m, string what)
    {
        // Entries past maxErrors are dropped, so the problem count in Report stops there too. The
        // line number is the count of lines added so far; for errors from Finish that is the last
        // line.
        if (errors.Count < maxErrors) errors.Add($"line {lines}, match {m?.number}: {what}");
    }

    public void Add(string line)
    {
        // Blank lines are counted before they are skipped, so the number in a message matches the
        // line in the record file.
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
        string? type = typeProp.GetString();
        int k = matchProp.GetInt32();
        if (type == "match")
        {
            // A second start is reported and dropped; the state built up since the first one stays
            // in use.
            if (matches.TryGetValue(k, out var twice)) { Error(twice, "the match starts twice"); return; }
            int seats = e.GetProperty("seats").GetInt32();
            if (seats is < 2 or > 4) { Error(null, $"match {k} has {seats} seats"); return; }
            var m = new Match
            {
                number = k, seats = seats, rules = RuleSet.For(e.GetProperty("rule").GetString()),
                online = e.TryGetProperty("mode", out var mode) && mode.GetString() == "online",
                bySeat = Enumerable.Range(0, seats).Select(_ => new Seat()).ToArray(),
                board = BoardState.ForSeats(seats),
                bots = e.GetProperty("bots").EnumerateArray().Select(b => b.GetBoolean()).ToArray(),
            };
            // The match is registered all the same, or each later line would be reported as coming
            // before its start. Throw checks the length of bots before it indexes them for this
            // reason.
            if (m.bots.Length != seats) Error(m, "bots are not given for every seat");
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
                case "pass": if (InTurn(match, e, "pass")) PassChecked(match, e); break;
                // The bonus grants the throw even when the wrong seat is named, so the next throw
                // is not reported for the same fault.
                case "bonus": InTurn(match, e, "bonus"); match.throwAllowed = true; break;
                case "turn": Turn(match, e); break;
                case "resync": Resync(match, e); break;
                case "end": End(match, e); break;
                default: Error(match, $"unknown line type '{type}'"); break;
            }
        }
        catch (Exception ex) when (ex is KeyNotFoundException or InvalidOperationException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            // A missing property or a value of the wrong kind ends this line only. What the
            // handler had changed up to that point stays changed, and checking goes on with the
            // next line.
            Error(match, $"malformed {type} line: {ex.Message}");
        }
    }

    /// <summary>
    /// Land and the pass line stop on false. The other callers ignore the result and go on with the
    /// seat that the record's turn lines put in turn.
    /// </summary>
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
        // A move left without a landing is forgotten here, so that the next move line is not taken
        // for a second move of the new throw.
        m.movingPawn = -1;
        m.bySeat[m.turnSeat].value = m.value;
        m.bySeat[m.turnSeat].throwSinceMove = true;
        // Bots are checked offline only, where the board here is the one the bot saw. The flag
        // lets CheckBotChoice judge just the first move or give-up after the throw.
        m.botChoicePending = !m.online && m.turnSeat < m.bots.Length && m.bots[m.turnSeat];
        var board = e.GetProperty("board");
        if (board.GetArrayLength() != m.seats) { Error(m, "the board does not list every seat"); return; }
        for (int s = 0; s < m.seats; s++)
        {
            var b = board[s];
            var seat = m.bySeat[s];
            int table = b.GetProperty("table").GetInt32();
            if (seat.table < 0) seat.table = table;
            else if (seat.table != table) Error(m, $"seat {s} moved from table {seat.table} to {table}");
            if (table != m.board.Corner(s)) Error(m, $"seat {s} sits at table {table}, seat {s} of {m.seats} sits at corner {m.board.Corner(s)}");
            int point = b.GetProperty("point").GetInt32(), countGoal = b.GetProperty("countGoal").GetInt32();
            // A throw line is only compared and does not correct m.board, which keeps what
            // landings and repairs gave.
            if (point != m.board.Points(s)) Error(m, $"seat {s} has {point} points, the moves gave {m.board.Points(s)}");
            if (countGoal != m.board.Goals(s)) Error(m, $"seat {s} has countGoal {countGoal}, the moves gave {m.board.Goals(s)}");
            var pawns = b.GetProperty("pawns");
            for (int i = 0; i < 4 && i < pawns.GetArrayLength(); i++)
            {
                var shown = ReadPawn(pawns[i]);
                if (!shown.SamePlace(m.board.Pawn(s, i))) Error(m, $"seat {s} pawn {i} shows {shown}, the moves gave {m.board.Pawn(s, i)}");
            }
        }
    }

    /// <summary>
    /// The constructor takes the tile before the step, while the record writes the step first. Both
    /// are ints, so a swap would compile and show up only as false mismatches.
    /// </summary>
    private static PawnPlace ReadPawn(JsonElement p) => new(
        p.GetProperty("tile").GetInt32(), p.GetProperty("step").GetInt32(), p.GetProperty("launched").GetBoolean(),
        p.GetProperty("lane").GetBoolean(), p.GetProperty("goal").GetBoolean());

    private void Options(Match m, JsonElement e)
    {
        InTurn(m, e, "options");
        var movable = e.GetProperty("movable").EnumerateArray().Select(x => x.GetInt32()).ToList();
        int launch = e.GetProperty("launch").GetInt32();
        foreach (int i in movable)
        {
            if (i < 0 || i > 3) { Error(m, $"movable pawn {i}"); continue; }
            var p = m.board.Pawn(m.turnSeat, i);
            // This and the launch check below need nothing but the board, so they also run online,
            // where the comparison with the full rules is left out.
            if (!p.Launched || p.AtGoal) Error(m, $"pawn {i} listed as movable while {p}");
        }
        if (launch == 1 && m.board.LaunchedCount(m.turnSeat) == 4) Error(m, "launch offered with every pawn out");
        // Online the watching client may work the options out late, from a board a move has changed.
        if (m.online || m.value is < 1 or > 6) return;
        var expected = m.rules.Options(m.board, m.turnSeat, m.value);
        // The order of the pawns counts: movable 1,0 does not match 0,1 from the rules. The launch
        // flag is the number 1 in the record and a bool in the rules.
        if (!expected.Movable.SequenceEqual(movable) || expected.CanLaunch != (launch == 1))
            Error(m, $"options [{string.Join(",", movable)}] launch {launch} for a {m.value}, the rules give [{string.Join(",", expected.Movable)}] launch {(expected.CanLaunch ? 1 : 0)}");
    }

    private void Move(Match m, JsonElement e)
    {
        if (m.online) { MoveHeard(m, e); return; }
        InTurn(m, e, "move");
        int pawn = e.GetProperty("pawn").GetInt32();
        bool launch = e.GetProperty("launch").GetBoolean();
        int target = e.GetProperty("target").GetInt32();
        if (pawn < 0 || pawn > 3) { Error(m, $"move of pawn {pawn}"); return; }
        // The check goes on after this error, and the later move replaces the earlier one as the
        // move that Land expects.
        if (m.movingPawn >= 0) Error(m, $"a second move (pawn {pawn}) for one throw");
        if (m.board.Pawn(m.turnSeat, pawn).AtGoal) Error(m, $"pawn {pawn} moves after reaching the goal");
        // Only a landing changes the board, so it still shows the position from which the bot
        // chose.
        CheckBotChoice(m, launch ? BotActionKind.Launch : BotActionKind.Move, pawn, target);
        m.movingPawn = pawn;
        m.movingLaunch = launch;
        m.movingTarget = target;
    }

    private void PassChecked(Match m, JsonElement e)
    {
        // Passes with another reason leave botChoicePending as it is; the next throw sets it anew.
        if (e.GetProperty("reason").GetString() == "giveup") CheckBotChoice(m, BotActionKind.GiveUp, -1, -1);
    }

    /// <summary>A bot seat plays what its ladder chooses for the board and the throw.</summary>
    private void CheckBotChoice(Match m, BotActionKind kind, int pawn, int target)
    {
        if (!m.botChoicePending) return;
        m.botChoicePending = false;
        var choice = BotLadder.Choose(m.rules, m.board, m.turnSeat, m.value);
        // A plain move must agree in kind, pawn and target: pawn 2 to 17 fails if the ladder chose
        // pawn 2 to 18. For a give-up the kind alone decides, so the -1 arguments do not matter.
        bool same = choice.Kind == kind && (kind != BotActionKind.Move || (choice.Pawn == pawn && choice.Target == target));
        // A launch is compared by the pawn that is next to leave home, not by the pawn and target
        // of the ladder's choice.
        if (kind == BotActionKind.Launch) same = choice.Kind == BotActionKind.Launch && m.board.NextPawnAtHome(m.turnSeat) == pawn;
        if (!same) Error(m, $"bot seat {m.turnSeat} played {(kind == BotActionKind.Move ? $"pawn {pawn} to {target}" : kind.ToString().ToLowerInvariant())} with a {m.value}, its ladder chooses {choice}");
    }

    private void Refused(Match m, JsonElement e)
    {
        InTurn(m, e, "refused");
        int pawn = e.GetProperty("pawn").GetInt32();
        if (pawn is >= 0 and <= 3)
        {
            // The value is 0 until the first throw of the match, so Preview is given at least 1.
            var outcome = m.rules.Preview(m.board, new Core.Move(m.turnSeat, pawn, e.GetProperty("target").GetInt32(), false), Math.Max(m.value, 1));
            if (outcome.Result != MoveResult.Refused) Error(m, $"pawn {pawn} refused a move the rules allow");
        }
        // With the pawn cleared, another move for the same throw is not reported as a second one.
        if (m.movingPawn == pawn) m.movingPawn = -1;
    }

    /// <summary>
    /// Takes the seat from the line instead of calling InTurn, since a move may be heard after the
    /// turn has passed on. The move is kept on the seat until its landing.
    /// </summary>
    private void MoveHeard(Match m, JsonElement e)
    {
        int s = e.GetProperty("seat").GetInt32();
        int pawn = e.GetProperty("pawn").GetInt32();
        if (s < 0 || s >= m.seats || pawn < 0 || pawn > 3) { Error(m, $"move of seat {s} pawn {pawn}"); return; }
        var seat = m.bySeat[s];
        if (seat.movingPawn >= 0) Error(m, $"seat {s} moves pawn {pawn} while pawn {seat.movingPawn} is still moving");
        if (m.board.Pawn(s, pawn).AtGoal) Error(m, $"pawn {pawn} moves after reaching the goal");
        // No throw was noted since the seat's last move, so the stored value belongs to that older
        // move. The -1 makes Land work the value out from the score.
        if (!seat.throwSinceMove) seat.value = -1;
        seat.throwSinceMove = false;
        seat.movingPawn = pawn;
        seat.movingLaunch = e.GetProperty("launch").GetBoolean();
        seat.movingTarget = e.GetProperty("target").GetInt32();
    }

    /// <summary>
    /// Checks a landing in three stages: against the move announced before it, against the rules'
    /// result on a copy of the board, and then it makes the landing as recorded the new board. Most
    /// mismatches are reported without stopping; only a seat or pawn that cannot be used ends the
    /// check early.
    /// </summary>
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
        int target = m.online ? seat.movingTarget : m.movingTarget;
        // The throw this move played; online it may not have been heard here, and the landing then tells it.
        int value = m.online ? seat.value : m.value;
        if (pawnIndex != moving) Error(m, $"pawn {pawnIndex} lands but pawn {moving} was moved");
        var from = m.board.Pawn(s, pawnIndex);
        int step = e.GetProperty("step").GetInt32();
        int tile = e.GetProperty("tile").GetInt32();
        bool lane = e.GetProperty("lane").GetBoolean();
        bool goal = e.GetProperty("goal").GetBoolean();
        int point = e.GetProperty("point").GetInt32();
        var captured = new List<PawnRef>();
        foreach (var c in e.GetProperty("captured").EnumerateArray())
        {
            int vs = c[0].GetInt32(), vp = c[1].GetInt32();
            // A seat cannot capture its own pawns. Such an entry, or one out of range, is left out
            // of the list, so it does not reach the new board either.
            if (vs == s || vs < 0 || vs >= m.seats || vp < 0 || vp > 3) { Error(m, $"capture of seat {vs} pawn {vp}"); continue; }
            captured.Add(new PawnRef(vs, vp));
        }
        // The score gained is the die value, plus 1000 for reaching the goal. From 12 points to
        // 1017 with a goal gives 1017 - 12 - 1000 = 5; from 12 to 16 without one gives 4.
        if (value < 0) value = point - m.board.Points(s) - (goal ? 1000 : 0);
        if (value < 1 || value > 6) Error(m, $"seat {s} scores {value} for a throw");
        if (step > 62) Error(m, $"step count {step} beyond the lane");
        if (launching && from.Launched) Error(m, $"pawn {pawnIndex} launched while already out");
        if (launching && step != 1) Error(m, $"a launch lands with step count {step}");

        // What the rules make of the move, played on a copy of the board.
        var after = m.board.Clone();
        // A launch is built from the seat's corner, so the target in its move line plays no part
        // here.
        var move = launching ? Core.Move.Launch(s, pawnIndex, after.Corner(s)) : new Core.Move(s, pawnIndex, target, false);
        var outcome = m.rules.Apply(after, move, value);
        if (outcome.Result != MoveResult.Moved) Error(m, $"pawn {pawnIndex} lands, but the rules do not move it ({outcome.Result}) while {from}");
        else
        {
            var to = outcome.To;
            // A launch is left out because its step count was already compared with 1 above.
            if (!launching && step != to.Step) Error(m, $"pawn {pawnIndex} went from step {from.Step} to {step} with a {value}");
            if (tile != to.Tile) Error(m, $"pawn {pawnIndex} at step {step} stands on tile {tile}, expected {to.Tile}");
            // The lane begins at step 57: a pawn on step 56 must have the flag false, one on 57 to
            // 62 must have it true.
            if (lane != (step >= 57)) Error(m, $"pawn {pawnIndex} lane flag {lane} at step {step}");
            if (goal != to.AtGoal) Error(m, $"pawn {pawnIndex} goal {goal}, the rules give {to.AtGoal}");
            // Both lists are sorted by seat and then pawn, so the order in which the record names
            // the captured pawns makes no difference.
            if (!captured.OrderBy(r => r.Seat).ThenBy(r => r.Pawn).SequenceEqual(outcome.Victims.OrderBy(r => r.Seat).ThenBy(r => r.Pawn)))
                Error(m, $"pawn {pawnIndex} captures [{string.Join(",", captured)}] on tile {tile}, the rules capture [{string.Join(",", outcome.Victims)}]");
            if (point != outcome.Points) Error(m, $"seat {s} score {point}, expected {outcome.Points}");
        }
        // The record's own landing stands from here on, so one fault is reported once.
        foreach (var r in captured) after.SetPawn(r, PawnPlace.AtHome);
        // The record has no level for a pawn, so that one value comes from the rules' outcome.
        after.SetPawn(s, pawnIndex, new PawnPlace(tile, step, true, lane, goal, outcome.To.Level));
        after.SetPoints(s, point);
        // The landing line has no count of pawns home, so it is taken from the four pawns; the
        // next throw's countGoal is compared with it.
        after.SetGoals(s, Enumerable.Range(0, 4).Count(i => after.Pawn(s, i).AtGoal));
        // The board is replaced only once the whole line has been read, so a malformed landing
        // leaves the earlier board in place.
        m.board = after;
        m.movingPawn = -1;
        seat.movingPawn = -1;
    }

    /// <summary>
    /// Online: the hand-over gave a pawn another state than this client's, or the seat's score did not match
    /// its pawns; the sent state and the score taken with it stand from here on.
    /// </summary>
    private void Resync(Match m, JsonElement e)
    {
        int s = e.GetProperty("seat").GetInt32();
        // Without a pawn property the line repairs the score alone, and -1 stands for that.
        int pawn = e.TryGetProperty("pawn", out var p) ? p.GetInt32() : -1;
        if (!m.online) Error(m, "a hand-over repair in an offline match");
        // The property is looked up again to tell a pawn left out, which is allowed, from a pawn
        // written as -1, which is not.
        if (s < 0 || s >= m.seats || (e.TryGetProperty("pawn", out _) && (pawn < 0 || pawn > 3))) { Error(m, $"hand-over repair of seat {s} pawn {pawn}"); return; }
        if (pawn >= 0) m.board.SetPawn(s, pawn, ReadPawn(e.GetProperty("sent")));
        m.board.SetGoals(s, Enumerable.Range(0, 4).Count(i => m.board.Pawn(s, i).AtGoal));
        if (e.TryGetProperty("points", out var points))
        {
            int taken = points.GetProperty("sent").GetInt32();
            // The pawn and the goal count are already repaired here, so the score is measured
            // against the new places. A score that is too low is reported and still taken, as
            // later lines build on it.
            if (taken < SeatScore.Least(Enumerable.Range(0, 4).Select(i => m.board.Pawn(s, i))))
                Error(m, $"a hand-over repair gives seat {s} {taken} points, fewer than its pawns stand for");
            m.board.SetPoints(s, taken);
        }
    }

    private void Turn(Match m, JsonElement e)
    {
        int seat = e.GetProperty("seat").GetInt32();
        int count = e.GetProperty("countTurn").GetInt32();
        // The turn wraps round: with 4 seats, seat 3 is followed by (3 + 1) % 4 = 0.
        int expectedSeat = (m.turnSeat + 1) % m.seats;
        if (seat != expectedSeat) Error(m, $"the turn goes to seat {seat}, expected {expectedSeat}");
        if (count != m.countTurn + 1) Error(m, $"turn counter {count} after {m.countTurn}");
        // Seat and counter are taken from the line even when they are wrong, so one skipped turn
        // does not make every later turn an error.
        m.turnSeat = seat;
        m.countTurn = count;
        m.throwAllowed = true;
        // Only the offline move is dropped. An online seat's move stays open in its Seat, as its
        // landing may come after the turn has passed.
        m.movingPawn = -1;
    }

    private void End(Match m, JsonElement e)
    {
        // Set before anything is read, so a faulty end line still closes the match and Finish does
        // not report it as open.
        m.ended = true;
        var points = e.GetProperty("points").EnumerateArray().Select(x => x.GetInt32()).ToArray();
        var ranking = e.GetProperty("ranking").EnumerateArray().Select(x => x.GetInt32()).ToArray();
        if (points.Length != m.seats || ranking.Length != m.seats) { Error(m, "the end does not list every seat"); return; }
        for (int s = 0; s < m.seats; s++)
            if (points[s] != m.board.Points(s)) Error(m, $"the end gives seat {s} {points[s]} points, the moves gave {m.board.Points(s)}");
        // As many different values as seats, each within range, means that every seat is named
        // once. Only then are the entries used as indexes into points below.
        if (ranking.Distinct().Count() != m.seats || ranking.Any(s => s < 0 || s >= m.seats)) Error(m, "the ranking is not a ranking of the seats");
        else
            for (int i = 1; i < ranking.Length; i++)
                if (points[ranking[i]] > points[ranking[i - 1]]) Error(m, "the ranking is not by score");
        if (!Enumerable.Range(0, m.seats).Any(s => m.board.Goals(s) == 4)) Error(m, "the match ended with no seat having four pawns home");
        if (e.GetProperty("turns").GetInt32() != m.countTurn) Error(m, $"the end counts {e.GetProperty("turns").GetInt32()} turns, the record {m.countTurn}");
    }
}
