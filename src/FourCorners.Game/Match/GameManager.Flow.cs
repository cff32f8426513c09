/*
 * Declares the match controller's turn, message, pause and result operations, and the portrait
 * operations of PositionPortrail, with bodies that only throw NotImplementedException. A call
 * therefore changes no state and returns no value: control goes straight to the nearest matching
 * handler up the stack. The bodies share no fields and rely on no order of calls.
 */
using System.Collections;

namespace FourCorners.Game;

// Owner: match flow (turn cycle, HUD, results, speed, pause, leaving).
public sealed partial class GameManager
{
    public void NextPlayer() => throw new NotImplementedException();
    public void SetTypeTilePlayer() => throw new NotImplementedException();
    public string GetConnectingDots() => throw new NotImplementedException();
    public void StatusGameIntoPlaying() => throw new NotImplementedException();
    public void ShowCurrentTurnPlayer(int idTurnPlayer) => throw new NotImplementedException();
    public void ShowMessageStatusTurn(int type) => throw new NotImplementedException();
    public void CancelStatusExtra() => throw new NotImplementedException();
    public void DisableAllPointMove() => throw new NotImplementedException();
    public void TranstationStartScene(float time) => throw new NotImplementedException();
    /// <summary>
    /// With no yield in its body this is an ordinary method, not an iterator, so the exception
    /// leaves at the call itself, before StartCoroutine could receive an enumerator.
    /// </summary>
    public IEnumerator HandleEndGame() => throw new NotImplementedException();
    public void SpeedTime() => throw new NotImplementedException();
    public void PauseGame() => throw new NotImplementedException();
    public void ResumeGame() => throw new NotImplementedException();
    public void ExitGame() => throw new NotImplementedException();
    public void ButtonX2Coin() => throw new NotImplementedException();
    /// <summary>Collects the controller pawns into listPlayer, in the scene's order.</summary>
    public List<Player> CollectControllers() => throw new NotImplementedException();
}

public sealed partial class PositionPortrail
{
    public void SetPortrail(int idPlayer, int idSkin) => throw new NotImplementedException();
    public void SetPortrailResult(int position, int idSkin) => throw new NotImplementedException();
    /// <summary>
    /// Throws at the call too, not at the first MoveNext.
    /// </summary>
    public IEnumerator HandleShowCurrentPlayer(int idTurnPlayer) => throw new NotImplementedException();
}
