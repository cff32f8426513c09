using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>A seat's coloured home base: home spots, start tile, goal lane, score and the seat's pawns.</summary>
public sealed partial class Table : Behaviour
{
    public int idTable;
    public List<Transform> listPositionPlayer = new();
    public int startIDTile;
    public List<Player> listPlayer = new();
    public Transform listTilesGoal = null!; // filled when the object is built, before any use
    public int countGoal;
    public GameObject? totem;
    public int idSkin;
    public int point;
    public bool onceTime = true;
}
