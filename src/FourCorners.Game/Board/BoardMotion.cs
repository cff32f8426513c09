using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>Whether moves are still running or waiting on this client: a pawn state or a throw describes this board only once none is.</summary>
public static class BoardMotion
{
    /// <summary>No pawn moves and no seat has moves waiting behind one.</summary>
    public static bool Settled(GameEngine engine)
    {
        if (AnyPawnMoving(engine)) return false;
        foreach (var s in engine.FindObjectsOfType<SeatController>())
            if (s.HasQueuedMoves) return false;
        return true;
    }

    /// <summary>A move of any seat is still running on this client.</summary>
    public static bool AnyPawnMoving(GameEngine engine)
    {
        foreach (var p in engine.FindObjectsOfType<Pawn>())
            if (p.isMoving) return true;
        return false;
    }

    /// <summary>Applies the pawn states that arrived while moves were still running or waiting, once none is.</summary>
    public static void ApplyPendingStates(GameEngine engine)
    {
        if (!Settled(engine)) return;
        // A fresh list: applying a state compares boards, which scans the pawns again.
        foreach (var p in engine.FindObjectsOfType<Pawn>()) p.ApplyPendingState();
    }
}
