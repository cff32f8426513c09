/*
 * Builds the box hidden and hands back the ConfirmPanel that drives it. That component sits on the
 * holder, not on the panel it shows and hides, so Ask, Yes and No only switch the panel while the
 * holder stays active.
 */
using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>Builds the confirmation box over everything else of its canvas: a question, a line of detail, YES and NO.</summary>
public static class ConfirmPanelBuilder
{
    public static ConfirmPanel Build(Transform parent)
    {
        var holder = new GameObject("Confirm", parent);
        holder.AddComponent<UiRect>().Stretch();
        var confirm = holder.AddComponent<ConfirmPanel>();
        var (panel, box) = MenuUi.ModalPanel(holder.transform, "PanelConfirm", new Vector2(560, 300), null);
        var mid = new Vector2(0.5f, 0.5f);
        // Needed for asking at all: with a null panel, Ask runs the action at once, without a
        // question.
        confirm.panel = panel;
        confirm.questionText = MenuUi.Label(box, "TextQuestion", "", mid, new Vector2(0, 80), new Vector2(520, 56), 32, bold: true);
        confirm.detailText = MenuUi.Label(box, "TextDetail", "", mid, new Vector2(0, 18), new Vector2(520, 56), 18,
            color: new Color(1f, 1f, 1f, 0.75f));
        confirm.yesButton = MenuUi.Button(box, "ButtonConfirmYes", "YES", mid, new Vector2(-120, -80), new Vector2(200, 60), MenuUi.PlayColor, confirm.Yes, fontSize: 26);
        confirm.noButton = MenuUi.Button(box, "ButtonConfirmNo", "NO", mid, new Vector2(120, -80), new Vector2(200, 60), MenuUi.GrayColor, confirm.No, fontSize: 26);
        MenuUi.Label(box, "TextHint", "CONFIRMATIONS CAN BE TURNED OFF IN SETTINGS", mid, new Vector2(0, -132), new Vector2(520, 22), 13,
            color: new Color(1f, 1f, 1f, 0.5f));
        // Hidden only once filled; IsOpen then stays false until Ask shows it.
        panel.SetActive(false);
        return confirm;
    }
}
