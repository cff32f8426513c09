/*
 * Builds the guide from a fixed table of cards, laid out in a grid of three columns, and returns
 * it hidden. The GuidePanel sits on the holder and switches the panel below it, so its Open still
 * works while nothing is shown. Both buttons are always built; Open decides each time whether PLAY
 * is visible.
 */
using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>Lays out the how-to-play guide: six cards (picture, heading, a few lines) on one screen, CLOSE, and PLAY where the menu's PLAY is.</summary>
public static class GuidePanelBuilder
{
    /// <summary>
    /// Table order is screen order: left to right, three to a row. Line breaks are set by hand for
    /// the narrow text area of a card, so longer lines or more of them may not fit.
    /// </summary>
    private static readonly (GuidePictures.Topic topic, string heading, string text)[] Cards =
    {
        (GuidePictures.Topic.Goal, "THE GOAL",
            "RACE YOUR FOUR PAWNS ROUND THE BOARD\nAND UP YOUR OWN LANE TO THE CENTRE.\nFIRST WITH ALL FOUR HOME WINS.\nEVERY STEP AND EVERY PAWN HOME SCORES."),
        (GuidePictures.Topic.Roll, "ROLL",
            "PRESS ROLL WITHIN 10 SECONDS\nOR THE TURN PASSES.\nA 1 OR A 6 BRINGS A PAWN OUT\nAND GIVES ANOTHER THROW."),
        (GuidePictures.Topic.Choose, "CHOOSE A PAWN",
            "PAWNS THAT CAN MOVE WEAR A WHITE RING.\nCLICK ONE, THEN CLICK IT (OR ITS TARGET)\nAGAIN TO MOVE; OR USE < > AND MOVE.\nLAUNCH BRINGS A NEW PAWN OUT. 15 SECONDS."),
        (GuidePictures.Topic.Capture, "CAPTURE",
            "LAND ON ANOTHER SEAT'S PAWN TO SEND\nIT HOME, AND THROW AGAIN. A PAWN\nREACHING THE CENTRE THROWS AGAIN TOO.\nSTAR TILES ARE SAFE (INTERNATIONAL)."),
        (GuidePictures.Topic.Vietnam, "VIETNAM RULE",
            "NO PAWN MAY JUMP OVER ANOTHER.\nYOUR OWN PAWNS NEVER SHARE A TILE.\nSTOP AT THE GATE, THEN CLIMB YOUR\nLANE ONE TILE PER THROW."),
        (GuidePictures.Topic.International, "INTERNATIONAL RULE",
            "PAWNS PASS AND SHARE TILES.\nEIGHT STAR TILES ARE SAFE FROM CAPTURE.\nTHE CENTRE NEEDS THE EXACT COUNT.\nEACH SEAT: ITS COLOUR AND ITS SHAPE."),
    };

    public static GuidePanel Build(Transform parent, Action play)
    {
        var holder = new GameObject("Guide", parent);
        holder.AddComponent<UiRect>().Stretch();
        var guide = holder.AddComponent<GuidePanel>();
        guide.play = play;
        var (panel, box) = MenuUi.ModalPanel(holder.transform, "PanelGuide", new Vector2(1000, 580), "HOW TO PLAY");
        guide.panel = panel;
        // Up and to the left, so the PLAY button can stand where the menu's PLAY is.
        box.gameObject.GetComponent<UiRect>()!.anchoredPosition = new Vector2(-130f, 0f);
        var top = new Vector2(0.5f, 1f);
        for (int i = 0; i < Cards.Length; i++)
        {
            var (topic, heading, text) = Cards[i];
            // Column from the remainder, row from the quotient: card 4 gets x = -325 + 1 * 325 = 0
            // and y = -78 - 1 * 222 = -300, the middle of the second row. The steps leave gaps of
            // 10 across and 8 down between cards of 315 by 214.
            float x = -325f + (i % 3) * 325f;
            float y = -78f - (i / 3) * 222f;
            // 107 is half the card's height, so y is its top edge. The second row ends at -514 in
            // a box 580 high, just above CLOSE; a third row would not fit.
            var card = MenuUi.Image(box, "Card" + topic, top, new Vector2(x, y - 107f), new Vector2(315, 214), new Color(1f, 1f, 1f, 0.06f), 12f);
            var picture = MenuUi.Image(card.transform, "Picture", new Vector2(0f, 1f), new Vector2(85, -60), new Vector2(150, 100), Color.white, 8f);
            picture.sprite = GuidePictures.Picture(topic);
            picture.raycastTarget = false;
            MenuUi.Label(card.transform, "Heading", heading, new Vector2(0f, 1f), new Vector2(240, -60), new Vector2(150, 60), 18, TextAlign.MiddleLeft, MenuUi.MarkColor, bold: true);
            MenuUi.Label(card.transform, "Text", text, new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(305, 84), 13f, color: new Color(1f, 1f, 1f, 0.9f));
        }
        guide.closeButton = MenuUi.Button(box, "ButtonCloseGuide", "CLOSE", new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(200, 44), MenuUi.ButtonColor, guide.Close);
        // Placed on the panel, not the box, so the box's shift to the left does not move it, and
        // hiding the panel hides it too.
        guide.playButton = MenuUi.Button(panel.transform, "ButtonGuidePlay", "PLAY", new Vector2(1f, 0f), new Vector2(-165, 80), new Vector2(300, 96),
            MenuUi.PlayColor, guide.Play, fontSize: 40);
        panel.SetActive(false);
        return guide;
    }
}
