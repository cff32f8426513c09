using FourCorners.Engine;

namespace FourCorners.Engine.Tests.Animation;

public class TransitionOrderTests
{
    [Fact]
    public void FirstMatchingTransitionInAddedOrderWins_AlsoAfterTransitionsAreAddedLater()
    {
        var engine = new GameEngine();
        var go = new GameObject("pawn");
        var a = go.AddComponent<Animator>();
        a.AddState(new AnimationClip("Idle", 1f, loop: true), isDefault: true);
        a.AddState(new AnimationClip("Walk", 1f, loop: true));
        a.AddState(new AnimationClip("Jump", 0.2f));
        a.AddTransition("Idle", "Walk", x => x.GetInteger("n") >= 1);
        a.AddTransition(null, "Jump", x => x.GetInteger("n") >= 2);   // from any state, added after Idle->Walk
        a.AddTransition(null, "Walk", x => x.GetInteger("n") >= 1);   // never to itself from Walk
        a.AddTransition("Jump", "Idle", null, atEnd: true);
        var host = new HeadlessHost(engine, 0.05f);
        host.RunFrames(1);

        a.SetInteger("n", 2);
        host.RunFrames(1);
        Assert.True(a.IsInState("Walk")); // Idle->Walk comes first
        host.RunFrames(1);
        Assert.True(a.IsInState("Jump")); // from Walk only the any-state ones apply
        a.SetInteger("n", 0);
        host.RunFrames(6);
        Assert.True(a.IsInState("Idle")); // at the end of the clip

        a.AddTransition("Idle", "Jump", x => x.GetBool("b"));
        a.SetBool("b", true);
        host.RunFrames(1);
        Assert.True(a.IsInState("Jump"));
    }
}
