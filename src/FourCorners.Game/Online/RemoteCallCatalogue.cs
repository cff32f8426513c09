using FourCorners.Engine;
using FourCorners.Engine.Network;

namespace FourCorners.Game;

/// <summary>The calls the online match accepts from the network, each with its exact argument types. No other name runs.</summary>
public static class RemoteCallCatalogue
{
    private static readonly Type I = typeof(int), B = typeof(bool), F = typeof(float), S = typeof(string);

    /// <summary>
    /// Every call of the online match, each checked by one <see cref="RemoteCallAuthority"/> (per client)
    /// against the rule of who may send it before it acts.
    /// </summary>
    public static RemoteCallAuthority DeclareAll(RemoteCallRegistry registry, INetworkClient? client = null)
    {
        if (registry.Checker is RemoteCallAuthority declared) return declared;
        var authority = new RemoteCallAuthority(client);
        registry.Checker = authority;
        const RemoteCallRule InTurn = RemoteCallRule.SeatInTurn, Owner = RemoteCallRule.PawnOwner;
        Add<Dice>(registry, authority, InTurn, "RotateDiceOnline", Type.EmptyTypes, (d, a) => d.RotateDiceOnline());
        Add<Dice>(registry, authority, InTurn, "SetStatusDice", new[] { I, I }, (d, a) => d.SetStatusDice((int)a[0], (int)a[1]));
        Add<Dice>(registry, authority, InTurn, "SetDiceValue", new[] { I, I }, (d, a) => d.SetDiceValue((int)a[0], (int)a[1]));
        Add<GameManager>(registry, authority, InTurn, "SetCallbackAll", new[] { I }, (g, a) => g.HandOver.AnswerQuestion((int)a[0]));
        Add<GameManager>(registry, authority, RemoteCallRule.OwnSeatAnswer, "SetCallBackPlayer", new[] { I, I }, (g, a) => g.HandOver.NoteAnswer((int)a[0], (int)a[1]));
        Add<GameManager>(registry, authority, InTurn, "NextPlayer", Type.EmptyTypes, (g, a) => g.HandOver.AdvanceWhenAnswered());
        Add<GameManager>(registry, authority, InTurn, "DisableAllPointMove", Type.EmptyTypes, (g, a) => g.Choice.HideDestinationMarkers());
        Add<Pawn>(registry, authority, Owner, "MoveToStartTile", new[] { I, I }, (p, a) => p.MoveToStartTile((int)a[0], (int)a[1]));
        Add<Pawn>(registry, authority, Owner, "MoveToTile", new[] { I, I }, (p, a) => p.MoveToTile((int)a[0], (int)a[1]));
        Add<Pawn>(registry, authority, Owner, "PlayAnimation", new[] { I, S }, (p, a) => p.PlayAnimation((int)a[0], (string)a[1]));
        Add<Pawn>(registry, authority, Owner, "SetupStatusPlayer", new[] { I, I, B, B, I, F, F, F, F, F, F, F }, (p, a) => p.SetupStatusPlayer(
            (int)a[0], (int)a[1], (bool)a[2], (bool)a[3], (int)a[4], (float)a[5], (float)a[6], (float)a[7], (float)a[8], (float)a[9], (float)a[10], (float)a[11]));
        Add<Pawn>(registry, authority, Owner, "SetGoalForPlayer", new[] { I }, (p, a) => p.SetGoalForPlayer((int)a[0]));
        Add<Pawn>(registry, authority, Owner, "ShowPointMove2Online", new[] { I, I, B }, (p, a) => p.ShowPointMove2Online((int)a[0], (int)a[1], (bool)a[2]));
        DeclareSetUp(registry, authority);
        // Coming back after a lost connection: the returning player asks for its own seat; the match's
        // state comes from the seat in turn, or from the one that stayed when the returner started afresh.
        Add<OnlineRejoin>(registry, authority, RemoteCallRule.OwnSeatAnswer, "RequestStatusMatch", new[] { I, B }, (r, a) => r.RequestStatusMatch((int)a[0], (bool)a[1]));
        Add<OnlineRejoin>(registry, authority, RemoteCallRule.MatchHandOver, "RestoreStatusPlayer", new[] { I, I, B, B, I, F, F, F, F, F, F, F, B }, (r, a) =>
            r.RestoreStatusPlayer((int)a[0], (int)a[1], (bool)a[2], (bool)a[3], (int)a[4], (float)a[5], (float)a[6], (float)a[7], (float)a[8], (float)a[9], (float)a[10], (float)a[11], (bool)a[12]));
        Add<OnlineRejoin>(registry, authority, RemoteCallRule.MatchHandOver, "SetupStatusMatch", new[] { I, I, I, I, I, I, I, I }, (r, a) =>
            r.SetupStatusMatch((int)a[0], (int)a[1], (int)a[2], (int)a[3], (int)a[4], (int)a[5], (int)a[6], (int)a[7]));
        return authority;
    }

    /// <summary>The seat set-up calls (buffered in the room).</summary>
    public static void DeclareSetUp(RemoteCallRegistry registry, RemoteCallAuthority? authority = null)
    {
        authority ??= registry.Checker as RemoteCallAuthority ?? new RemoteCallAuthority(null);
        registry.Checker ??= authority;
        Add<Table>(registry, authority, RemoteCallRule.OwnTableSetUp, "HandleSetupPlayer", new[] { I, I, I, I }, (t, a) => t.HandleSetupPlayer((int)a[0], (int)a[1], (int)a[2], (int)a[3]));
        Add<Table>(registry, authority, RemoteCallRule.OwnTableSetUp, "HandleSetupMainPlayer", new[] { I, I, I, I }, (t, a) => t.HandleSetupMainPlayer((int)a[0], (int)a[1], (int)a[2], (int)a[3]));
        Add<Table>(registry, authority, RemoteCallRule.OwnTable, "HandleSetSeatName", new[] { I, S }, (t, a) => t.HandleSetSeatName((int)a[0], (string)a[1]));
    }

    /// <summary>The checker of the calls declared on <paramref name="registry"/>, when there is one.</summary>
    public static RemoteCallAuthority? AuthorityOf(RemoteCallRegistry registry) => registry?.Checker as RemoteCallAuthority;

    private static void Add<T>(RemoteCallRegistry registry, RemoteCallAuthority authority, RemoteCallRule rule, string name, Type[] types,
        Action<T, object[]> call) where T : Component
    {
        if (registry.IsDeclared(name)) return;
        registry.Declare(name, typeof(T), types, (c, a, sender) =>
        {
            if (authority.Allows(name, rule, c, a, sender)) call((T)c, a);
        });
    }
}
