#nullable enable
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
    public UiText? titleText, codeText, detailText, hintText;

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
                Failed("This server has no rooms for friends.");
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
            Failed("The room has no code.");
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

    public override void OnJoinRoomFailed(short returnCode, string message) => Failed(message);

    /// <summary>A search or a room for a friend could not be made (the matchmaking service is down, no room left): said on this panel too.</summary>
    public override void OnCreateRoomFailed(short returnCode, string message)
    {
        if (friend is { request: FriendRoom.Request.Join }) return;
        if (friend is not { request: FriendRoom.Request.Create })
        {
            if (titleText != null) titleText.text = "NO MATCH";
            panel?.SetActive(true);
        }
        Failed(message);
    }

    private void Failed(string message)
    {
        Log.Warning("Friend room: " + message);
        if (codeText != null) codeText.text = friend?.request == FriendRoom.Request.Join ? friend.joinCode : "";
        if (detailText != null) detailText.text = "";
        if (hintText != null)
        {
            hintText.text = message.ToUpperInvariant() + "\nPRESS EXIT TO GO BACK (YOUR ENERGY IS RETURNED)";
            hintText.color = new Color(1f, 0.55f, 0.5f);
        }
        friend?.failed?.Invoke(message);
    }
}
