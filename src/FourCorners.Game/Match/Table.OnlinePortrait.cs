namespace FourCorners.Game;

// Online: the local seat's portrait, once its controller is attached to this table.
public sealed partial class Table
{
    public int ViewId => NetworkViews.ViewIdOf(this);

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.statusNetwork != StatusNetwork.Online || !portraitPending) return;
        if (seat != null && seat.isLocalSeat)
        {
            gm.Hud.ShowSeat(idTable == 2 ? 1 : idTable, idSkin);
            portraitPending = false;
        }
    }
}
