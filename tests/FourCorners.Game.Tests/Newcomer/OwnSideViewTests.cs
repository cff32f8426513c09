/*
 * Checks that the view puts the local player's base nearest, at the bottom left of the screen.
 * Match starts an offline match and waits for play, and NearestTable projects the bases through
 * the scene's camera to find the one drawn there. The online test then changes the local seat in
 * the running match and expects the view to follow, while offline seat 0 has to stay in front.
 */
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Game.Tests.Newcomer;

public class OwnSideViewTests
{
    private static (GameEngine engine, HeadlessHost host, GameManager gm) Match(int seats, int mode)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 4 });
        // The profile is filled in before the scene is loaded, so the match starts with these
        // seats and this mode.
        engine.Profile.Seats = seats;
        engine.Profile.Mode = mode;
        engine.Profile.Rule = Profile.InternationalRule;
        GameBootstrap.Install(engine);
        engine.Scenes.LoadNow(GameplayOfflineScene.Name);
        var host = new HeadlessHost(engine);
        var gm = GameManager.Instance;
        Assert.True(host.RunUntil(() => gm!.statusGame == StatusGame.Playing, 60 * 20));
        return (engine, host, gm!);
    }

    /// <summary>The table whose base is drawn at the bottom left of the board's centre, where seat 0 sees its own base offline.</summary>
    private static int NearestTable(GameEngine engine, GameManager gm)
    {
        var camera = engine.FindObjectOfType<Camera>()!;
        var centre = CameraRay.ToScreen(camera, engine.Screen, Vector3.Zero)!.Value;
        var bottomLeft = gm.Seats.Tables.Where(t =>
        {
            var p = CameraRay.ToScreen(camera, engine.Screen, t.transform.position)!.Value;
            // Screen Y grows downwards, so bottom left means a smaller X and a larger Y than the
            // centre, which is the world origin.
            return p.X < centre.X && p.Y > centre.Y;
        }).Select(t => t.idTable).ToList();
        // Exactly one base must lie in that quarter, or the answer would be ambiguous.
        Assert.Single(bottomLeft);
        return bottomLeft[0];
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void OnlineTheLocalSeatsBaseIsNearestWhicheverTableItSitsAt(int table)
    {
        var (engine, host, gm) = Match(4, Profile.ModeBots);
        using var _ = EngineContext.Enter(engine);
        // Each row starts with table 0 in front, so for tables 1 to 3 the later result must come
        // from the change of local seat.
        Assert.Equal(0, NearestTable(engine, gm));
        // This client's seat as the online set-up makes it: the controller of that table is the main player.
        gm.statusNetwork = StatusNetwork.Online;
        gm.Seats.Local = gm.Seats.Tables[table].seat;
        host.RunFrames(3);
        Assert.Equal(table, engine.FindObjectOfType<OwnSideView>()!.AppliedTable);
        Assert.Equal(table, NearestTable(engine, gm));
        // Nearer the camera than the two bases across the board.
        var camera = engine.FindObjectOfType<Camera>()!;
        float mine = Vector3.Distance(camera.transform.position, gm.Seats.Tables[table].transform.position);
        // The two bases across the board must be more than 1 unit farther away than the player's
        // own. The remaining one may be about as near and must not be counted.
        Assert.Equal(2, gm.Seats.Tables.Count(t => Vector3.Distance(camera.transform.position, t.transform.position) > mine + 1f));
    }

    [Theory]
    [InlineData(2, Profile.ModeBots)]
    [InlineData(4, Profile.ModeBots)]
    [InlineData(3, Profile.ModeFriends)]
    public void OfflineThePersonsSeatZeroStaysNearest(int seats, int mode)
    {
        var (engine, host, gm) = Match(seats, mode);
        using var _ = EngineContext.Enter(engine);
        // These frames give the view time to turn, which it must not do offline.
        host.RunFrames(3);
        Assert.Equal(0, NearestTable(engine, gm));
    }
}
