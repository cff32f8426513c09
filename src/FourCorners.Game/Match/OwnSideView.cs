using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// Turns the framed view about the board's centre so that the base of the person playing on this screen
/// is nearest them, where seat 0's base is: online the local seat (seat 2 no longer looks at its own base
/// across the board), offline the person's seat against bots. Between friends sharing the screen the view
/// stays on the first seat's side. Only the framer's yaw changes; its framing is kept.
/// </summary>
public sealed class OwnSideView : Behaviour
{
    /// <summary>The framer's yaw for a view from table 0's side.</summary>
    public float baseYaw;
    public Vector3 center;
    private BoardFramer? framer;
    private int appliedTable = -1;

    public int AppliedTable => appliedTable;

    protected override void Awake() => framer = GetComponent<BoardFramer>();

    protected override void LateUpdate()
    {
        var gm = GameManager.Instance;
        framer ??= GetComponent<BoardFramer>();
        if (gm == null || framer == null) return;
        var table = LocalTable(gm);
        int id = table?.idTable ?? 0;
        if (id == appliedTable) return;
        if (table == null || gm.Seats.Tables.Count == 0) return;
        framer.yaw = baseYaw + TurnOf(gm, center);
        appliedTable = id;
    }

    /// <summary>The view's turn about <paramref name="center"/> from seat 0's side to this screen's own (radians).</summary>
    public static float TurnOf(GameManager gm, Vector3 center)
    {
        var table = LocalTable(gm);
        var home = gm.Seats.Tables.Count > 0 ? gm.Seats.Tables[0] : null;
        if (table == null || home == null) return 0f;
        return TurnBetween(home.transform.position, table.transform.position, center);
    }

    /// <summary>The table of the person who plays on this screen, when there is one.</summary>
    public static Table? LocalTable(GameManager gm)
    {
        if (gm.statusNetwork == StatusNetwork.Online) return gm.Seats.Local?.table;
        if (gm.engine.Profile.Mode == Profile.ModeFriends) return gm.Seats.Tables.Count > 0 ? gm.Seats.Tables[0] : null;
        var controllers = gm.Turns.Controllers; // asked every frame: indexed, so no enumerator is made
        for (int i = 0; i < controllers.Count; i++)
        {
            var c = controllers[i];
            if (c != null && !c.isDestroyed && c.isLocalSeat && !c.isBot) return c.table;
        }
        return null;
    }

    /// <summary>The quarter turns about the centre that carry the first base onto the second.</summary>
    private static float TurnBetween(Vector3 from, Vector3 to, Vector3 center)
    {
        float a = MathF.Atan2(from.X - center.X, from.Z - center.Z);
        float b = MathF.Atan2(to.X - center.X, to.Z - center.Z);
        float quarter = MathF.PI / 2f;
        return MathF.Round((b - a) / quarter) * quarter;
    }
}
