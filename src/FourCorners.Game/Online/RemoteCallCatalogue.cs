using FourCorners.Engine;
using FourCorners.Engine.Network;

namespace FourCorners.Game;

/// <summary>The calls the online match accepts from the network, each with its exact argument types. No other name runs.</summary>
public static class RemoteCallCatalogue
{
    private static readonly Type I = typeof(int), B = typeof(bool), F = typeof(float), S = typeof(string);

    /// <summary>Every call of the online match.</summary>
    public static void DeclareAll(RemoteCallRegistry registry)
    {
        Add<Dice>(registry, "RotateDiceOnline", new Type[0], (d, a) => d.RotateDiceOnline());
        Add<Dice>(registry, "SetStatusDice", new[] { I, I }, (d, a) => d.SetStatusDice((int)a[0], (int)a[1]));
        Add<Dice>(registry, "SetDiceValue", new[] { I, I }, (d, a) => d.SetDiceValue((int)a[0], (int)a[1]));
        Add<GameManager>(registry, "SetCallbackAll", new[] { I }, (g, a) => g.SetCallbackAll((int)a[0]));
        Add<GameManager>(registry, "SetCallBackPlayer", new[] { I, I }, (g, a) => g.SetCallBackPlayer((int)a[0], (int)a[1]));
        Add<GameManager>(registry, "NextPlayer", new Type[0], (g, a) => g.NextPlayerOnline());
        Add<GameManager>(registry, "DisableAllPointMove", new Type[0], (g, a) => g.DisableAllPointMove());
        Add<Player>(registry, "MoveToStartTile", new[] { I, I }, (p, a) => p.MoveToStartTile((int)a[0], (int)a[1]));
        Add<Player>(registry, "MoveToTile", new[] { I, I }, (p, a) => p.MoveToTile((int)a[0], (int)a[1]));
        Add<Player>(registry, "PlayAnimation", new[] { I, S }, (p, a) => p.PlayAnimation((int)a[0], (string)a[1]));
        Add<Player>(registry, "SetupStatusPlayer", new[] { I, I, B, B, I, F, F, F, F, F, F, F }, (p, a) => p.SetupStatusPlayer(
            (int)a[0], (int)a[1], (bool)a[2], (bool)a[3], (int)a[4], (float)a[5], (float)a[6], (float)a[7], (float)a[8], (float)a[9], (float)a[10], (float)a[11]));
        Add<Player>(registry, "SetGoalForPlayer", new[] { I }, (p, a) => p.SetGoalForPlayer((int)a[0]));
        Add<Player>(registry, "ShowPointMove2Online", new[] { I, I, B }, (p, a) => p.ShowPointMove2Online((int)a[0], (int)a[1], (bool)a[2]));
        DeclareSetUp(registry);
    }

    /// <summary>The seat set-up calls (buffered in the room).</summary>
    public static void DeclareSetUp(RemoteCallRegistry registry)
    {
        Add<Table>(registry, "HandleSetupPlayer", new[] { I, I, I, I }, (t, a) => t.HandleSetupPlayer((int)a[0], (int)a[1], (int)a[2], (int)a[3]));
        Add<Table>(registry, "HandleSetupMainPlayer", new[] { I, I, I, I }, (t, a) => t.HandleSetupMainPlayer((int)a[0], (int)a[1], (int)a[2], (int)a[3]));
    }

    private static void Add<T>(RemoteCallRegistry registry, string name, Type[] types, Action<T, object[]> call) where T : Component
    {
        if (registry.IsDeclared(name)) return;
        registry.Declare(name, typeof(T), types, (c, a) => call((T)c, a));
    }
}
