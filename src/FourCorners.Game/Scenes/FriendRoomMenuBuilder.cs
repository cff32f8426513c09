/*
 * Assembles the dialog for creating a room or joining one by code, and connects it to a
 * FriendRoomMenu component. The component is made before the controls because its methods are
 * their click handlers; it then receives the code field and message label as they are built. The
 * opener button calls its Open method.
 */
using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>Builds the WITH A FRIEND panel of the main menu and wires the button that opens it.</summary>
public static class FriendRoomMenuBuilder
{
    /// <summary>
    /// Anchor at the box's centre, from which the offsets below are counted; CLOSE is anchored to
    /// the bottom edge instead.
    /// </summary>
    private static readonly Vector2 Mid = new(0.5f, 0.5f);

    public static FriendRoomMenu Build(Transform parent, UiButton opener, IPlayStarter play)
    {
        var (panel, box) = MenuUi.ModalPanel(parent, "PanelFriend", new Vector2(640, 470), "PLAY WITH A FRIEND");
        // On the always-active canvas: it clears a stale friend request when the menu opens, panel shown or not.
        var menu = parent.gameObject.AddComponent<FriendRoomMenu>();
        menu.panel = panel;
        menu.play = play;

        MenuUi.Label(box, "TextCreate", "CREATE A ROOM AND GIVE ITS CODE TO YOUR FRIEND", Mid, new Vector2(0, 146), new Vector2(600, 28), 17);
        MenuUi.Button(box, "ButtonCreateRoom", "CREATE", Mid, new Vector2(0, 98), new Vector2(260, 56), MenuUi.PlayColor, menu.Create, fontSize: 24);

        MenuUi.Label(box, "TextJoin", "OR TYPE YOUR FRIEND'S CODE", Mid, new Vector2(0, 30), new Vector2(600, 28), 17);
        menu.codeField = MenuUi.InputField(box, "InputCode", new Vector2(-80, -26), new Vector2(280, 60), "ROOM CODE", 32, 24, 12);
        MenuUi.Button(box, "ButtonJoinRoom", "JOIN", Mid, new Vector2(150, -26), new Vector2(150, 60), MenuUi.ButtonColor, menu.Join, fontSize: 24);
        menu.messageText = MenuUi.Label(box, "TextFriendMessage", "", Mid, new Vector2(0, -84), new Vector2(600, 28), 17, color: MenuUi.MarkColor, bold: true);

        MenuUi.Label(box, "TextFriendRating", "MATCHES WITH A FRIEND DO NOT CHANGE YOUR ELO", Mid, new Vector2(0, -120), new Vector2(600, 24), 14,
            color: new Color(1, 1, 1, 0.6f));
        MenuUi.Button(box, "ButtonCloseFriend", "CLOSE", new Vector2(0.5f, 0f), new Vector2(0, 46), new Vector2(200, 52), MenuUi.GrayColor, menu.Close);

        opener.onClick.AddPersistentListener(menu.Open);
        // Hidden once everything is built. The menu component sits on the parent, so it stays
        // active and can still answer the opener.
        panel.SetActive(false);
        return menu;
    }
}
