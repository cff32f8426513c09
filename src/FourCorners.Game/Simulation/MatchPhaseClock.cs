namespace FourCorners.Game;

/// <summary>
/// Where a simulated match's time goes: each frame of play is put down to the seat in turn (a person's
/// seat, played by the automatic player, or a bot) and to what that seat is doing: the turn intro,
/// waiting for the throw, the die (its pushes, its roll, its read), the options and moves, the choice
/// panel, or the end of the turn (a move still landing, or the pause before the turn passes).
/// </summary>
public sealed class MatchPhaseClock
{
    /// <summary>Game seconds by "seat kind: phase".</summary>
    public Dictionary<string, double> seconds { get; } = new();

    public void Sample(GameManager gm, float dt)
    {
        if (gm.statusGame != StatusGame.Playing) { Add("between turns: not in play", dt); return; }
        if (gm.Turns.Controllers.Count == 0) gm.Turns.CollectControllers();
        var seat = gm.Turns.ControllerOf(gm.Turns.SeatInTurn);
        if (seat == null) { Add("between turns: no seat in turn", dt); return; }
        var die = gm.dice;
        string phase = seat.turnState switch
        {
            TurnState.Waiting => "turn intro",
            TurnState.Start when die == null => "waiting for the throw",
            TurnState.Start => die.statusDice switch
            {
                StatusDice.Start => die.IsThrowUnderway ? "die: pushes" : "waiting for the throw",
                StatusDice.Rolling => "die: rolling to rest",
                _ => "die: read",
            },
            TurnState.InTurn => "options and moves",
            TurnState.Extra => "choice panel (and its move)",
            TurnState.End => seat.SeatHasMovingPawn() ? "end: move landing" : "end: pause before the next turn",
            _ => seat.turnState.ToString(),
        };
        Add((seat.isBot ? "bot: " : "person: ") + phase, dt);
    }

    private void Add(string key, double dt) => seconds[key] = seconds.GetValueOrDefault(key) + dt;
}
