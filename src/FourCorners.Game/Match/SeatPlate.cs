using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// The plate under a pawn in its seat's colour and shape. The pawn learns its table only once the seat
/// set-up attaches it (offline at once, online when the buffered set-up call arrives), so the plate
/// follows the pawn's table: one child per table, the matching one shown, none while the pawn has no table.
/// </summary>
public sealed class SeatPlate : Behaviour
{
    /// <summary>The pawn this plate stands under.</summary>
    public Pawn? pawn;
    private int shownTable = int.MinValue;

    public int ShownTable => shownTable;

    protected override void Start() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        int table = pawn?.table != null && pawn.table.idTable >= 0 && pawn.table.idTable < SeatLooks.TableCount ? pawn.table.idTable : -1;
        if (table == shownTable) return;
        shownTable = table;
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(i == table);
    }
}
