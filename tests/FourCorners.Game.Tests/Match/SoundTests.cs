/*
 * Covers the generated sound effects and the manager that plays them. The clips are checked sample
 * by sample for length, level and silent ends. The manager is checked for being a single instance
 * that outlives scene loads and can still play.
 */
using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Game.Tests.Match;

public class SoundTests
{
    /// <summary>
    /// Each pair is a clip and the longest length in seconds allowed for it.
    /// </summary>
    public static IEnumerable<object[]> Clips => new List<object[]>
    {
        new object[] { SynthSounds.Click(), 0.05f }, new object[] { SynthSounds.Wrong(), 0.3f },
        new object[] { SynthSounds.Jump(), 0.2f }, new object[] { SynthSounds.GunHit(), 0.2f }, new object[] { SynthSounds.Coin(), 0.4f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void SynthesisedClipsAreShortCleanAndEndInSilence(AudioClip clip, float maxSeconds)
    {
        Assert.InRange(clip.length, 0.01f, maxSeconds);
        Assert.All(clip.samples, v => Assert.True(!float.IsNaN(v) && Math.Abs(v) <= 1f));
        Assert.True(Math.Abs(clip.samples[0]) < 0.01f, "starts with a click-free fade in");
        Assert.True(Math.Abs(clip.samples[^1]) < 0.01f, "ends at silence");
        // A clip of nothing but zeros would pass the checks above, so the peak has to exceed 0.1
        // as well.
        Assert.True(clip.samples.Max(Math.Abs) > 0.1f, "audible");
    }

    [Fact]
    public void OneSoundManagerSurvivesSceneLoadsAndKeepsClicking()
    {
        var engine = new GameEngine();
        var first = GameBootstrap.InstallSoundManager(engine);
        // Installing again must hand back the existing manager and not add a second one.
        Assert.Same(first, GameBootstrap.InstallSoundManager(engine));
        engine.Scenes.Register("A", _ => { });
        for (int i = 0; i < 3; i++)
        {
            engine.Scenes.LoadNow("A");
            Assert.Same(first, SoundManager.Instance);
        }
        // The engine is entered by hand because this call comes from the test and not from a scene
        // load or a frame.
        using (EngineContext.Enter(engine)) SoundManager.Instance!.PlayClickRight();
        Assert.Equal("ClickRight", engine.Audio.History[^1].clip);
    }
}
