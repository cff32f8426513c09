using static FourCorners.Game.BotBoard;

namespace FourCorners.Game;

// Owner: the bots. The Vietnam ladder: goal lane, capture, launch, chase, advance the leader.
public sealed partial class Player
{
    /// <summary>
    /// Chooses this seat's action for die value <paramref name="v"/> under the Vietnam rule. Called on the
    /// controller pawn; reads the board only (one scan of the scene, which nothing changes during the call).
    /// </summary>
    internal BotDecision DecideForVietnamRule(int v)
    {
        var pawns = BotPawns();
        int launched = CountLaunched(pawns);
        int corner = table.idTable;

        // No pawn out: only a launch can be played.
        if (launched == 0) return v is 1 or 6 ? BotDecision.Launch : BotDecision.GiveUp;

        var scene = BotScene();
        var movable = botMovable ??= new List<Player>(4);
        movable.Clear();
        for (int i = 0; i < pawns.Count; i++)
            if (IsMovableVietnam(pawns[i], v, corner, scene)) movable.Add(pawns[i]);

        // Step 0: into or up the goal lane.
        Player pick = null;
        if (movable.Count == 1 && movable[0].countStepGame == LastRingStep) pick = movable[0];
        else if (movable.Count >= 2)
        {
            for (int i = 0; i < movable.Count && pick == null; i++)
            {
                var p = movable[i];
                if (p.countStepGame != LastRingStep) continue;
                if (v >= 3 || IsGateThreatened(scene, corner)) pick = p;
            }
        }
        if (pick == null)
            for (int i = 0; i < movable.Count && pick == null; i++)
                if (movable[i].countStepGame > LastRingStep) pick = movable[i];
        if (pick != null)
        {
            Log.Debug("Priority: 0");
            return BotDecision.Move(pick, pick.countStepGame == LastRingStep ? v : 1);
        }

        // Step 1: capture. A gate pawn's landing tile is taken as a ring move too.
        for (int i = 0; i < movable.Count; i++)
        {
            var p = movable[i];
            if (p.countStepGame <= LastRingStep && AnyOpponentRingPawnOn(scene, LandingTile(p, v), corner))
            {
                Log.Debug("Priority: 1");
                return BotDecision.Move(p, v);
            }
        }

        // Step 2: launch.
        bool canLaunch = v is 1 or 6 && launched <= 3 && !AnyRingPawnOfCornerOn(scene, StartTile(corner), corner);
        if (canLaunch)
        {
            Log.Debug("Priority: 2");
            return BotDecision.Launch;
        }

        // Step 4: a pawn far enough along skips the chase.
        bool farEnough = false;
        for (int i = 0; i < movable.Count && !farEnough; i++)
        {
            var p = movable[i];
            farEnough = IsInPlay(p) && (v == 6 ? p.countStepGame > 14 : p.countStepGame > 42);
        }
        if (farEnough) Log.Debug("Priority: 4");
        else
        {
            // Step 5: chase the nearest-behind opponent, least advanced pawn first.
            SortByStep(movable, descending: false);
            for (int i = 0; i < movable.Count; i++)
            {
                var p = movable[i];
                if (p.countStepGame > LastRingStep) continue;
                var chased = FindChased(scene, LandingTile(p, v), corner, out int distance);
                if (chased == null) continue;
                Log.Debug("Priority: 5");
                Log.Debug(() => $"{chased.name}: {distance}");
                return BotDecision.Move(p, v);
            }
        }

        // Step 6: advance the most advanced pawn still on the ring before its gate.
        SortByStep(movable, descending: true);
        for (int i = 0; i < movable.Count; i++)
        {
            var p = movable[i];
            if (IsInPlay(p) && p.countStepGame <= LastRingStep - 1 && !Overshoots(p, v)) return BotDecision.Move(p, v);
        }
        return canLaunch ? BotDecision.Launch : BotDecision.GiveUp;
    }

    /// <summary>The Vietnam legal-move test applied to one of the bot's pawns.</summary>
    private static bool IsMovableVietnam(Player p, int v, int corner, List<Player> scene)
    {
        if (!IsInPlay(p)) return false;
        int cs = p.countStepGame;
        if (cs < LastRingStep)
        {
            // Ring move: may stop on the gate tile, never pass it; nobody in between; no own pawn on the landing tile.
            if (cs + v > LastRingStep) return false;
            int landing = LandingTile(p, v);
            for (int t = NextTile(p.currentIdTile); t != landing; t = NextTile(t))
                if (AnyRingPawnOn(scene, t)) return false;
            return !AnyRingPawnOfCornerOn(scene, landing, corner);
        }
        if (cs == LastRingStep)
        {
            // Entering the lane: every lane id up to the target must be free.
            int target = p.currentIdTile + v;
            for (int id = p.currentIdTile + 1; id <= target; id++)
                if (AnyLanePawnOn(scene, id)) return false;
            return true;
        }
        // Climbing the lane: one tile, with a 1 or with the next lane position's number.
        int position = p.currentIdTile - GateTile(Corner(p));
        return (v == 1 || v == position + 1) && !AnyLanePawnOn(scene, p.currentIdTile + 1);
    }

    /// <summary>Some ring pawn (any seat) stands on one of the six tiles right behind the corner's gate.</summary>
    private static bool IsGateThreatened(List<Player> scene, int corner)
    {
        int gate = GateTile(corner);
        for (int back = 1; back <= 6; back++)
            if (AnyRingPawnOn(scene, (gate - back + RingSize) % RingSize)) return true;
        return false;
    }
}
