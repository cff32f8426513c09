using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// Press-and-drag detector on the primary pointer (positions in screen pixels, y up). One press raises at most one event while held (once it
/// has moved more than <see cref="maxDistanceSwipe"/> pixels); the one-frame direction flag is raised again
/// at release if the press moved far enough.
/// </summary>
public sealed class Swipe : Behaviour
{
    public bool tap, swipeLeft, swipeRight, swipeUp, swipeDown;
    public bool isDragging;
    public Vector2 startTouch, swipeDelta;
    public float maxDistanceSwipe = 30f;
    public bool isEventHandle, isEventHandleLeft, isEventHandleRight;
    public bool onceTime = true;

    /// <summary>
    /// Presses that begin on a control or panel are left to the interface, so moving a slider or
    /// dragging across a panel never swipes the 3D view behind it.
    /// </summary>
    public bool ignorePressesOverUi = true;

    public bool Tap => tap;
    public Vector2 SwipeDelta => swipeDelta;
    public bool SwipeLeft => swipeLeft;
    public bool SwipeRight => swipeRight;
    public bool SwipeUp => swipeUp;
    public bool SwipeDown => swipeDown;
    public bool IsDraging => isDragging;

    protected override void Start()
    {
        startTouch = swipeDelta = Vector2.Zero;
        isDragging = false;
        maxDistanceSwipe = 15f;
        isEventHandle = isEventHandleLeft = isEventHandleRight = false;
        onceTime = true;
    }

    public void Reset()
    {
        startTouch = swipeDelta = Vector2.Zero;
        isDragging = false;
        isEventHandle = isEventHandleLeft = isEventHandleRight = false;
        onceTime = true;
    }

    protected override void Update()
    {
        var input = engine.Input;
        tap = swipeLeft = swipeRight = swipeUp = swipeDown = false;

        if (input.pointerPressed)
        {
            if (ignorePressesOverUi && engine.Ui.pointerOverUi) return;
            tap = true;
            isDragging = true;
            startTouch = PointerUp(input);
        }
        else if (input.pointerReleased)
        {
            if (swipeDelta.Length() > maxDistanceSwipe && isDragging)
            {
                SetDirection(swipeDelta, horizontalEvents: false);
                isDragging = false;
            }
            Reset();
        }

        if (startTouch != Vector2.Zero && input.pointerHeld)
        {
            swipeDelta = PointerUp(input) - startTouch;
            if (swipeDelta.Length() > maxDistanceSwipe && !isEventHandle && onceTime)
            {
                SetDirection(swipeDelta, horizontalEvents: true);
                isEventHandle = true;
                onceTime = false;
            }
        }
    }

    /// <summary>Pointer position in screen pixels with y growing upwards, so "down" means towards the bottom.</summary>
    private Vector2 PointerUp(InputState input) =>
        new(input.pointerPosition.X, engine.Screen.height - input.pointerPosition.Y);

    /// <summary>Horizontal when |dx| &gt; |dy| (left for dx &lt; 0), else vertical (down for dy &lt; 0); a tie is vertical.</summary>
    private void SetDirection(Vector2 d, bool horizontalEvents)
    {
        if (MathF.Abs(d.X) > MathF.Abs(d.Y))
        {
            if (d.X < 0) { swipeLeft = true; if (horizontalEvents) isEventHandleLeft = true; }
            else { swipeRight = true; if (horizontalEvents) isEventHandleRight = true; }
        }
        else if (d.Y < 0) swipeDown = true;
        else swipeUp = true;
    }
}
