using FourCorners.Engine.Network;

namespace FourCorners.Game;

/// <summary>The calls the online match accepts from the network, each with its exact argument types.</summary>
public static class RemoteCallCatalogue
{
    /// <summary>The seat set-up calls (buffered in the room).</summary>
    public static void DeclareSetUp(RemoteCallRegistry registry)
    {
        if (!registry.IsDeclared(nameof(Table.HandleSetupPlayer))) registry.Declare<Table>(nameof(Table.HandleSetupPlayer));
        if (!registry.IsDeclared(nameof(Table.HandleSetupMainPlayer))) registry.Declare<Table>(nameof(Table.HandleSetupMainPlayer));
    }
}
