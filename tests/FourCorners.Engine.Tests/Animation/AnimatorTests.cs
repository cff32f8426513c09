/*
 * These xUnit tests drive an Animator through a HeadlessHost, which runs frames of fixed length so
 * that state times can be predicted. Each test creates the engine first, because the GameObjects
 * made after it name no engine yet are moved by that engine's frames. Clips supply the pose and
 * events, while integer parameters feed the transition conditions. Two tests run no frames after
 * their last calls, so what they check there must happen inside the call itself.
 */
using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Engine.Tests.Animation;

public class AnimatorTests
{
    [Fact]
    public void ClipPosesTheObjectAndFiresItsEventOnceAtTheEnd()
    {
        var engine = new GameEngine();
        var go = new GameObject("cam");
        int events = 0;
        var clip = new AnimationClip("Intro", 1f, (o, t) => o.transform.position = new Vector3(t * 10, 0, 0))
            .AddEvent(1f, _ => events++);
        var animator = go.AddComponent<Animator>();
        animator.AddState(clip);
        animator.Play("Intro");
        var host = new HeadlessHost(engine, 0.1f);
        // Five frames of 0.1 s put the clip near t = 0.5 and X near 5. The range of 4 to 6 leaves
        // room for one frame more or less.
        host.RunFrames(5);
        Assert.InRange(go.transform.position.X, 4f, 6f);
        Assert.Equal(0, events);
        // By now 2.5 s have run on a 1 s clip that does not loop, so the pose must hold at t = 1
        // (X = 10) and the event must not fire again.
        host.RunFrames(20);
        Assert.Equal(10f, go.transform.position.X, 3);
        Assert.Equal(1, events);
    }

    [Fact]
    public void ReEnablingRestartsTheDefaultStateAndParametersDriveTransitions()
    {
        var engine = new GameEngine();
        var go = new GameObject("pawn");
        var animator = go.AddComponent<Animator>();
        animator.AddState(new AnimationClip("Idle", 1f, loop: true), isDefault: true);
        animator.AddState(new AnimationClip("Move", 1f, loop: true));
        // A null source state means the transition applies from any state, which is how Idle
        // reaches Move here.
        animator.AddTransition(null, "Move", a => a.GetInteger("animation") == 3);
        animator.AddTransition("Move", "Idle", a => a.GetInteger("animation") == 0);
        var host = new HeadlessHost(engine);
        host.RunFrames(2);
        Assert.True(animator.IsInState("Idle"));
        animator.SetInteger("animation", 3);
        host.RunFrames(1);
        Assert.True(animator.IsInState("Move"));
        animator.SetInteger("animation", 0);
        host.RunFrames(1);
        Assert.True(animator.IsInState("Idle"));
        animator.Play("Move");
        // No frame runs between these lines, so switching enabled off and on must itself drop
        // Move, return to the default state and zero its time.
        animator.enabled = false;
        animator.enabled = true;
        Assert.True(animator.IsInState("Idle"));
        Assert.Equal(0f, animator.stateTime);
    }

    [Fact]
    public void IntegerParametersReadBackWhatWasSetWhateverStringSpellsTheName()
    {
        var engine = new GameEngine();
        var animator = new GameObject("pawn").AddComponent<Animator>();
        string built = new string("animation".ToCharArray()); // equal text, another string
        Assert.Equal(0, animator.GetInteger("animation"));
        animator.SetInteger(built, 2);
        Assert.Equal(2, animator.GetInteger("animation"));
        // A second name must get its own slot and leave the first value alone.
        animator.SetInteger("speed", 5);
        Assert.Equal(2, animator.GetInteger("animation"));
        Assert.Equal(5, animator.GetInteger("speed"));
        animator.SetInteger("animation", 1);
        Assert.Equal(1, animator.GetInteger(built));
        Assert.Equal(1, animator.GetInteger("animation"));
        Assert.Equal(0, animator.GetInteger("missing"));
        animator.SetInteger(built, 3);
        Assert.Equal(3, animator.GetInteger("animation"));
    }

    [Fact]
    public void AnimationRunsOnGameTimeSoItStopsWhenPaused()
    {
        var engine = new GameEngine();
        var go = new GameObject("x");
        var animator = go.AddComponent<Animator>();
        animator.AddState(new AnimationClip("Spin", 10f, (o, t) => o.transform.localEulerAngles = new Vector3(0, t * 10, 0)));
        // With a time scale of zero the 30 frames still run, but each adds no game time.
        engine.Time.timeScale = 0;
        new HeadlessHost(engine).RunFrames(30);
        Assert.Equal(0f, animator.stateTime);
    }
}
