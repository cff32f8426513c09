using FourCorners.Engine;
using FourCorners.Engine.Network;

namespace FourCorners.Game;

/// <summary>
/// In the online match scene, when the player chose WITH A FRIEND: creates a private room (its code is
/// shown large while the room waits) or joins the room of the typed code, instead of the random search.
/// A friend who joins plays the host's rule. A code that is wrong, expired or full is said on screen.
/// </summary>
public sealed class FriendRoomConnector : NetworkBehaviour
{
    public const string RuleProperty = "Rule";

    /// <summary>The waiting screen's texts (set by the scene).</summary>
    public GameObject? panel;
    public UiText? codeText, detailText, hintText;

    private FriendRoom? friend;
    private bool asked, searched;

    protected override void Start()
    {
        friend = FriendRoom.Of(engine);
        friend.roomCode = "";
        friend.isHost = false;
        panel?.SetActive(friend.Requested);
        if (!friend.Requested) return;
        if (codeText != null) codeText.text = friend.request == FriendRoom.Request.Join ? friend.joinCode : "------";
        if (detailText != null) detailText.text = RuleLine(engine.Profile.Rule, 2);
        if (hintText != null) hintText.text = friend.request == FriendRoom.Request.Join ? "JOINING YOUR FRIEND'S ROOM" : "CREATING A ROOM";
    }

    public static string RuleLine(string rule, int size) => $"{(string.IsNullOrEmpty(rule) ? "VIETNAM" : rule.ToUpperInvariant())} RULE  -  {size} PLAYERS";

    protected override void Update()
    {
        // The waiting screen goes when the match begins (the search is over).
        var gm = GameManager.Instance;
        if (gm == null || panel == null || !panel.activeSelf) return;
        if (gm.statusGame == StatusGame.SearchingForPlayer) searched = true;
        else if (searched) panel.SetActive(false);
    }

    public override void OnConnectedToMaster()
    {
        if (friend == null || !friend.Requested || asked) return;
        asked = true;
        var client = Network;
        if (client == null) return;
        if (friend.request == FriendRoom.Request.Create)
        {
            Log.Debug("Connected: creating a room for a friend");
            var rule = engine.Profile.Rule;
            if (!client.CreatePrivateRoom(2, new Dictionary<string, string> { [RuleProperty] = rule }))
                Failed("NO ROOM", "This server has no rooms for friends.");
        }
        else
        {
            Log.Debug($"Connected: joining the room of code {friend.joinCode}");
            client.JoinRoomByCode(friend.joinCode);
        }
    }

    public override void OnJoinedRoom()
    {
        if (friend == null || !friend.Requested) return;
        var room = Network?.CurrentRoom;
        if (room == null || !room.CustomProperties.TryGetValue(RoomCode.Property, out var code) || !RoomCode.IsCanonical(code))
        {
            Failed("NO ROOM", "The room has no code.");
            return;
        }
        friend.roomCode = code;
        friend.isHost = friend.request == FriendRoom.Request.Create;
        // The friend plays the host's rule: the match reads it from the profile as it goes.
        if (room.CustomProperties.TryGetValue(RuleProperty, out var rule) && (rule == "Vietnam" || rule == "International"))
            engine.Profile.Rule = rule;
        if (codeText != null) codeText.text = code;
        if (detailText != null) detailText.text = RuleLine(engine.Profile.Rule, room.MaxPlayers);
        if (hintText != null) hintText.text = friend.isHost ? "GIVE THIS CODE TO YOUR FRIEND" : "IN YOUR FRIEND'S ROOM";
        if (friend.isHost) friend.announce?.Invoke($"room code: {code}");
        Log.Info($"In the friend room {code}");
    }

    public override void OnJoinRoomFailed(short returnCode, string message) =>
        Failed(returnCode == NoSuchCode ? "WRONG CODE" : returnCode == RoomFull ? "ROOM FULL" : "NO ROOM", message);

    // A room for a friend that could not be opened is said by the connection watch (its OnCreateRoomFailed).
    public override void OnCreateRoomFailed(short returnCode, string message)
    {
        if (friend is { request: FriendRoom.Request.Create }) friend.failed?.Invoke(message);
        panel?.SetActive(false);
    }

    // The server's return codes for a code that finds no room, and for a full room.
    private const short NoSuchCode = 32758, RoomFull = 32765;

    /// <summary>Ends the attempt on the match's failure panel (the reason, the Energy back, RETRY and MENU).</summary>
    private void Failed(string title, string message)
    {
        Log.Warning("Friend room: " + message);
        panel?.SetActive(false);
        var gm = GameManager.Instance;
        var watch = OnlineConnectionWatch.Instance;
        if (gm != null && watch != null && !watch.Ended) watch.Fail(gm, title, message);
        else if (hintText != null)
        {
            panel?.SetActive(true);
            hintText.text = message.ToUpperInvariant();
            hintText.color = new Color(1f, 0.55f, 0.5f);
        }
        friend?.failed?.Invoke(message);
    }
}
