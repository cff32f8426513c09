using System.Collections;
using FourCorners.Engine;

namespace FourCorners.Game;

// Owner: the pawn status machine, legal moves, movement and choice.
public sealed partial class Player
{
    public IEnumerator HandleMoveToTile2(int idTile, bool isLaunch) => throw new NotImplementedException();
    public void MoveToStartTile(int idTile) => throw new NotImplementedException();
    public void ShowPointMove2(int idTile, bool isTileGoal) => throw new NotImplementedException();
    public void HandleMoveForInternationalRule() => throw new NotImplementedException();
    public void HandleMoveForVietnamRule() => throw new NotImplementedException();
    public void ButtonChangePlayer(bool isNext) => throw new NotImplementedException();
    public void ConformStatusExtra() => throw new NotImplementedException();
}

public sealed partial class Table
{
    public void LaunchPlayer() => throw new NotImplementedException();
    public void SpawnPlayerInTableOffline(int idTableValue, int idSkin, int maxPlayer) => throw new NotImplementedException();
}
