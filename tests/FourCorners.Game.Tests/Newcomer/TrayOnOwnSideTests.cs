/*
 * Checks that the second seat of an online match sees the dice tray and die at its own left,
 * through a drawn copy turned half round the board's centre. The physical tray and die stay where
 * they are and are only hidden, so the physics does not change with the viewer. The first seat
 * gets no copy and sees the originals.
 */
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Game;
using FourCorners.Game.Tests.Online;

namespace FourCorners.Game.Tests.Newcomer;

public class TrayOnOwnSideTests
{
    private static GameObject Tray(OnlineSceneFixture f) => f.In(() => f.engine.FindByName(DiceTrayBuilder.TrayName))!;

    private static Vector2 OnScreen(OnlineSceneFixture f, Vector3 point) => f.In(() =>
        CameraRay.ToScreen(f.engine.FindObjectOfType<Camera>()!, f.engine.Screen, point)!.Value);

    /// <summary>
    /// False as well when the object has no renderer or a parent is inactive.
    /// </summary>
    private static bool Drawn(GameObject go) => go.GetComponent<MeshRenderer>() is { enabled: true } && go.activeInHierarchy;

    [Fact]
    public void TheSecondSeatSeesTheTrayAndTheDieAtItsOwnLeftWhileThePhysicalOnesStayPut()
    {
        // This client is seat 1 at table 2, and the master whose physics throws the die.
        var f = OnlineSceneFixture.MatchStarted();
        f.Seconds(4f);
        var tray = Tray(f);
        var trayAt = tray.transform.position;
        var mirror = tray.GetComponent<TrayOnOwnSide>()!;
        Assert.NotNull(mirror.Copy);
        var die = f.In(() => f.gm!.dice);
        Assert.NotNull(die);

        // The originals are not drawn here; the copy stands across the board, at the left of this view
        // as the tray stands at the left of seat 0's.
        Assert.False(Drawn(die.gameObject));
        Assert.False(Drawn(tray.transform.Find(DiceTrayBuilder.WallsName)!.gameObject));
        Assert.True(Drawn(mirror.Copy!.transform.Find(DiceTrayBuilder.WallsName)!.gameObject));
        Assert.True(Drawn(mirror.CopyDie!.gameObject));
        // Negating the position puts the copy straight across the origin.
        Assert.True(Vector3.Distance(-trayAt, mirror.Copy.transform.position) < 1e-3f);
        // Left of the board's middle by more than 200 pixels, in this client's own view.
        Assert.True(OnScreen(f, mirror.Copy.transform.position).X < OnScreen(f, Vector3.Zero).X - 200f);
        // A collider in the copy could touch physical bodies, so it must have none.
        Assert.Null(mirror.Copy.GetComponentInChildren<Collider>());

        // A push: the physical die rolls in the physical tray; the drawn one rolls the same within its own.
        var restedAt = die.transform.position;
        float travelled = 0f;
        f.Do(() =>
        {
            die.rigidBody!.velocity = new Vector3(4f, 5f, 3f);
            die.rigidBody.angularVelocity = new Vector3(10f, -6f, 8f);
        });
        for (int i = 0; i < 20; i++)
        {
            f.Seconds(0.1f);
            // Keeps the greatest distance, since the die may roll back towards its start.
            travelled = Math.Max(travelled, Vector3.Distance(restedAt, die.transform.position));
            var inTray = die.transform.position - trayAt;
            var drawnInTray = mirror.CopyDie.position - mirror.Copy.transform.position;
            // A half turn flips x and z and keeps the height: (1, 0.5, 2) in the tray is drawn at
            // (-1, 0.5, -2) in the copy.
            Assert.True(Vector3.Distance(new Vector3(-inTray.X, inTray.Y, -inTray.Z), drawnInTray) < 1e-3f, $"{inTray} drawn as {drawnInTray}");
        }
        // A die that never moved would pass the comparison above too easily.
        Assert.True(travelled > 1f, $"the die moved {travelled:0.00}");
        Assert.Equal(trayAt, tray.transform.position);
        Assert.True(Vector3.Distance(die.transform.position, trayAt) < DiceTrayBuilder.InnerWidth);
    }

    [Fact]
    public void TheFirstSeatSeesThePhysicalTrayAsOffline()
    {
        var f = new OnlineSceneFixture();
        f.Seconds(1f);
        var tray = Tray(f);
        Assert.Null(tray.GetComponent<TrayOnOwnSide>()!.Copy);
        Assert.True(Drawn(tray.transform.Find(DiceTrayBuilder.WallsName)!.gameObject));
        Assert.True(Drawn(f.In(() => f.gm!.dice).gameObject));
        Assert.True(OnScreen(f, tray.transform.position).X < OnScreen(f, Vector3.Zero).X - 200f);
    }
}
