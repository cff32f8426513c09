/*
 * Turns a skin number into a design and the design into a single coloured mesh. The designs are
 * built once, when the class is initialised; BuildMesh looks one up, shapes the body with a
 * pattern colour picked by angle and height, then adds eyes and a hat and welds the result.
 * Proportions ties these steps together: its top height scales the pattern and anchors the hat,
 * and its head figures place the eyes. The parts all go into one MeshBuilder handed from method to
 * method, and hats that change its transform must put it back. Meshes are not cached here, so each
 * BuildMesh call repeats the work.
 */
using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// Bell has no arm of its own in Proportions or BuildMesh but takes their default arms, so a new
/// shape left out of those switches would be drawn as a bell.
/// </summary>
public enum PawnShape { Classic, Blob, Cone, Bean, Robot, Bell }
public enum PawnPattern { Plain, Stripes, Dots, Band, Halves, Checks, Spiral, Belly }
public enum PawnHat { None, Crown, TopHat, Cap, Horns, Crest, Halo, Antenna, Flower, Helmet, Bow, Wizard, Propeller, Leaf }

/// <summary>One skin's look: body shape, two colours, a pattern, and something on its head.</summary>
public readonly record struct PawnDesign(string name, PawnShape shape, Color body, Color accent, PawnPattern pattern, PawnHat hat, Color hatColor);

/// <summary>
/// The 22 pawn skins, each told apart at a glance by its outline, colours, pattern and headgear, and the
/// one-mesh model (vertex-coloured) each is drawn with. Models face +Z and stand on y = 0.
/// </summary>
public static class PawnLooks
{
    /// <summary>
    /// This also sets the length of Designs. Raising it without adding an arm to MakeDesign gives
    /// the extra skins the Gold design, because skin 21 is served by the fallback arm.
    /// </summary>
    public const int Count = 22;

    private static Color C(string hex) => Color.Hex(hex);

    /// <summary>Every skin's design, made once: names and colours are asked for every few frames.</summary>
    private static readonly PawnDesign[] Designs = Enumerable.Range(0, Count).Select(MakeDesign).ToArray();

    /// <summary>
    /// The cast to uint keeps the index within 0 to 21 for any int: 22 wraps to 0, and -1 becomes
    /// 4294967295, which leaves 3.
    /// </summary>
    public static PawnDesign Design(int skin) => Designs[(uint)skin % Count];

    private static PawnDesign MakeDesign(int skin)
    {
        return skin switch
        {
            0 => new("Ruby", PawnShape.Classic, C("#E53935"), C("#FFFFFF"), PawnPattern.Band, PawnHat.Crown, C("#FFC83D")),
            1 => new("Sky", PawnShape.Blob, C("#29B6F6"), C("#FFFFFF"), PawnPattern.Dots, PawnHat.Propeller, C("#FF7043")),
            2 => new("Lemon", PawnShape.Bean, C("#FFD600"), C("#FF8F00"), PawnPattern.Stripes, PawnHat.Leaf, C("#43A047")),
            3 => new("Moss", PawnShape.Cone, C("#43A047"), C("#C5E1A5"), PawnPattern.Spiral, PawnHat.Wizard, C("#5E35B1")),
            4 => new("Tux", PawnShape.Classic, C("#263238"), C("#ECEFF1"), PawnPattern.Belly, PawnHat.TopHat, C("#212121")),
            5 => new("Bolt", PawnShape.Robot, C("#90A4AE"), C("#FFEB3B"), PawnPattern.Halves, PawnHat.Antenna, C("#F44336")),
            6 => new("Candy", PawnShape.Bell, C("#F48FB1"), C("#FFFFFF"), PawnPattern.Stripes, PawnHat.Bow, C("#D81B60")),
            7 => new("Ember", PawnShape.Bean, C("#FF6D00"), C("#FFD54F"), PawnPattern.Halves, PawnHat.Horns, C("#FFF3E0")),
            8 => new("Grape", PawnShape.Blob, C("#7B1FA2"), C("#E1BEE7"), PawnPattern.Checks, PawnHat.Crown, C("#FFD54F")),
            9 => new("Marine", PawnShape.Classic, C("#1565C0"), C("#FFFFFF"), PawnPattern.Stripes, PawnHat.Cap, C("#E53935")),
            10 => new("Mint", PawnShape.Bell, C("#26A69A"), C("#E0F2F1"), PawnPattern.Dots, PawnHat.Flower, C("#FF4081")),
            11 => new("Cocoa", PawnShape.Cone, C("#6D4C41"), C("#FFCC80"), PawnPattern.Band, PawnHat.Helmet, C("#B0BEC5")),
            12 => new("Punk", PawnShape.Bean, C("#212121"), C("#FF1744"), PawnPattern.Stripes, PawnHat.Crest, C("#76FF03")),
            13 => new("Angel", PawnShape.Blob, C("#FAFAFA"), C("#90CAF9"), PawnPattern.Belly, PawnHat.Halo, C("#FFD740")),
            14 => new("Lava", PawnShape.Robot, C("#BF360C"), C("#FFAB00"), PawnPattern.Checks, PawnHat.Horns, C("#3E2723")),
            15 => new("Frost", PawnShape.Cone, C("#B3E5FC"), C("#0288D1"), PawnPattern.Stripes, PawnHat.Crown, C("#E1F5FE")),
            16 => new("Jungle", PawnShape.Classic, C("#2E7D32"), C("#FFEB3B"), PawnPattern.Dots, PawnHat.Leaf, C("#8BC34A")),
            17 => new("Royal", PawnShape.Bell, C("#303F9F"), C("#FFD54F"), PawnPattern.Band, PawnHat.Crown, C("#FFC400")),
            18 => new("Peach", PawnShape.Blob, C("#FFAB91"), C("#FFFFFF"), PawnPattern.Spiral, PawnHat.Cap, C("#00897B")),
            19 => new("Steel", PawnShape.Robot, C("#455A64"), C("#4FC3F7"), PawnPattern.Band, PawnHat.Helmet, C("#CFD8DC")),
            20 => new("Rose", PawnShape.Bean, C("#EC407A"), C("#FCE4EC"), PawnPattern.Checks, PawnHat.Flower, C("#FFEB3B")),
            _ => new("Gold", PawnShape.Classic, C("#FFB300"), C("#FFF8E1"), PawnPattern.Spiral, PawnHat.Wizard, C("#6A1B9A")),
        };
    }

    /// <summary>Height of the shape's top, where the hat sits, and the head's centre and radius (for the eyes).</summary>
    private static (float top, float headY, float headR, float eyeZ) Proportions(PawnShape shape) => shape switch
    {
        PawnShape.Classic => (1.92f, 1.5f, 0.42f, 0.4f),
        PawnShape.Blob => (1.55f, 0.95f, 0.78f, 0.72f),
        PawnShape.Cone => (1.95f, 1.25f, 0.5f, 0.45f),
        PawnShape.Bean => (1.85f, 1.35f, 0.55f, 0.52f),
        PawnShape.Robot => (1.75f, 1.35f, 0.45f, 0.46f),
        _ => (1.8f, 1.3f, 0.5f, 0.5f),
    };

    /// <summary>The model of a skin as one mesh: body, pattern, eyes and headgear.</summary>
    public static Mesh BuildMesh(int skin) => BuildMesh(skin, 1f);

    /// <summary>How finely the match draws the models: a pawn there stands some forty pixels tall.</summary>
    public const float MatchDetail = 0.6f;

    /// <summary>
    /// The model with its round parts cut into <paramref name="detail"/> times as many segments and rows
    /// (1: the showroom's close-up; <see cref="MatchDetail"/>: the match's view from above), its seams shared.
    /// </summary>
    public static Mesh BuildMesh(int skin, float detail)
    {
        var d = Design(skin);
        var b = new MeshBuilder();
        // Scales a segment or row count by detail, but holds counts of 8 or more at 6 at least and
        // smaller ones at 3, so round parts don't collapse. At 0.6, 20 becomes 12, 8 would round
        // to 5 but stays at 6, and 4 would round to 2 but stays at 3.
        int S(int full) => Math.Max(full >= 8 ? 6 : 3, (int)MathF.Round(full * detail));
        var (top, headY, headR, eyeZ) = Proportions(d.shape);
        Color Paint(float angle, float y) => PatternColor(d, angle, y, top);

        // The heights below must agree with Proportions, since each body ends at its top value:
        // the classic head, for instance, reaches 1.5 + 0.42 = 1.92. Change one without the other
        // and the hat floats or sinks and the pattern shifts.
        switch (d.shape)
        {
            case PawnShape.Classic:
                b.AddLathe(Vector3.Zero, Profile((0.8f, 0f), (0.8f, 0.12f), (0.7f, 0.22f), (0.5f, 0.35f), (0.36f, 0.7f), (0.3f, 0.98f), (0.5f, 1.06f), (0.5f, 1.12f), (0.3f, 1.16f)), d.body, S(20), Paint);
                b.AddLathe(Vector3.Zero, Sphere(0.42f, 1.5f, S(14)), d.body, S(20), Paint);
                break;
            case PawnShape.Blob:
                b.AddLathe(Vector3.Zero, Blob(0.8f, 1.55f, S(18)), d.body, S(20), Paint);
                break;
            case PawnShape.Cone:
                b.AddLathe(Vector3.Zero, Profile((0.78f, 0f), (0.78f, 0.1f), (0.62f, 0.5f), (0.48f, 1.0f), (0.4f, 1.4f), (0.3f, 1.7f), (0.16f, 1.88f), (0f, 1.95f)), d.body, S(20), Paint);
                break;
            case PawnShape.Bean:
                b.AddLathe(Vector3.Zero, Capsule(0.62f, 1.85f, S(20)), d.body, S(20), Paint);
                break;
            case PawnShape.Robot:
                b.AddRoundedBox(new Vector3(0, 0.5f, 0), new Vector3(1.3f, 1.0f, 1.1f), 0.18f, d.body, 2);
                b.AddRoundedBox(new Vector3(0, 1.35f, 0), new Vector3(0.95f, 0.8f, 0.9f), 0.16f, d.body, 2);
                // The collar has the accent colour, so the repaint below, which touches only
                // vertices still in the body colour, leaves it alone. The visor, eyes and hat are
                // added after that repaint and so keep their own colours.
                b.AddCylinder(new Vector3(0, 0.98f, 0), 0.22f, 0.12f, d.accent, S(12));
                // Pattern on the boxes from their vertex positions.
                b.Paint((p, n, c) => c == d.body ? PatternColor(d, MathF.Atan2(p.Z, p.X), p.Y, top) : c);
                b.AddBox(new Vector3(0, 1.2f, 0.46f), new Vector3(0.6f, 0.1f, 0.04f), C("#37474F"));
                break;
            default: // bell
                b.AddLathe(Vector3.Zero, Profile((0.85f, 0f), (0.88f, 0.08f), (0.75f, 0.2f), (0.55f, 0.5f), (0.46f, 0.9f), (0.45f, 1.2f), (0.38f, 1.55f), (0.2f, 1.75f), (0f, 1.8f)), d.body, S(20), Paint);
                break;
        }

        AddEyes(b, headY, headR, eyeZ, d.shape == PawnShape.Robot, S);
        AddHat(b, d, top, headR, S);
        // The name holds the skin number as passed in, not wrapped, and says nothing of the
        // detail, so a skin's close-up and match models share one name.
        return b.Weld().ToMesh($"PawnModel{skin}");
    }

    /// <summary>
    /// The angle is in radians around the Y axis, with π/2 at the front (+Z), which is why Belly
    /// tests its sine and Halves, splitting left from right, its cosine.
    /// </summary>
    private static Color PatternColor(PawnDesign d, float angle, float y, float top)
    {
        // Height as a share of the body, so patterns keep their proportions on short and tall
        // shapes. For Checks, angle 0 lies in sector 4 of 8; at h = 0.3 the row is 2, the sum is
        // even and the accent shows, while at h = 0.4 the row is 3 and the body colour returns.
        // Spiral climbs 2.2 turns from foot to top, with the accent on 35% of each turn.
        float h = y / top;
        bool accent = d.pattern switch
        {
            PawnPattern.Stripes => (int)MathF.Floor(h * 9f) % 2 == 1 && h > 0.08f,
            PawnPattern.Dots => MathF.Sin(angle * 5f) * MathF.Sin(h * 20f) > 0.55f,
            PawnPattern.Band => h > 0.42f && h < 0.56f,
            PawnPattern.Halves => MathF.Cos(angle) > 0f,
            PawnPattern.Checks => ((int)MathF.Floor((angle + MathF.PI) / (MathF.PI / 4f)) + (int)MathF.Floor(h * 8f)) % 2 == 0,
            PawnPattern.Spiral => (((angle + MathF.PI) / MathF.Tau + h * 2.2f) % 1f) < 0.35f,
            PawnPattern.Belly => MathF.Sin(angle) > 0.45f && h > 0.12f && h < 0.7f,
            _ => false,
        };
        // A darker foot ring grounds every pawn.
        if (h < 0.05f) return d.body.Scale(0.7f);
        // The foot ring has already returned by here, so it wins over patterns that reach the
        // ground, such as Halves.
        return accent ? d.accent : d.body;
    }

    private static void AddEyes(MeshBuilder b, float headY, float headR, float eyeZ, bool visor, Func<int, int> S)
    {
        var white = Color.white; var pupil = C("#1B1B1F");
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * headR * 0.42f;
            // Sets the eye back as it moves sideways, following a circle of radius eyeZ, and 0.94
            // sinks it slightly. For Classic, x is 0.176 and z is 0.359 * 0.94, about 0.34. The
            // 0.01 floor keeps the root real if a head is made wide but shallow.
            float z = MathF.Sqrt(MathF.Max(0.01f, eyeZ * eyeZ - x * x)) * 0.94f;
            // Robot eyes ignore z because the face is flat: the head box ends at z = 0.45, so
            // spheres centred at 0.47 stand out from it by a little over half.
            if (visor) { b.AddSphere(new Vector3(x * 0.9f, headY + 0.08f, 0.47f), 0.12f, C("#E0F7FA"), S(10), S(6)); continue; }
            b.AddSphere(new Vector3(x, headY + 0.08f, z), 0.13f, white, S(12), S(8));
            // The pupil's front lies at z + 0.155 and the white's at z + 0.13, so the pupil shows;
            // a smaller offset could bury it.
            b.AddSphere(new Vector3(x, headY + 0.08f, z + 0.09f), 0.065f, pupil, S(10), S(6));
        }
    }

    /// <summary>
    /// Heights are given relative to top, so one hat fits every shape. None has no case and adds
    /// nothing.
    /// </summary>
    private static void AddHat(MeshBuilder b, PawnDesign d, float top, float headR, Func<int, int> S)
    {
        var c = d.hatColor;
        var dark = c.Scale(0.7f);
        switch (d.hat)
        {
            case PawnHat.Crown:
                // Cylinders are placed by their centre, so this band runs from top to top + 0.2,
                // where the cones, placed by their base, begin.
                b.AddCylinder(new Vector3(0, top + 0.1f, 0), 0.36f, 0.2f, c, S(20), caps: true, topRadius: 0.4f);
                for (int i = 0; i < 5; i++)
                {
                    float a = MathF.Tau * i / 5f;
                    b.AddCone(new Vector3(MathF.Cos(a) * 0.34f, top + 0.2f, MathF.Sin(a) * 0.34f), 0.09f, 0.26f, c, S(8));
                    b.AddSphere(new Vector3(MathF.Cos(a) * 0.34f, top + 0.47f, MathF.Sin(a) * 0.34f), 0.05f, C("#E53935"), S(8), S(4));
                }
                break;
            case PawnHat.TopHat:
                b.AddCylinder(new Vector3(0, top + 0.03f, 0), 0.55f, 0.06f, c, S(24));
                b.AddCylinder(new Vector3(0, top + 0.36f, 0), 0.34f, 0.62f, c, S(24));
                // The ribbon is 0.01 wider than the hat's tube; at the same radius the two
                // surfaces would coincide.
                b.AddCylinder(new Vector3(0, top + 0.14f, 0), 0.35f, 0.12f, C("#C62828"), S(24));
                break;
            case PawnHat.Cap:
                // Keeps the upper half of a sphere as an open dome. The -0.01 tolerance saves the
                // equator row if rounding puts it just below zero. The row count should stay even,
                // as it does at both 8 and 6: with 7 rows there is no equator row, and the rim
                // would start about 0.09 higher.
                b.AddLathe(new Vector3(0, top - 0.12f, 0), Sphere(0.4f, 0f, S(8)).Where(p => p.Y >= -0.01f).ToList(), c, S(20));
                b.AddRoundedBox(new Vector3(0, top - 0.08f, 0.42f), new Vector3(0.55f, 0.06f, 0.4f), 0.03f, dark, 1);
                b.AddSphere(new Vector3(0, top + 0.3f, 0), 0.06f, Color.white, S(8), S(4));
                break;
            case PawnHat.Horns:
                foreach (float side in new[] { -1f, 1f })
                {
                    var saved = b.transform;
                    // The order matters: the horn first tilts about its own base, then moves to
                    // the side of the head, then takes the builder's earlier transform. Side 1
                    // tilts towards +X, so both horns lean outwards.
                    b.transform = Matrix4x4.CreateRotationZ(-side * 0.5f) * Matrix4x4.CreateTranslation(side * 0.3f, top - 0.1f, 0) * saved;
                    b.AddCone(Vector3.Zero, 0.13f, 0.5f, c, S(12));
                    b.transform = saved;
                }
                break;
            case PawnHat.Crest:
                for (int i = 0; i < 5; i++)
                {
                    float z = -0.36f + i * 0.18f;
                    // The sine makes the middle spike tallest: 0.32 at both ends, 0.44 at i = 2.
                    float h = 0.32f + 0.12f * MathF.Sin(i / 4f * MathF.PI);
                    b.AddCone(new Vector3(0, top - 0.12f + (0.1f - MathF.Abs(z) * 0.2f), z), 0.1f, h, c, S(8));
                }
                break;
            case PawnHat.Halo:
                b.AddTorus(new Vector3(0, top + 0.3f, 0), 0.38f, 0.06f, c, S(24), S(8));
                break;
            case PawnHat.Antenna:
                b.AddCylinder(new Vector3(0, top + 0.25f, 0), 0.035f, 0.5f, C("#CFD8DC"), S(8));
                b.AddSphere(new Vector3(0, top + 0.55f, 0), 0.11f, c, S(12), S(8));
                break;
            case PawnHat.Flower:
                b.AddSphere(new Vector3(0, top + 0.12f, 0), 0.1f, C("#FFEB3B"), S(10), S(6));
                for (int i = 0; i < 6; i++)
                {
                    float a = MathF.Tau * i / 6f;
                    b.AddEllipsoid(new Vector3(MathF.Cos(a) * 0.17f, top + 0.1f, MathF.Sin(a) * 0.17f), new Vector3(0.11f, 0.05f, 0.11f), c, S(10), S(6));
                }
                break;
            case PawnHat.Helmet:
                // The radius comes from headR, so the helmet widens with the head; Classic gets
                // 0.5.
                b.AddLathe(new Vector3(0, top - 0.28f, 0), Sphere(headR + 0.08f, 0f, S(10)).Where(p => p.Y >= -0.01f).ToList(), c, S(24));
                b.AddCylinder(new Vector3(0, top - 0.28f, 0), headR + 0.1f, 0.06f, dark, S(24));
                b.AddBox(new Vector3(0, top + 0.18f, 0), new Vector3(0.08f, 0.14f, headR * 1.6f), C("#E53935"));
                break;
            case PawnHat.Bow:
                foreach (float side in new[] { -1f, 1f })
                {
                    var saved = b.transform;
                    // A quarter turn lays each cone on its side, with the tips pointing away from
                    // each other along X and the bases nearly meeting under the knot.
                    b.transform = Matrix4x4.CreateRotationZ(side * MathF.PI / 2f) * Matrix4x4.CreateTranslation(-side * 0.02f, top + 0.1f, 0) * saved;
                    b.AddCone(Vector3.Zero, 0.17f, 0.3f, c, S(12));
                    b.transform = saved;
                }
                b.AddSphere(new Vector3(0, top + 0.1f, 0), 0.08f, dark, S(8), S(6));
                break;
            case PawnHat.Wizard:
                b.AddCylinder(new Vector3(0, top + 0.02f, 0), 0.58f, 0.05f, c, S(24));
                b.AddCone(new Vector3(0, top + 0.04f, 0), 0.36f, 0.9f, c, S(20));
                b.AddSphere(new Vector3(0.12f, top + 0.4f, 0.24f), 0.05f, C("#FFEB3B"), S(8), S(4));
                b.AddSphere(new Vector3(-0.1f, top + 0.22f, 0.3f), 0.04f, C("#FFEB3B"), S(8), S(4));
                break;
            case PawnHat.Propeller:
                b.AddLathe(new Vector3(0, top - 0.1f, 0), Sphere(0.3f, 0f, S(8)).Where(p => p.Y >= -0.01f).ToList(), C("#1E88E5"), S(16));
                // The shaft spans top + 0.2, where the dome ends, to top + 0.36, the height of the
                // blades.
                b.AddCylinder(new Vector3(0, top + 0.28f, 0), 0.03f, 0.16f, C("#B0BEC5"), S(6));
                b.AddBox(new Vector3(0, top + 0.36f, 0), new Vector3(0.8f, 0.03f, 0.12f), c);
                b.AddBox(new Vector3(0, top + 0.36f, 0), new Vector3(0.12f, 0.03f, 0.8f), C("#FFEB3B"));
                break;
            case PawnHat.Leaf:
                b.AddCylinder(new Vector3(0, top + 0.08f, 0), 0.03f, 0.18f, C("#6D4C41"), S(6));
                // This needs a name other than saved: a local declared directly in a switch
                // section is in scope for the whole switch and would clash with those inside the
                // loops above.
                var leafSaved = b.transform;
                b.transform = Matrix4x4.CreateRotationZ(-0.6f) * Matrix4x4.CreateTranslation(0.12f, top + 0.22f, 0) * leafSaved;
                b.AddEllipsoid(Vector3.Zero, new Vector3(0.2f, 0.04f, 0.1f), c, S(12), S(6));
                b.transform = leafSaved;
                break;
        }
    }

    /// <summary>
    /// Points are radius and height pairs, listed from the ground up like the other profile makers'
    /// output.
    /// </summary>
    private static List<Vector2> Profile(params (float r, float y)[] points) => points.Select(p => new Vector2(p.r, p.y)).ToList();

    /// <summary>A sphere's profile of radius r around height cy, bottom pole to top pole.</summary>
    private static List<Vector2> Sphere(float r, float cy, int rows)
    {
        var list = new List<Vector2>();
        for (int i = 0; i <= rows; i++)
        {
            // Gives rows + 1 points, both poles included, so rows must be at least 1; S never
            // returns less than 3.
            float phi = MathF.PI * i / rows;
            list.Add(new Vector2(MathF.Sin(phi) * r, cy - MathF.Cos(phi) * r));
        }
        return list;
    }

    /// <summary>A soft drop: wide and flat at the bottom, round on top.</summary>
    private static List<Vector2> Blob(float r, float height, int rows)
    {
        var list = new List<Vector2> { new(r * 0.82f, 0f) };
        for (int i = 1; i <= rows; i++)
        {
            float t = i / (float)rows;
            float phi = MathF.PI * (0.1f + 0.9f * t);
            float radius = MathF.Sin(phi) * r * (1f - 0.12f * t);
            // The cosine packs rows closer together near the ground and the top. The last radius
            // is set to exactly 0 because the sine of a float π is not quite zero, and the top has
            // to close in a point.
            list.Add(new Vector2(i == rows ? 0f : radius, height * (0.5f - 0.5f * MathF.Cos(MathF.PI * t))));
        }
        return list;
    }

    /// <summary>
    /// An upright body with a domed top and a slightly narrowed foot. The extra first point repeats
    /// the radius found at y = 0.12, which gives a short straight base.
    /// </summary>
    private static List<Vector2> Capsule(float r, float height, int rows)
    {
        var list = new List<Vector2> { new(r * 0.85f, 0f) };
        float half = rows / 2;
        for (int i = 0; i <= rows; i++)
        {
            float t = i / (float)rows;
            float y = 0.12f + t * (height - 0.12f);
            float dTop = height - y;
            // Within r of the top the radius follows a circle. With r = 0.62 and height 1.85, y =
            // 1.6 leaves dTop = 0.25 and a radius of about 0.5.
            float radius = dTop < r ? MathF.Sqrt(MathF.Max(0f, r * r - (r - dTop) * (r - dTop))) : r;
            // Widens evenly from 85% of r at y = 0.12 to full r at 0.5; 0.38 is the distance
            // between those heights, so change the three together.
            if (y < 0.5f) radius = r * (0.85f + 0.15f * (y - 0.12f) / 0.38f);
            list.Add(new Vector2(i == rows ? 0f : radius, y));
        }
        return list;
    }
}
