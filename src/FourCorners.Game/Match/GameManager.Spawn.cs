namespace FourCorners.Game;

// Owner: the pawn status machine, legal moves, movement and choice (seat set-up belongs with the tables).
public sealed partial class GameManager
{
    public void SpawnPlayersOffline() => throw new NotImplementedException();
}
