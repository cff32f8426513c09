/*
 * Both bot handlers throw NotImplementedException at once, before any pawn or turn state changes.
 */
namespace FourCorners.Game;

// Owner: the bots.
public sealed partial class Player
{
    public void HandleAIForVietnamRule() => throw new NotImplementedException();
    public void HandleAIForInternationalRule() => throw new NotImplementedException();
}
