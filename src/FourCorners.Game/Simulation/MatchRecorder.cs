using System.Globalization;
using System.Text;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// Writes the match record: one JSON object per line, in the order things happen. The game calls it at
/// each throw, option list, move, pass, landing, refusal, turn advance, bonus and end; it does nothing
/// unless a recorder was installed for the engine.
/// </summary>
public sealed class MatchRecorder
{
    private readonly Action<string> writeLine;
    private readonly StringBuilder sb = new();

    public MatchRecorder(Action<string> writeLine, int matchNumber)
    {
        this.writeLine = writeLine;
        match = matchNumber;
    }

    /// <summary>The recorder of the engine running on this thread, or null.</summary>
    public static MatchRecorder? Current
    {
        get => Singleton<MatchRecorder>.Instance;
        set => Singleton<MatchRecorder>.Instance = value;
    }

    public int match { get; }
    public int throwsRecorded { get; private set; }

    private StringBuilder Begin(string type)
    {
        sb.Clear();
        sb.Append("{\"type\":\"").Append(type).Append("\",\"match\":").Append(match);
        return sb;
    }

    private void Finish()
    {
        sb.Append('}');
        writeLine(sb.ToString());
    }

    public void MatchStart(string rule, int seats, string mode, long seed, IReadOnlyList<bool> botsBySeat)
    {
        Begin("match").Append(",\"rule\":\"").Append(Escape(rule)).Append("\",\"seats\":").Append(seats)
            .Append(",\"mode\":\"").Append(mode).Append("\",\"seed\":").Append(seed).Append(",\"bots\":[");
        for (int i = 0; i < botsBySeat.Count; i++) sb.Append(i > 0 ? "," : "").Append(botsBySeat[i] ? "true" : "false");
        sb.Append(']');
        Finish();
    }

    /// <summary>The seat in turn takes the die value; the board is given as seen at that moment, seat by seat.</summary>
    public void Throw(int turn, int seat, int value, Core.BoardState board)
    {
        throwsRecorded++;
        Begin("throw").Append(",\"turn\":").Append(turn).Append(",\"seat\":").Append(seat).Append(",\"value\":").Append(value).Append(",\"board\":[");
        for (int s = 0; s < board.SeatCount; s++)
        {
            if (s > 0) sb.Append(',');
            sb.Append("{\"table\":").Append(board.Corner(s)).Append(",\"point\":").Append(board.Points(s)).Append(",\"countGoal\":").Append(board.Goals(s)).Append(",\"pawns\":[");
            for (int i = 0; i < Core.BoardGeometry.PawnsPerSeat; i++)
            {
                if (i > 0) sb.Append(',');
                AppendPlace(board.Pawn(s, i));
            }
            sb.Append("]}");
        }
        sb.Append(']');
        Finish();
    }

    public void Options(int seat, IReadOnlyList<Pawn> movable, int launch)
    {
        Begin("options").Append(",\"seat\":").Append(seat).Append(",\"movable\":[");
        for (int i = 0; i < movable.Count; i++) sb.Append(i > 0 ? "," : "").Append(movable[i].pawnNumber);
        sb.Append("],\"launch\":").Append(launch);
        Finish();
    }

    public void Move(int seat, int pawn, int target, bool launch)
    {
        Begin("move").Append(",\"seat\":").Append(seat).Append(",\"pawn\":").Append(pawn).Append(",\"target\":").Append(target)
            .Append(",\"launch\":").Append(Bool(launch));
        Finish();
    }

    /// <summary>A seat's turn ends without a move: "none", "giveup" or "timeout".</summary>
    public void Pass(int seat, string reason)
    {
        Begin("pass").Append(",\"seat\":").Append(seat).Append(",\"reason\":\"").Append(reason).Append('"');
        Finish();
    }

    public void Land(int seat, int pawn, int tile, int step, bool lane, IReadOnlyList<(int seat, int pawn)> captured, bool goal, int point)
    {
        Begin("land").Append(",\"seat\":").Append(seat).Append(",\"pawn\":").Append(pawn).Append(",\"tile\":").Append(tile)
            .Append(",\"step\":").Append(step).Append(",\"lane\":").Append(Bool(lane)).Append(",\"captured\":[");
        for (int i = 0; i < captured.Count; i++) sb.Append(i > 0 ? "," : "").Append('[').Append(captured[i].seat).Append(',').Append(captured[i].pawn).Append(']');
        sb.Append("],\"goal\":").Append(Bool(goal)).Append(",\"point\":").Append(point);
        Finish();
    }

    public void Refused(int seat, int pawn, int target)
    {
        Begin("refused").Append(",\"seat\":").Append(seat).Append(",\"pawn\":").Append(pawn).Append(",\"target\":").Append(target);
        Finish();
    }

    /// <summary>Online: a pawn's state handed over at the end of a turn differed from this client's and was taken.</summary>
    /// <summary>A hand-over repair: a pawn's place (when <paramref name="pawn"/> is 0-3) and the seat's score, here and as taken.</summary>
    public void Resync(int seat, int pawn, Core.PawnPlace here, Core.PawnPlace sent, int pointsHere, int pointsTaken)
    {
        Begin("resync").Append(",\"seat\":").Append(seat);
        if (pawn >= 0)
        {
            sb.Append(",\"pawn\":").Append(pawn).Append(",\"here\":");
            AppendPlace(here);
            sb.Append(",\"sent\":");
            AppendPlace(sent);
        }
        sb.Append(",\"points\":{\"here\":").Append(pointsHere).Append(",\"sent\":").Append(pointsTaken).Append('}');
        Finish();
    }

    private void AppendPlace(Core.PawnPlace p) =>
        sb.Append("{\"step\":").Append(p.Step).Append(",\"tile\":").Append(p.Tile).Append(",\"launched\":").Append(Bool(p.Launched))
          .Append(",\"lane\":").Append(Bool(p.InLane)).Append(",\"goal\":").Append(Bool(p.AtGoal)).Append('}');

    public void Turn(int seat, int countTurn)
    {
        Begin("turn").Append(",\"seat\":").Append(seat).Append(",\"countTurn\":").Append(countTurn);
        Finish();
    }

    public void Bonus(int seat)
    {
        Begin("bonus").Append(",\"seat\":").Append(seat);
        Finish();
    }

    public void End(IReadOnlyList<int> pointsBySeat, IReadOnlyList<int> ranking, int turns, float gameSeconds)
    {
        Begin("end").Append(",\"points\":[").Append(string.Join(",", pointsBySeat)).Append("],\"ranking\":[")
            .Append(string.Join(",", ranking)).Append("],\"turns\":").Append(turns)
            .Append(",\"gameSeconds\":").Append(gameSeconds.ToString("0.###", CultureInfo.InvariantCulture));
        Finish();
    }

    private static string Bool(bool b) => b ? "true" : "false";

    private static string Escape(string s) => s.Replace("\\", "\\\\").Replace("\"", "\\\"");
}
