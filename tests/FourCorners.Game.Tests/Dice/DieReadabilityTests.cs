using System.Numerics;
using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Game.Tests.Die;

/// <summary>The die can be read: its throws end all over the tray, and the HUD shows what it says.</summary>
public class DieReadabilityTests
{
    [Fact]
    public void ThrowsComeToRestAllOverTheTrayNotInOneCorner()
    {
        var bench = new DiceThrowBench(seed: 11);
        var quarters = new int[4];
        int throws = 240;
        for (int i = 0; i < throws; i++)
        {
            var (_, _, read) = bench.Throw();
            Assert.True(read);
            var p = bench.dice.transform.localPosition;
            quarters[(p.X >= 0 ? 1 : 0) + (p.Z >= 0 ? 2 : 0)]++;
        }
        // A die that always leans the same way rests in one quarter most of the time.
        Assert.All(quarters, q => Assert.InRange(q, throws * 12 / 100, throws * 40 / 100));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(6, 6)]
    public void TheTopFaceIsTheOneWhoseNormalPointsUp(int value, int expected)
    {
        var normal = DiceTrayBuilder.Faces.First(f => f.value == value).normal;
        // The rotation that turns this face's normal to the sky.
        var axis = Vector3.Cross(normal, Vector3.UnitY);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(normal, Vector3.UnitY), -1f, 1f));
        var rotation = axis.LengthSquared() < 1e-6f ? (angle > 1f ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI) : Quaternion.Identity)
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
        Assert.Equal(expected, DieFaceIcon.TopFace(rotation));
    }

    [Fact]
    public void TheValueReadShowsBesideTheSeatInTurnAndInTheCloseUpUntilItsTurnIsOver()
    {
        var (engine, host, gm) = FourCorners.Game.Tests.Scenes.OfflineMatchScene.Load(seats: 2, mode: 1, seed: 5);
        var readout = engine.FindObjectOfType<DieReadout>()!;
        Assert.True(host.RunUntil(() => gm!.Hud.RollPanel!.activeSelf, 60 * 15), "the roll panel never opened");
        int seat = gm!.Turns.SeatInTurn;
        Assert.All(readout.seatFaces, f => Assert.False(f.gameObject.activeSelf));
        Assert.True(readout.closeUpPanel!.activeSelf);

        Assert.True(engine.Ui.Press(gm.Hud.RollButton));
        host.RunFrames(2);
        Assert.Equal("ROLLING...", readout.closeUpCaption!.text);
        Assert.True(host.RunUntil(() => gm.dice.statusDice == StatusDice.End, 60 * 15));
        host.RunFrames(1);
        int value = gm.dice.value;
        var face = readout.seatFaces[seat];
        Assert.True(face.gameObject.activeSelf);
        Assert.Equal(value, face.value);
        Assert.Equal(value, readout.closeUp!.value);
        Assert.Equal("THREW " + value, readout.closeUpCaption.text);
        Assert.True(face.GetComponent<UiRect>()!.GetScreenRect().width >= 40f);
        // Only the seat in turn shows a value.
        Assert.Single(readout.seatFaces, f => f.gameObject.activeSelf);

        // Still there while the seat chooses or moves (the die itself is set back when its turn part ends).
        Assert.True(host.RunUntil(() => gm.Turns.SeatInTurn != seat || gm.dice.statusDice == StatusDice.Rolling || gm.dice.IsThrowUnderway, 60 * 40));
        host.RunFrames(1);
        Assert.False(face.gameObject.activeSelf);
    }
}
