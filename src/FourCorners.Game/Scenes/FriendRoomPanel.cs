using FourCorners.Engine;
using static FourCorners.Game.UiFactory;

namespace FourCorners.Game;

/// <summary>The waiting screen of a room for friends: its code large, the rule and room size, and a hint or the reason it failed.</summary>
public static class FriendRoomPanel
{
    public static void Build(FriendRoomConnector connector, Transform canvas)
    {
        var panel = Rect("FriendRoom", canvas, 0.5f, 1f, 0f, -155f, 560f, 230f);
        Image(panel, PanelDark, 22f, raycast: false);
        Text(Rect("Title", panel.transform, 0.5f, 1f, 0f, -28f, 520f, 34f), "ROOM CODE", 24, TextLight, bold: true);
        connector.codeText = Text(Rect("Code", panel.transform, 0.5f, 1f, 0f, -92f, 520f, 90f), "", 84, Accent, bold: true);
        connector.detailText = Text(Rect("Rule", panel.transform, 0.5f, 1f, 0f, -154f, 520f, 30f), "", 22, TextLight, bold: true);
        connector.hintText = Text(Rect("Hint", panel.transform, 0.5f, 1f, 0f, -198f, 540f, 48f), "", 18, TextLight);
        connector.panel = panel;
        panel.SetActive(false);
    }
}
