using FourCorners.Engine;
using FourCorners.Game.Core;

namespace FourCorners.Game.Tests.Bots;

/// <summary>
/// Four tables with their pawns in a fresh engine, no scene around them: only the fields the bot seat
/// reads into the match core. Boards are written as space-separated tokens:
/// "c.p:s"  pawn p of corner c at step count s (its tile follows from the corner's path; 57+ is the lane);
/// "c.p@t"  pawn p of corner c on ring tile t;
/// "c.p:s!" as "c.p:s", with the pawn already at the goal.
/// Pawns not named stay at home. Pawn objects are named "P{corner}.{pawn}".
/// </summary>
internal sealed class BotBoardFixture
{
    public GameEngine Engine { get; }
    public Table[] Tables { get; } = new Table[4];

    public BotBoardFixture(string board, bool keepLog = true)
    {
        Engine = new GameEngine(new EngineOptions { Seed = 7 });
        if (keepLog) Engine.Log.Keep();
        for (int c = 0; c < 4; c++)
        {
            var t = new GameObject(Engine, $"Table{c}").AddComponent<Table>();
            t.idTable = c;
            t.startIDTile = 14 * c;
            Tables[c] = t;
            for (int i = 0; i < 4; i++)
            {
                var p = new GameObject(Engine, $"P{c}.{i}").AddComponent<Pawn>();
                p.table = t;
                p.pawnNumber = i;
                p.seatNumber = c;
                p.turnState = TurnState.Nothing;
                t.pawns.Add(p);
            }
            var seat = new GameObject(Engine, $"Seat{c}").AddComponent<SeatController>();
            seat.table = t;
            seat.seatNumber = c;
            seat.isBot = true;
            seat.turnState = TurnState.InTurn;
            t.seat = seat;
        }
        foreach (var token in board.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Place(token);
    }

    public Pawn Pawn(int corner, int id) => Tables[corner].pawns[id];
    public SeatController Controller(int corner) => Tables[corner].seat!;

    private void Place(string token)
    {
        int corner = token[0] - '0', id = token[2] - '0';
        var p = Pawn(corner, id);
        bool goal = token.EndsWith('!');
        string rest = token.Substring(4).TrimEnd('!');
        int start = 14 * corner, gate = (start + 55) % 56;
        int step = token[3] == '@' ? ((int.Parse(rest) - start) % 56 + 56) % 56 + 1 : int.Parse(rest);
        p.isLaunched = true;
        p.stepsTaken = step;
        p.tileId = step <= 56 ? (start + step - 1) % 56 : gate + (step - 56);
        p.isInLane = step >= 57;
        if (goal) { p.turnState = TurnState.Goal; Tables[corner].countGoal++; }
    }

    public BotChoice Decide(string rule, int corner, int v) => BotSeat.Choose(Controller(corner), RuleSet.For(rule), v, out _, out _);

    public string LogText => string.Join("|", Engine.Log.Kept!);
}
