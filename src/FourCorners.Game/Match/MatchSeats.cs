using FourCorners.Engine;
using FourCorners.Game.Core;

namespace FourCorners.Game;

/// <summary>
/// The match's seat table: how many seats play, the home base (table) at each corner, the pawn templates
/// by skin, the local player's controller, and the offline set-up (four different skins, one per seat).
/// </summary>
public sealed class MatchSeats
{
    public const int SkinCount = 22;

    private readonly GameManager gm;

    public MatchSeats(GameManager gm) => this.gm = gm;

    /// <summary>How many seats play (2 to 4), from the match settings.</summary>
    public int Count { get; internal set; }

    /// <summary>The home bases by corner (table id), as the board builder made them.</summary>
    public List<Table> Tables { get; internal set; } = new();

    /// <summary>The pawn templates by skin.</summary>
    public List<Template> PawnTemplates { get; internal set; } = new();

    /// <summary>The controller of this screen's person (online: the seat this client plays); null until set up.</summary>
    public SeatController? Local { get; internal set; }

    /// <summary>The table of each seat number: seat n is table n, except that with two seats seat 1 is table 2.</summary>
    public List<Table> TablesBySeat()
    {
        var bySeat = new List<Table>();
        for (int seat = 0; seat < Count; seat++)
        {
            int table = BoardGeometry.CornerOfSeat(Count, seat);
            if (table < Tables.Count) bySeat.Add(Tables[table]);
        }
        return bySeat;
    }

    /// <summary>The offline set-up: the person's skin at seat 0 and three other different skins drawn for the rest.</summary>
    public void SpawnOffline()
    {
        int p = gm.engine.Profile.SelectedSkin;
        if (p < 0 || p >= SkinCount)
        {
            gm.Log.Warning($"Stored skin {p} is out of range; the first skin is used.");
            p = 0;
        }
        var rnd = gm.engine.Random;
        int b, c, d;
        do b = rnd.Range(0, SkinCount); while (b == p);
        do c = rnd.Range(0, SkinCount); while (c == p || c == b);
        do d = rnd.Range(0, SkinCount); while (d == c || d == p || d == b);

        // Skins by corner: a two-seat match sits at corners 0 and 2 and keeps the third skin for corner 2.
        var skins = new[] { p, b, c, d };
        for (int seat = 0; seat < Count && seat < 4; seat++)
        {
            int corner = BoardGeometry.CornerOfSeat(Count, seat);
            if (corner < Tables.Count) Tables[corner].SpawnSeatOffline(corner, skins[corner], Count);
        }
    }
}
