/*
 * Turns a run seed and a match number into one MatchResult. Play builds an engine seeded by
 * MatchSeed, fills its profile from the options, and installs the recorder before the scene loads.
 * It then steps frames until the result screen shows, the scene is left or the game time runs out.
 * Ranking, scores and clocks are read while the engine still lives, and an exception ends up as
 * the result's problem text.
 */
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>Plays one match headless on the simulated clock, on its own engine, with an in-memory profile.</summary>
public static class MatchSimulator
{
    /// <summary>The engine seed of match <paramref name="k"/> of a run with seed <paramref name="seed"/>.</summary>
    public static int MatchSeed(long seed, int k)
    {
        // SplitMix64 of the pair, so neighbouring matches and seeds get unrelated streams.
        ulong z = unchecked((ulong)seed * 0x9E3779B97F4A7C15UL + (ulong)(k + 1) * 0xBF58476D1CE4E5B9UL);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        // The mask keeps the low 31 bits, so the seed lies between 0 and 2147483647 whatever the
        // sign of the run's seed.
        return (int)(z & 0x7FFFFFFF);
    }

    public static MatchResult Play(SimulationOptions o, int k)
    {
        var result = new MatchResult { match = k };
        int seed = MatchSeed(o.seed, k);
        var engine = new GameEngine(new EngineOptions { Seed = seed, Store = new InMemoryKeyValueStore() });
        using var _ = EngineContext.Enter(engine);
        try
        {
            var profile = engine.Profile;
            profile.Seats = o.seats;
            profile.Rule = o.rule;
            profile.Mode = o.isBots ? Profile.ModeBots : Profile.ModeFriends;
            profile.SelectedSkin = new Random(seed).Next(0, 22);
            profile.Gold = 15000;
            profile.Energy = 12;
            profile.FastMoves = o.fastMoves;

            GameBootstrap.Install(engine);
            // The recorder adds straight to the result's list, so the lines written before a
            // failure are still there for the caller.
            MatchRecorder.Current = new MatchRecorder(result.lines!.Add, k);
            engine.Scenes.LoadNow(GameplayOfflineScene.Name);
            var gm = GameManager.Instance;

            var player = new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
            player.idleProbability = o.idle;
            player.speedPresses = o.speedPresses;

            var time = engine.Time;
            var phases = o.phases ? new MatchPhaseClock() : null;
            result.phaseSeconds = phases?.seconds;
            while (time.time < o.maxGameSeconds)
            {
                engine.Frame(o.frameSeconds);
                phases?.Sample(gm!, o.frameSeconds);
                if (gm!.Result.Screen != null && gm.Result.Screen.activeSelf) { result.finished = true; break; }
                if (gm.isDestroyed) { result.problem = "the match scene was left"; break; }
            }
            // Neither finished nor a problem set means that the loop ran into the time bound.
            if (!result.finished && result.problem == "") result.problem = $"not over after {o.maxGameSeconds:0} s of game time";

            var ranked = gm!.Turns.RankSeats();
            result.ranking = ranked.Select(c => c.seatNumber).ToArray();
            result.pointsBySeat = new int[o.seats];
            // The ranking is in order of score, so points are filed by seat number; a seat without
            // a table counts 0.
            foreach (var c in ranked)
                if (c.seatNumber >= 0 && c.seatNumber < o.seats) result.pointsBySeat[c.seatNumber] = c.table?.point ?? 0;
            result.turns = gm.Turns.TurnNumber;
            result.matchSeconds = gm.PlaySeconds;
            result.engineSeconds = time.time;
        }
        catch (Exception e)
        {
            // Reading the ranking can also throw, after the loop has already set this to true.
            result.finished = false;
            result.problem = $"failed: {e.GetType().Name}: {e.Message}";
            result.engineSeconds = engine.Time.time;
        }
        finally
        {
            engine.End(); // a run simulates thousands of matches in one process
        }
        return result;
    }
}
