using static FourCorners.Game.BotBoard;

namespace FourCorners.Game;

// Owner: the bots. The "International" ladder: capture, launch, safe landing, chase, advance the leader.
public sealed partial class Player
{
    /// <summary>
    /// Chooses this seat's action for die value <paramref name="v"/> under the "International" rule. Pawns
    /// pass over others here, so nothing blocks a move; each step applies its own conditions.
    /// </summary>
    internal BotDecision DecideForInternationalRule(int v)
    {
        var pawns = BotPawns();
        int launched = CountLaunched(pawns);
        int corner = table.idTable;

        if (launched == 0) return v is 1 or 6 ? BotDecision.Launch : BotDecision.GiveUp;

        var scene = BotScene();

        // Step 1: capture (safe tiles not considered: such a move just lands).
        for (int i = 0; i < pawns.Count; i++)
        {
            var p = pawns[i];
            if (IsInPlay(p) && p.countStepGame <= LastRingStep && AnyOpponentRingPawnOn(scene, LandingTile(p, v), corner))
                return BotDecision.Move(p, v);
        }

        // Step 2: a 6 launches while at most one pawn is out, a 1 while any pawn is at home.
        if ((v == 6 && launched <= 1) || (v == 1 && launched <= 3)) return BotDecision.Launch;

        // Step 3: land on a safe tile.
        for (int i = 0; i < pawns.Count; i++)
        {
            var p = pawns[i];
            if (IsInPlay(p) && p.countStepGame <= LastRingStep && IsSafeTile(LandingTile(p, v))) return BotDecision.Move(p, v);
        }

        var candidates = botMovable ??= new List<Player>(4);
        candidates.Clear();
        candidates.AddRange(pawns);

        // Step 4: a pawn far enough along skips the chase.
        bool farEnough = false;
        for (int i = 0; i < candidates.Count && !farEnough; i++)
        {
            var p = candidates[i];
            farEnough = IsInPlay(p) && (v == 6 ? p.countStepGame > 28 : p.countStepGame > 42);
        }
        if (!farEnough)
        {
            // Step 5: chase.
            SortByStep(candidates, descending: false);
            for (int i = 0; i < candidates.Count; i++)
            {
                var p = candidates[i];
                if (!IsInPlay(p) || p.countStepGame > LastRingStep) continue;
                var chased = FindChased(scene, LandingTile(p, v), corner, out int distance);
                if (chased == null) continue;
                Log.Debug(() => $"{chased.name}: {distance}");
                return BotDecision.Move(p, v);
            }
        }

        // Step 6: advance the most advanced pawn that can move without overshooting, lane pawns included.
        SortByStep(candidates, descending: true);
        for (int i = 0; i < candidates.Count; i++)
        {
            var p = candidates[i];
            if (IsInPlay(p) && !Overshoots(p, v)) return BotDecision.Move(p, v);
        }
        return v is 1 or 6 && launched <= 3 ? BotDecision.Launch : BotDecision.GiveUp;
    }
}
