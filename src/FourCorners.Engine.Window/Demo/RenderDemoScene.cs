/*
 * Fills a given engine with a fixed 3D scene and a UI canvas, all from code and without loading
 * asset files. Build places the camera, the light and the solids, using Add to turn each mesh and
 * material into an object, and then hands over to BuildUi, which lays out its widgets through
 * Rect. Two small behaviours, Bob and Spin, keep some of the solids moving, so the picture depends
 * on the engine's clock as well as on what is built here.
 */
using System.Numerics;

namespace FourCorners.Engine.Window.Demo;

/// <summary>
/// A small scene that exercises the renderer: lit solids with vertex colours and a texture, shadows, a
/// transparent sheet, and a UI with rounded panels, a fill bar and text. Used by the window tests and the
/// renderer benchmark.
/// </summary>
public static class RenderDemoScene
{
    public const string Name = "RenderDemo";

    public static void Build(GameEngine engine)
    {
        var camObj = new GameObject(engine, "Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 45f;
        camObj.transform.position = new Vector3(0, 9, -13);
        // Aiming comes after positioning, since the direction is worked out from where the camera
        // stands.
        camObj.transform.LookAt(new Vector3(0, 0.5f, 0));

        var sun = new GameObject(engine, "Sun");
        sun.AddComponent<Light>();
        sun.transform.rotation = EulerAngles.ToQuaternion(new Vector3(55, -30, 0));

        // The box is 0.5 high and centred at -0.25, which puts its top at y = 0. The solids below
        // are set relative to that level: the capsule, 2.4 high, has its centre at 1.2.
        var ground = new MeshBuilder().AddRoundedBox(new Vector3(0, -0.25f, 0), new Vector3(14, 0.5f, 14), 0.4f, Color.Hex("#3E8E5A"));
        Add(engine, "Ground", ground.ToMesh("Ground"), new Material(Color.white), Vector3.Zero).castShadows = false;

        var checker = new Texture("Checker", 64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                checker.SetPixel(x, y, ((x / 8) + (y / 8)) % 2 == 0 ? Color.Hex("#F4F1E8") : Color.Hex("#D9472B"));
        Add(engine, "Tile", MeshBuilder.Box(new Vector3(3, 0.3f, 3)), new Material(Color.white, checker), new Vector3(-4, 0.15f, -3));

        Add(engine, "Red", MeshBuilder.Sphere(1f), new Material(Color.Hex("#E53935")) { specular = 0.6f, shininess = 48 }, new Vector3(-3, 1, 2)).gameObject.AddComponent<Spin>();
        Add(engine, "Blue", MeshBuilder.Capsule(0.6f, 2.4f), new Material(Color.Hex("#1E88E5")), new Vector3(0, 1.2f, 2));
        Add(engine, "Yellow", MeshBuilder.Cone(0.9f, 2f), new Material(Color.Hex("#FDD835")), new Vector3(3, 0, 2)).gameObject.AddComponent<Bob>();
        Add(engine, "Ring", MeshBuilder.Torus(1f, 0.3f), new Material(Color.Hex("#8E24AA")), new Vector3(3, 0.3f, -3)).gameObject.AddComponent<Spin>();
        Add(engine, "Drum", MeshBuilder.Cylinder(0.8f, 1.2f), new Material(Color.Hex("#FB8C00")), new Vector3(0, 0.6f, -3));
        // The alpha of 0.35 goes together with the transparent flag, which is set separately on
        // the material.
        var glass = Add(engine, "Glass", MeshBuilder.Box(new Vector3(2.5f, 2f, 0.1f)), new Material(new Color(0.6f, 0.9f, 1f, 0.35f)) { transparent = true }, new Vector3(1.5f, 1f, -0.5f));
        glass.castShadows = false;

        BuildUi(engine);
    }

    /// <summary>
    /// Returns the renderer so that callers can switch off its shadow or reach its gameObject to
    /// attach a behaviour.
    /// </summary>
    private static MeshRenderer Add(GameEngine engine, string name, Mesh mesh, Material material, Vector3 position)
    {
        var obj = new GameObject(engine, name);
        obj.transform.position = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        return r;
    }

    private static void BuildUi(GameEngine engine)
    {
        var canvasObj = new GameObject(engine, "Canvas");
        canvasObj.AddComponent<UiCanvas>();
        canvasObj.AddComponent<UiRect>().Stretch();

        // Anchor and pivot are both the upper left corner, so the position is an offset from the
        // canvas corner, and a negative y goes down: 24 in and 24 down. The rows inside follow the
        // same scheme and must fit the height of 150; the last one runs from 104 to 134.
        var panel = Rect(engine, "Panel", canvasObj.transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(24, -24), new Vector2(380, 150));
        var img = panel.gameObject.AddComponent<UiImage>();
        img.color = new Color(0.1f, 0.12f, 0.18f, 0.82f);
        img.cornerRadius = 18;
        img.outlineColor = Color.Hex("#FFD54F");
        img.outlineWidth = 3;

        var title = Rect(engine, "Title", panel.transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -14), new Vector2(340, 44));
        var t = title.gameObject.AddComponent<UiText>();
        t.text = "Four Corners renderer";
        t.fontSize = 30; t.bold = true; t.alignment = TextAlign.MiddleLeft; t.color = Color.white;
        t.shadowColor = new Color(0, 0, 0, 0.6f);

        var bar = Rect(engine, "Bar", panel.transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -70), new Vector2(340, 26));
        var back = bar.gameObject.AddComponent<UiImage>();
        // A radius of 13 is half the bar's height of 26, which makes the ends fully round. The
        // fill uses the same radius to match.
        back.color = new Color(1, 1, 1, 0.18f); back.cornerRadius = 13;
        // Anchors from zero to one with no extra size make the fill as large as the bar. The level
        // shown comes from fillAmount instead: 0.62 of 340 is about 211 units.
        var fill = Rect(engine, "Fill", bar.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var f = fill.gameObject.AddComponent<UiImage>();
        f.color = Color.Hex("#66BB6A"); f.cornerRadius = 13; f.type = UiImageType.Filled; f.fillAmount = 0.62f;

        var small = Rect(engine, "Small", panel.transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -104), new Vector2(340, 30));
        var s = small.gameObject.AddComponent<UiText>();
        // The accented letter means that the text needs a glyph from outside ASCII.
        s.text = "Shadows, lights and text à la carte: 1234567890";
        s.fontSize = 18; s.alignment = TextAlign.MiddleLeft; s.color = new Color(0.85f, 0.9f, 1f);

        var button = Rect(engine, "Button", canvasObj.transform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-30, 30), new Vector2(220, 70));
        // Replaces the upper left pivot that Rect sets. The offset (-30, 30) then places the
        // button's lower right corner 30 units inside the canvas; with the old pivot most of the
        // button would lie beyond the right edge.
        button.pivot = new Vector2(1, 0);
        var bi = button.gameObject.AddComponent<UiImage>();
        bi.color = Color.Hex("#FF7043"); bi.cornerRadius = 35;
        button.gameObject.AddComponent<UiButton>().targetGraphic = bi;
        var label = Rect(engine, "Label", button.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var lt = label.gameObject.AddComponent<UiText>();
        lt.text = "PLAY"; lt.fontSize = 34; lt.bold = true; lt.color = Color.white;
    }

    private static UiRect Rect(GameEngine engine, string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size)
    {
        var obj = new GameObject(engine, name, parent);
        var r = obj.AddComponent<UiRect>();
        r.anchorMin = anchorMin; r.anchorMax = anchorMax;
        r.pivot = new Vector2(0, 1);
        r.anchoredPosition = pos; r.sizeDelta = size;
        // Differing anchors mean a rectangle that stretches with its parent, and it gets a central
        // pivot instead of the corner one.
        if (anchorMin != anchorMax) r.pivot = new Vector2(0.5f, 0.5f);
        return r;
    }

    /// <summary>Moves up and down, so that successive pictures differ.</summary>
    private sealed class Bob : Behaviour
    {
        /// <summary>
        /// The resting height is taken once, after Add has placed the object. Adding the offset to
        /// the current height each frame would make the object climb.
        /// </summary>
        private float baseY;
        protected override void Start() => baseY = transform.position.Y;
        protected override void Update()
        {
            var p = transform.position;
            // The absolute value turns the sine into bounces that stay between baseY and baseY +
            // 1.2, one about every 1.26 s (pi / 2.5). X and Z are passed through unchanged.
            transform.position = new Vector3(p.X, baseY + 1.2f * MathF.Abs(MathF.Sin(Time.time * 2.5f)), p.Z);
        }
    }

    private sealed class Spin : Behaviour
    {
        /// <summary>
        /// Scaling by deltaTime keeps the speed at 40 degrees a second whatever the frame rate, a
        /// full turn in 9 s.
        /// </summary>
        protected override void Update() => transform.Rotate(new Vector3(0, 40f * Time.deltaTime, 0));
    }
}
