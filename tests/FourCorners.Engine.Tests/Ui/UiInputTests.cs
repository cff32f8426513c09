/*
 * Checks how pointer and keyboard input reaches UI controls, and how anchors and sizes become
 * screen rectangles. MakeCanvas creates an engine and then a canvas, and MakeButton adds buttons
 * with an image to it. Tests press either through engine.Ui, which answers at once, or by queuing
 * events in engine.Input, which take effect when a HeadlessHost runs frames. Controls added later
 * to the canvas lie on top of earlier ones, and several tests rely on that order.
 */
using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Engine.Tests.Ui;

public class UiInputTests
{
    private static (GameEngine engine, GameObject canvas) MakeCanvas()
    {
        // The engine comes first because the canvas object is built without being told which
        // engine it belongs to.
        var engine = new GameEngine();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        return (engine, canvas);
    }

    private static UiButton MakeButton(GameObject parent, string name, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, parent.transform);
        var r = go.AddComponent<UiRect>();
        r.anchoredPosition = pos;
        r.sizeDelta = size;
        go.AddComponent<UiImage>();
        return go.AddComponent<UiButton>();
    }

    [Fact]
    public void PanelOnTopSwallowsClicksMeantForIt()
    {
        var (engine, canvas) = MakeCanvas();
        var behind = MakeButton(canvas, "behind", Vector2.Zero, new Vector2(200, 100));
        int clicks = 0;
        behind.onClick.AddListener(() => clicks++);
        // A press that works before the panel exists shows that the later refusal comes from the
        // panel and not from the button's setup.
        Assert.True(engine.Ui.Press(behind));
        Assert.Equal(1, clicks);

        var panel = new GameObject("panel", canvas.transform);
        panel.AddComponent<UiRect>().Stretch();
        // Half-transparent on purpose: the button would still be visible through the panel, yet
        // the panel must take the press.
        panel.AddComponent<UiImage>().color = new Color(0, 0, 0, 0.5f);
        Assert.False(engine.Ui.Press(behind));
        Assert.Equal(1, clicks);

        panel.SetActive(false);
        Assert.True(engine.Ui.Press(behind));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void RealPointerClickNeedsPressAndReleaseOnTheSameControl()
    {
        var (engine, canvas) = MakeCanvas();
        var a = MakeButton(canvas, "a", new Vector2(-300, 0), new Vector2(100, 100));
        var b = MakeButton(canvas, "b", new Vector2(300, 0), new Vector2(100, 100));
        var host = new HeadlessHost(engine);
        // Both events are queued before one frame runs, so press and release are handled together.
        // The buttons are 100 wide and 600 apart, so the release is clearly outside the first one.
        engine.Input.PointerDown(UiSystem.CenterOf(a));
        engine.Input.PointerUp(UiSystem.CenterOf(b));
        host.RunFrames(1);
        Assert.Equal(0, a.clickCount + b.clickCount);

        engine.Input.PointerDown(UiSystem.CenterOf(a));
        host.RunFrames(1);
        engine.Input.PointerUp(UiSystem.CenterOf(a));
        host.RunFrames(1);
        Assert.Equal(1, a.clickCount);
    }

    [Fact]
    public void DisabledButtonStillBlocksAndIgnoresClicks()
    {
        var (engine, canvas) = MakeCanvas();
        var under = MakeButton(canvas, "under", Vector2.Zero, new Vector2(100, 100));
        // Same place and size as the first button but added later, so it covers it completely.
        // Disabled, it must neither act on a press nor let it through to the one below.
        var over = MakeButton(canvas, "over", Vector2.Zero, new Vector2(100, 100));
        over.interactable = false;
        Assert.False(engine.Ui.Press(under));
        Assert.False(engine.Ui.Press(over));
        Assert.Equal(0, under.clickCount + over.clickCount);
    }

    [Fact]
    public void APressOnADisabledButtonIsReportedAsSuchAndNeverAsAClick()
    {
        var (engine, canvas) = MakeCanvas();
        var dimmed = MakeButton(canvas, "dimmed", Vector2.Zero, new Vector2(100, 100));
        var other = MakeButton(canvas, "other", new Vector2(300, 0), new Vector2(100, 100));
        dimmed.interactable = false;
        int told = 0;
        dimmed.onClickWhileDisabled.AddListener(() => told++);
        var host = new HeadlessHost(engine);

        // Down and up on it through the pointer; a press that ends elsewhere says nothing.
        engine.Input.PointerDown(UiSystem.CenterOf(dimmed));
        host.RunFrames(1);
        engine.Input.PointerUp(UiSystem.CenterOf(dimmed));
        host.RunFrames(1);
        Assert.Equal(1, told);
        engine.Input.PointerDown(UiSystem.CenterOf(dimmed));
        // A frame between down and up makes the control remember the press across frames; released
        // over the other button, it must leave the count at 1.
        host.RunFrames(1);
        engine.Input.PointerUp(UiSystem.CenterOf(other));
        host.RunFrames(1);
        Assert.Equal(1, told);

        // A click at its centre as a person makes it; none once it is enabled (a click then) or hidden.
        Assert.Null(engine.Ui.Click(UiSystem.CenterOf(dimmed)));
        Assert.Equal(2, told);
        dimmed.interactable = true;
        // Click returns the control that was clicked: null for the disabled button, although its
        // listener ran, and the button itself once enabled. This is the only real click, hence a
        // final clickCount of 1.
        Assert.Same(dimmed, engine.Ui.Click(UiSystem.CenterOf(dimmed)));
        dimmed.interactable = false;
        dimmed.gameObject.SetActive(false);
        engine.Ui.Click(UiSystem.CenterOf(dimmed));
        Assert.Equal(2, told);
        Assert.Equal(1, dimmed.clickCount);
    }

    [Fact]
    public void RemovingRunTimeHandlersKeepsSceneHandlers()
    {
        var (engine, canvas) = MakeCanvas();
        var button = MakeButton(canvas, "b", Vector2.Zero, new Vector2(100, 100));
        var calls = new List<string>();
        // A persistent listener outlasts RemoveAllListeners, while "old" is dropped. The exact
        // list also fixes the order: the persistent handler runs before the one added afterwards.
        button.onClick.AddPersistentListener(() => calls.Add("scene"));
        button.onClick.AddListener(() => calls.Add("old"));
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => calls.Add("new"));
        engine.Ui.Press(button);
        Assert.Equal(new[] { "scene", "new" }, calls);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void LayoutScalesWithTheWindow(int w, int h)
    {
        var (engine, canvas) = MakeCanvas();
        engine.Screen.width = w;
        engine.Screen.height = h;
        var go = new GameObject("corner", canvas.transform);
        var r = go.AddComponent<UiRect>().Anchor(1, 1);
        r.pivot = new Vector2(1, 1);
        r.sizeDelta = new Vector2(100, 50);
        var screen = r.GetScreenRect();
        // The layout is designed for 1280 x 720 and scales by the tighter side. At 1920 x 1080 the
        // factor is 1.5; at 800 x 600 it is the smaller of 0.625 and 0.833, so the 100-wide box
        // becomes 62.5 wide.
        float k = Math.Min(w / 1280f, h / 720f);
        // Anchor and pivot are both (1, 1) with no offset, so the box touches the right edge and,
        // as screen y runs down from the top, has y = 0.
        Assert.Equal(w, screen.xMax, 2);
        Assert.Equal(0, screen.y, 2);
        Assert.Equal(100 * k, screen.width, 2);
    }

    [Fact]
    public void SliderFollowsTheDragAndClampsItsValue()
    {
        var (engine, canvas) = MakeCanvas();
        var go = new GameObject("slider", canvas.transform);
        var r = go.AddComponent<UiRect>();
        r.sizeDelta = new Vector2(400, 40);
        go.AddComponent<UiImage>();
        var slider = go.AddComponent<UiSlider>();
        slider.minValue = 0.5f;
        float seen = -1;
        slider.onValueChanged.AddListener(v => seen = v);
        var rect = r.GetScreenRect();
        var host = new HeadlessHost(engine);
        // Pressing halfway along the track is enough, with no release. With a range from 0.5 to
        // the maximum of 1, halfway gives 0.5 + 0.5 * 0.5 = 0.75.
        engine.Input.PointerDown(new Vector2(rect.x + rect.width * 0.5f, rect.center.Y));
        host.RunFrames(1);
        Assert.Equal(0.75f, slider.value, 2);
        Assert.Equal(0.75f, seen, 2);
        // Setting the value in code is clamped as well: 7 becomes the maximum, 1.
        slider.value = 7f;
        Assert.Equal(1f, slider.value);
    }

    [Fact]
    public void TextInputTakesTypedCharactersUpToItsLimit()
    {
        var (engine, canvas) = MakeCanvas();
        var go = new GameObject("input", canvas.transform);
        go.AddComponent<UiRect>().sizeDelta = new Vector2(300, 50);
        go.AddComponent<UiImage>();
        var field = go.AddComponent<UiInputField>();
        field.characterLimit = 5;
        string? ended = null;
        field.onEndEdit.AddListener(t => ended = t);
        var host = new HeadlessHost(engine);
        // The press gives the field the keyboard focus, without which the typed characters would
        // have no target.
        Assert.True(engine.Ui.Press(field));
        // Seven characters against a limit of five leave "abcde", and Backspace then makes it
        // "abcd". Each step gets its own frame, so the order of typing, deleting and ending is
        // certain.
        engine.Input.Type("abcdefg");
        host.RunFrames(1);
        engine.Input.KeyDown(Key.Backspace);
        host.RunFrames(1);
        engine.Input.KeyDown(Key.Enter);
        host.RunFrames(1);
        Assert.Equal("abcd", field.text);
        Assert.Equal("abcd", ended);
    }
}
