using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// The look of a match scene, put on top of the laid-out board: the board's dressing, the island with its
/// decoration and waters, and a light haze. Returns the objects the settings panel switches.
/// </summary>
public static class MatchLook
{
    /// <param name="trayOnBothSides">Online: the second seat's screen draws the tray across the board (<see cref="TrayOnOwnSide"/>).</param>
    public static SceneryObjects Apply(BoardLayout board, bool trayOnBothSides = false)
    {
        BoardDressing.Dress(board);
        // The die tray stands at the left of the board; no tree or bush may hide it.
        var home = board.listTable.Count > 0 ? board.listTable[0].transform.position : new System.Numerics.Vector3(0f, 0f, -1f);
        var tray = MatchCamera.TrayPosition(System.Numerics.Vector3.Zero, OfflineSceneParts.BoardHalfSize, home);
        var scenery = trayOnBothSides
            ? MatchScenery.Build(board.root.transform, 7, tray, -tray)
            : MatchScenery.Build(board.root.transform, 7, tray);
        board.root.AddComponent<MatchAtmosphere>();
        return scenery;
    }

    /// <summary>Portraits of every skin, rendered from the skin models.</summary>
    public static List<Texture> Portraits(int count = PawnLooks.Count) =>
        Enumerable.Range(0, count).Select(k => PawnPortraits.Render(k)).ToList();
}

/// <summary>
/// While a match scene is up: a softer ambient light and a haze over the distant sea; the camera knows the sea
/// covers its whole view (no sky to draw) while it does.
/// </summary>
public sealed class MatchAtmosphere : Behaviour
{
    private Color savedAmbient;
    private float savedFog;

    protected override void Awake()
    {
        var r = engine.Render;
        savedAmbient = r.ambientLight;
        savedFog = r.fogDensity;
        r.ambientLight = new Color(0.36f, 0.39f, 0.46f);
        r.fogDensity = 0.0055f;
    }

    protected override void Start()
    {
        foreach (var camera in engine.FindObjectsOfType<Camera>()) camera.groundCover = MatchScenery.Cover(transform);
    }

    protected override void OnDestroy()
    {
        engine.Render.ambientLight = savedAmbient;
        engine.Render.fogDensity = savedFog;
    }
}
