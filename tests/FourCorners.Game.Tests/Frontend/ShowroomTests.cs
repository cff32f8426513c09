/*
 * Checks how drags, arrow keys and the stored value decide which skin the showroom shows, and how
 * the camera follows. A test opens the menu on a given skin, moves the simulated pointer or keys
 * frame by frame, then reads IDSkinBody from the store and looks for the active child of the skin
 * list. Dragging right goes to the next skin and left to the previous one, wrapping round the 22.
 * The Swipe component reports taps and directions as short-lived flags, so they are read right
 * after the frame that raises them.
 */
using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game.Tests.Frontend;

public class ShowroomTests
{
    /// <summary>
    /// No control takes a press at this point while the panels are closed, so a drag from here
    /// reaches the showroom.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    private static MenuRig Menu(int skin = 0)
    {
        var rig = new MenuRig();
        // Stored before the menu opens, because the showroom takes its first skin from the store
        // at start.
        rig.Store.SetInt("IDSkinBody", skin);
        return rig.OpenMenu();
    }

    private static int Skin(MenuRig rig) => rig.Store.GetInt("IDSkinBody");

    private static int Shown(MenuRig rig)
    {
        var list = rig.Showroom!.listSkin;
        var shown = Enumerable.Range(0, list!.childCount).Where(i => list.GetChild(i).gameObject.activeSelf).ToList();
        // Fails when no model or more than one is active, so a test that reads the index also
        // checks that rule.
        return Assert.Single(shown);
    }

    /// <summary>
    /// The limit is exclusive: 15 pixels do nothing and 16 select. The sideways part must also be
    /// larger than the vertical one, so an equal 16 by 16 is ignored. From skin 0 a step to the
    /// left wraps to 21.
    /// </summary>
    [Theory]
    [InlineData(15f, 0f, 0)]
    [InlineData(16f, 0f, 1)]
    [InlineData(-16f, 0f, 21)]
    [InlineData(16f, 16f, 0)]
    [InlineData(-16f, -16f, 0)]
    [InlineData(3f, 40f, 0)]
    public void A_drag_selects_only_when_it_moves_more_than_15_pixels_sideways(float dx, float dy, int expected)
    {
        var rig = Menu();
        rig.Drag(Centre, Centre + new Vector2(dx, dy));
        Assert.Equal(expected, Skin(rig));
        Assert.Equal(expected, Shown(rig));
        Assert.Equal($"SKIN {expected + 1} / 22", rig.Showroom!.skinNumberText!.text);
        // The selection was made during the drag, so letting go must not step a second time.
        rig.Release();
        Assert.Equal(expected, Skin(rig));
    }

    [Fact]
    public void One_press_selects_once_however_far_it_goes_and_the_next_press_selects_again()
    {
        var rig = Menu(5);
        var clicks = rig.Clicks;
        // All three points are more than 15 pixels from the start, yet only the first may count,
        // which takes 5 to 6 and not to 8.
        rig.Drag(Centre, Centre + new Vector2(20, 0), Centre + new Vector2(120, 0), Centre + new Vector2(400, 0));
        Assert.Equal(6, Skin(rig));
        rig.Release();
        Assert.Equal(6, Skin(rig));
        Assert.Equal(clicks + 1, rig.Clicks);

        rig.Drag(Centre, Centre + new Vector2(-30, 0));
        rig.Release();
        Assert.Equal(5, Skin(rig));
    }

    [Theory]
    [InlineData(21, 1, 0)]
    [InlineData(0, -1, 21)]
    public void The_row_wraps_at_both_ends(int from, int direction, int expected)
    {
        var rig = Menu(from);
        rig.Drag(Centre, Centre + new Vector2(direction * 50, 0));
        rig.Release();
        Assert.Equal(expected, Skin(rig));
    }

    [Fact]
    public void The_arrow_keys_step_through_the_skins()
    {
        // Left from skin 0 wraps to 21 and Right wraps back to 0, so two presses cover both ends
        // of the row.
        var rig = Menu(0);
        rig.Engine.Input.KeyDown(Key.Left);
        rig.Host.RunFrames(1);
        rig.Engine.Input.KeyUp(Key.Left);
        Assert.Equal(21, Skin(rig));
        rig.Engine.Input.KeyDown(Key.Right);
        rig.Host.RunFrames(1);
        rig.Engine.Input.KeyUp(Key.Right);
        rig.Host.RunFrames(1);
        Assert.Equal(0, Skin(rig));
    }

    [Theory]
    [InlineData("shop")]
    [InlineData("settings")]
    [InlineData("name")]
    public void The_arrow_keys_leave_the_skin_alone_while_a_panel_covers_the_showroom(string panel)
    {
        var rig = Menu(4);
        var m = rig.Menu;
        ((panel switch { "shop" => m!.panelShop, "settings" => m!.panelSetting, _ => m!.panelNamePlayer })!).SetActive(true);
        rig.Host.RunFrames(1);
        // One Left and two Rights do not cancel out: if the keys got through, skin 4 would end as
        // 5.
        foreach (var key in new[] { Key.Left, Key.Right, Key.Right })
        {
            rig.Engine.Input.KeyDown(key);
            rig.Host.RunFrames(1);
            rig.Engine.Input.KeyUp(key);
            rig.Host.RunFrames(1);
        }
        Assert.Equal(4, Skin(rig));
    }

    [Fact]
    public void A_press_without_movement_is_a_tap_for_one_frame_only()
    {
        var rig = Menu();
        var swipe = rig.Engine.FindObjectOfType<Swipe>();
        rig.Engine.Input.PointerDown(Centre);
        rig.Host.RunFrames(1);
        Assert.True(swipe!.Tap);
        Assert.True(swipe.IsDraging);
        rig.Host.RunFrames(1);
        Assert.False(swipe.Tap);
        rig.Release();
        Assert.False(swipe.IsDraging);
        // A release also clears the start point, so the next press measures from its own position.
        Assert.Equal(Vector2.Zero, swipe.startTouch);
        Assert.Equal(0, Skin(rig));
    }

    [Fact]
    public void Directions_follow_the_screen_and_a_release_after_a_long_drag_raises_the_flag_again()
    {
        var rig = Menu();
        var swipe = rig.Engine.FindObjectOfType<Swipe>();
        // Window y grows downwards, so adding 40 is a swipe down.
        rig.Drag(Centre, Centre + new Vector2(0, 40));
        Assert.True(swipe!.SwipeDown);
        rig.Host.RunFrames(1);
        Assert.False(swipe.SwipeDown);
        // The pointer is still 40 pixels below the start, so the release raises the direction once
        // more, after the flag had dropped in the frame without movement.
        rig.Engine.Input.PointerUp(rig.Engine.Input.pointerPosition);
        rig.Host.RunFrames(1);
        Assert.True(swipe.SwipeDown);
        Assert.Equal(0, Skin(rig));
    }

    [Fact]
    public void A_drag_that_begins_on_a_panel_leaves_the_showroom_alone()
    {
        var rig = Menu(4);
        rig.Menu!.ShowPanelShop();
        rig.Drag(Centre, Centre + new Vector2(200, 0));
        rig.Release();
        Assert.Equal(4, Skin(rig));
    }

    [Fact]
    public void The_camera_glides_onto_the_chosen_model_in_about_35_frames_and_then_stops()
    {
        var rig = Menu(0);
        var cam = rig.Showroom!.cameraFollow;
        rig.Showroom.Select(3);
        var target = rig.Showroom.listSkin!.GetChild(3).Find("ParentCamera");
        Assert.Same(target, cam!.glideTarget);
        // Selecting a skin restarts the glide's timer along with setting the new target.
        Assert.Equal(0f, cam.time4);

        rig.Host.RunFrames(10);
        Assert.True(Vector3.Distance(cam.transform.position, target!.position) > 0.05f);
        // Makes 37 frames in all. After 10 the camera was still clearly on its way; now it must
        // have arrived.
        rig.Host.RunFrames(27);
        Assert.True(Vector3.Distance(cam.transform.position, target.position) < 1e-3f);
        // The dot product of two unit quaternions is close to 1 when the rotations agree.
        Assert.True(Quaternion.Dot(cam.transform.rotation, target.rotation) > 0.9999f);
        float settled = cam.time4;
        rig.Host.RunFrames(10);
        // The timer stands still after arrival, which shows that the glide has ended and is not
        // merely too small to see.
        Assert.Equal(settled, cam.time4);
    }

    [Fact]
    public void A_damaged_stored_skin_is_reported_and_skin_0_is_shown()
    {
        var rig = new MenuRig();
        // Valid skins run from 0 to 21. The bad number is also replaced in the store, since Skin
        // reads the 0 from there.
        rig.Store.SetInt("IDSkinBody", 57);
        rig.Engine.Log.Keep();
        rig.OpenMenu();
        Assert.Equal(0, Skin(rig));
        Assert.Equal(0, Shown(rig));
        Assert.Contains(rig.Engine.Log.Kept!, l => l.Contains("Stored skin 57"));
    }

    [Fact]
    public void The_showroom_holds_the_22_match_pawn_models_each_with_a_camera_point_and_no_pawn_behaviour()
    {
        var rig = Menu(0);
        var list = rig.Showroom!.listSkin;
        Assert.Equal(22, list!.childCount);
        for (int i = 0; i < 22; i++)
        {
            Assert.NotNull(list.GetChild(i).Find("ParentCamera"));
            Assert.NotNull(list.GetChild(i).Find("Model/Body"));
        }
        // The models are for display only, so no Pawn component may exist anywhere in the menu's
        // engine, and no object named PawnWorkshop may be found.
        Assert.Equal(0, rig.Engine.CountComponents<Pawn>());
        Assert.Null(rig.Engine.FindByName("PawnWorkshop"));
    }
}
