using System.Collections;
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Engine.Network;

namespace FourCorners.Game;

/// <summary>
/// Online set-up: when the room is joined it claims a seat for the local player and spawns that seat's
/// pawns as network objects; the master client also spawns the die for the room. While the match searches
/// for players it counts the seats set up.
/// </summary>
public sealed class OnlineMatchManager : NetworkBehaviour
{
    public static OnlineMatchManager? Instance
    {
        get => Singleton<OnlineMatchManager>.Instance;
        set => Singleton<OnlineMatchManager>.Instance = value;
    }

    public NetworkView? networkView;
    public int seatsSetUp;
    /// <summary>The die template; its name is the one given to the service.</summary>
    public Template? dice;
    public Vector3 positionDiceSpawn;
    public Vector3 eulerAngleDiceSpawn;
    public float time;
    /// <summary>Messages pushed out per second and state-stream updates per second.</summary>
    public int sendRate = 100, serializationRate = 50;

    protected override void Awake()
    {
        Instance = this;
        networkView = GetComponent<NetworkView>();
    }

    protected override void Start()
    {
        // The service creates spawned objects on every client by template name.
        var client = Network;
        var gm = GameManager.Instance;
        if (client == null) return;
        if (dice != null) client.RegisterTemplate(dice);
        if (gm != null) foreach (var t in gm.Seats.PawnTemplates) if (t != null) client.RegisterTemplate(t);
        client.RegisterTemplate(SeatController.OnlineTemplate());
        RemoteCallCatalogue.DeclareAll(client.RemoteCalls, client);
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        var client = Network;
        if (gm.statusNetwork == StatusNetwork.Online && client != null)
        {
            client.SendRate = sendRate;
            client.SerializationRate = serializationRate;
        }
        if (gm.statusGame == StatusGame.SearchingForPlayer)
        {
            time += Time.deltaTime;
            if (time > 0.04f)
            {
                seatsSetUp = gm.Turns.CollectControllers().Count;
            }
        }
    }

    public override void OnJoinedRoom()
    {
        var client = Network;
        // Back after a lost connection: the seat and the die are the room's already (replayed, or kept here).
        if (client?.CurrentRoom?.Rejoined == true) return;
        StartCoroutine(HandleSetUpLocalSeat());
        if (client != null && client.IsMasterClient && dice != null)
            client.InstantiateRoomObject(dice.name, positionDiceSpawn, EulerAngles.ToQuaternion(eulerAngleDiceSpawn), 0);
    }

    public void SetUpLocalSeat() => StartCoroutine(HandleSetUpLocalSeat());

    /// <summary>
    /// Sets up the local seat. The server gives seats in join order (seat 0 at table 0, seat 1 at table 2),
    /// so two clients that join at nearly the same moment never take the same table. A service that gives
    /// no seat leaves the old rule: table 2 when another client's seat is already here, table 0 otherwise.
    /// </summary>
    public IEnumerator HandleSetUpLocalSeat()
    {
        yield return new WaitForSeconds(0.5f);
        int skin = engine.Profile.SelectedSkin;
        var gm = GameManager.Instance;
        if (gm == null) yield break;
        gm.Turns.CollectControllers();
        var client = Network;
        int seat = client?.CurrentRoom?.LocalSeat ?? -1;
        int table;
        if (seat >= 0)
        {
            table = TableOfSeat(seat, engine.Profile.Seats);
            client!.ClaimSeat(seat);
        }
        else table = gm.Turns.Controllers.Count > 0 ? 2 : 0;
        if (table >= 0 && table < gm.Seats.Tables.Count && gm.Seats.Tables[table] != null)
            gm.Seats.Tables[table].SpawnLocalSeatOnline(table, skin);
        else Log.Warning($"No table for seat {seat}");
    }

    /// <summary>Two seats use tables 0 and 2; with more, seat n is table n.</summary>
    public static int TableOfSeat(int seat, int sizeRoom) => sizeRoom == 2 ? (seat == 0 ? 0 : seat == 1 ? 2 : -1) : seat;
}
