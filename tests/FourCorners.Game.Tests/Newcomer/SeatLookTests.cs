/*
 * Checks how seats are told apart: by colour, by the shape of their plate, by their icon and by
 * the plate under each pawn. The colour tests pass each table's colour through Simulate, which
 * makes it linear and applies a matrix for one kind of sight, and then through Lab, where plain
 * distance stands for visible difference. The shape and icon tests question SeatLooks directly,
 * while the pawn tests run a match fixture for a few frames and look at which plate child is
 * active.
 */
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Game;
using FourCorners.Game.Tests.Board;

namespace FourCorners.Game.Tests.Newcomer;

public class SeatLookTests
{
    /// <summary>
    /// Public because a public test method takes it as a parameter. A new value also needs a matrix
    /// in Simulation, or the lookup throws.
    /// </summary>
    public enum Vision { Normal, Deuteranopia, Protanopia, Tritanopia }

    // Full-severity simulation matrices on linear RGB (Machado, Oliveira and Fernandes 2009).
    private static readonly Dictionary<Vision, float[,]> Simulation = new()
    {
        [Vision.Normal] = new float[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } },
        [Vision.Deuteranopia] = new[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } },
        [Vision.Protanopia] = new[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } },
        [Vision.Tritanopia] = new[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } },
    };

    /// <summary>The seats' colours stay clearly apart (CIELAB distance of 30 or more) as each kind of viewer sees them.</summary>
    [Theory]
    [InlineData(Vision.Normal)]
    [InlineData(Vision.Deuteranopia)]
    [InlineData(Vision.Protanopia)]
    [InlineData(Vision.Tritanopia)]
    public void EveryPairOfSeatColoursStaysApart(Vision vision)
    {
        // The position in this list is the table number, which the failure message relies on.
        var seen = Enumerable.Range(0, 4).Select(t => Lab(Simulate(SeatLooks.ColorOf(t), Simulation[vision]))).ToList();
        for (int a = 0; a < 4; a++)
            for (int b = a + 1; b < 4; b++)
            {
                // With b starting above a, the four tables give six pairs, each measured once.
                float distance = Vector3.Distance(seen[a], seen[b]);
                Assert.True(distance >= 30f, $"tables {a} and {b} are only {distance:0.0} apart under {vision}");
            }
    }

    [Fact]
    public void TheOldRedAndGreenRanTogetherForRedGreenBlindPlayers()
    {
        // The check above is able to fail: the first seat colours (red and green of equal weight) did.
        var red = Lab(Simulate(new Color(0.86f, 0.22f, 0.2f), Simulation[Vision.Deuteranopia]));
        var green = Lab(Simulate(new Color(0.2f, 0.7f, 0.3f), Simulation[Vision.Deuteranopia]));
        // Uses the same limit of 30 as the test above; the two have to change together.
        Assert.True(Vector3.Distance(red, green) < 30f);
    }

    [Fact]
    public void EachTableHasItsOwnShapeAndTheShapesDifferInTheirPoints()
    {
        var shapes = Enumerable.Range(0, 4).Select(SeatLooks.Shape).ToList();
        Assert.Equal(4, shapes.Distinct().Count());
        // Points that reach beyond a pawn's foot (radius 0.8): none for the circle, then 3, 4 and 5.
        var tips = shapes.Select(s => SeatLooks.Outline(s, SeatLooks.PlateRadius(s)).Count(p => p.Length() > 1.15f)).ToList();
        // Four different tip counts mean that the shapes can be told apart by counting points,
        // without colour.
        Assert.Equal(4, tips.Distinct().Count());
        Assert.All(shapes, s => Assert.True(SeatLooks.Outline(s, SeatLooks.PlateRadius(s)).Max(p => p.Length()) > 1f, $"{s} hides under the pawn"));
    }

    /// <summary>
    /// The columns are seats in the match, seat and expected table. Two players sit at tables 0 and
    /// 2, while with three or four the seat number is the table number in the cases given.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 0)]
    [InlineData(2, 1, 2)]
    [InlineData(3, 1, 1)]
    [InlineData(4, 3, 3)]
    public void SeatsSitAtTheirTables(int seats, int seat, int table) => Assert.Equal(table, SeatLooks.TableOfSeat(seat, seats));

    [Fact]
    public void TheIconIsTheSeatsShapeInItsColourOnAClearGround()
    {
        for (int table = 0; table < 4; table++)
        {
            var icon = SeatLooks.Icon(table, 48);
            Assert.Equal(0, icon.GetPixel(0, 0).a);
            // Samples near the middle, where the shape must be opaque and carry the table's
            // colour.
            var centre = icon.GetPixel(24, 26);
            Assert.Equal(1f, centre.a, 2);
            var c = SeatLooks.ColorOf(table);
            // The three channel differences are added up, so small rounding passes but another
            // table's colour does not.
            Assert.True(MathF.Abs(centre.r - c.r) + MathF.Abs(centre.g - c.g) + MathF.Abs(centre.b - c.b) < 0.05f, $"table {table} icon centre is {centre}");
        }
        // The triangle (point up) leaves the lower corners clear, the square (on its point) the upper ones.
        Assert.Equal(0, SeatLooks.Icon(1, 48).GetPixel(2, 45).a);
        Assert.Equal(0, SeatLooks.Icon(2, 48).GetPixel(3, 3).a);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void EveryPawnOfASeatStandsOnItsTablesPlateWhateverItsSkin(int seats)
    {
        // Both seats' counts run with the same skin, so the plate has to come from the table and
        // not from the pawn's look.
        var f = new Board.MatchFixture(seats: seats, skin: 9, modeGame: 0);
        f.host.RunFrames(2);
        int checkedPawns = 0;
        foreach (var table in f.gm.Seats.Tables.Where(t => t.pawns.Count > 0))
        {
            foreach (var pawn in table.pawns.Take(4))
            {
                var plate = pawn.transform.Find("SeatPlate")!.gameObject.GetComponent<SeatPlate>();
                Assert.Equal(table.idTable, plate!.ShownTable);
                // The plate's children stand in table order, and exactly the one of the pawn's own
                // table may be active.
                for (int i = 0; i < 4; i++) Assert.Equal(i == table.idTable, plate.transform.GetChild(i).gameObject.activeSelf);
                checkedPawns++;
            }
        }
        // Guards against loops that checked nothing: two seats must give 8 pawns and four must
        // give 16.
        Assert.Equal(4 * seats, checkedPawns);
    }

    [Fact]
    public void APawnWithoutATableShowsNoPlateUntilItsSeatSetUpArrives()
    {
        var f = new Board.MatchFixture(seats: 2, spawn: false);
        // Made straight from a template, so the pawn has no table yet.
        var pawn = f.gm.Seats.PawnTemplates[3].Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<Pawn>();
        f.host.RunFrames(2);
        var plate = pawn!.transform.Find("SeatPlate")!;
        Assert.All(Enumerable.Range(0, 4), i => Assert.False(plate.GetChild(i).gameObject.activeSelf));
        // Online the table is attached by a later call.
        pawn.table = f.gm.Seats.Tables[2];
        // One frame is enough for the plate to follow the newly set table.
        f.host.RunFrames(1);
        Assert.True(plate.GetChild(2).gameObject.activeSelf);
        Assert.False(plate.GetChild(0).gameObject.activeSelf);
    }

    /// <summary>
    /// Each matrix row makes one output channel from all three inputs. Results are clamped to what
    /// a screen can show: pure blue under Protanopia gives about -0.20 for red, which becomes 0.
    /// </summary>
    private static Vector3 Simulate(Color c, float[,] m)
    {
        var l = new[] { Linear(c.r), Linear(c.g), Linear(c.b) };
        var o = new float[3];
        for (int i = 0; i < 3; i++) o[i] = Math.Clamp(m[i, 0] * l[0] + m[i, 1] * l[1] + m[i, 2] * l[2], 0f, 1f);
        return new Vector3(o[0], o[1], o[2]);
    }

    /// <summary>
    /// Undoes the sRGB curve, since the matrices work on linear light: 0.2 becomes about 0.033.
    /// Near black the curve is a straight line.
    /// </summary>
    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    /// <summary>CIELAB (D65) of a linear RGB colour.</summary>
    private static Vector3 Lab(Vector3 rgb)
    {
        float x = 0.4124f * rgb.X + 0.3576f * rgb.Y + 0.1805f * rgb.Z;
        float y = 0.2126f * rgb.X + 0.7152f * rgb.Y + 0.0722f * rgb.Z;
        float z = 0.0193f * rgb.X + 0.1192f * rgb.Y + 0.9505f * rgb.Z;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        // Dividing by the white point makes white come out neutral: (1, 1, 1) gives about 1 for
        // fx, fy and fz, so lightness 100 and both colour axes near 0.
        float fx = F(x / 0.95047f), fy = F(y), fz = F(z / 1.08883f);
        return new Vector3(116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }
}
