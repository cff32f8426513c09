/*
 * Checks that the "You" marker stays beside the first seat row wherever the row has slid. One
 * local check reads the live positions before the first slide and after each one, so it covers the
 * resting places and not the motion between them.
 */
using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Game.Tests.Newcomer;

public class YouMarkerTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void TheYouMarkerKeepsJustLeftOfItsRowOnTheRowsCentreLineAsTheRowSlides(int inTurn)
    {
        var f = Match.MatchFixture.Create(4);
        var pp = f.gm.Hud.Portraits!;
        var rows = f.gm.Hud.SeatRows!.transform;
        var marker = rows.GetChild(0).GetChild(0).GetComponent<UiRect>()!;
        var slide = rows.GetChild(0).GetChild(1).GetComponent<UiRect>()!;
        Assert.Equal("You", marker.gameObject.name);
        void AssertBeside()
        {
            // Takes the marker's position plus its width as its right edge, so a negative gap
            // would mean that it overlaps the row.
            float gap = slide.anchoredPosition.X - (marker.anchoredPosition.X + marker.sizeDelta.X);
            Assert.InRange(gap, 2f, 6f);
            // Both are centred on the row's middle.
            Assert.Equal((slide.anchorMin.Y, slide.pivot.Y, slide.anchoredPosition.Y), (marker.anchorMin.Y, marker.pivot.Y, marker.anchoredPosition.Y));
        }
        AssertBeside();
        pp.StartCoroutine(pp.HandleSlideOutRow(inTurn));
        f.Seconds(1.2f);
        // Row 0 rests at 50 when seat 0 is in turn, otherwise at 112, so the two cases test the
        // marker at different row positions.
        Assert.Equal(inTurn == 0 ? 50f : 112f, slide.anchoredPosition.X);
        AssertBeside();
        pp.StartCoroutine(pp.HandleSlideOutRow(1));
        f.Seconds(1.2f);
        AssertBeside();
    }
}
