using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>A seat's coloured home base: home spots, start tile, goal lane, score and the seat's pawns.</summary>
public sealed partial class Table : Behaviour
{
    public int idTable;
    public List<Transform> homeSpots = new();
    public int startIDTile;
    /// <summary>The seat's four pawns.</summary>
    public List<Pawn> pawns = new();
    /// <summary>The seat's controller, once the seat is set up.</summary>
    public SeatController? seat;
    public Transform listTilesGoal = null!; // filled when the object is built, before any use
    public int countGoal;
    public GameObject? totem;
    public int idSkin;
    public int point;
    /// <summary>Online: the local seat's portrait is still to be shown.</summary>
    private bool portraitPending = true;
}
