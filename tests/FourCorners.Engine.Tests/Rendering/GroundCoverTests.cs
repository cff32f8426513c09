using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Engine.Tests.Rendering;

public class GroundCoverTests
{
    private static readonly GroundCover Sea = new(height: -2f, halfExtent: 200f);

    /// <summary>A camera 30 above the sea, pitched down by <paramref name="pitchDeg"/>, turned by <paramref name="yawDeg"/>.</summary>
    [Theory]
    [InlineData(0f, 0f, 50f, 45f, 500f, true)]      // looking well down: all the view is sea
    [InlineData(0f, 90f, 50f, 45f, 500f, true)]     // any side
    [InlineData(0f, 0f, 20f, 45f, 500f, false)]     // the top of the view above the horizon
    [InlineData(0f, 0f, 30f, 45f, 500f, false)]     // top rays meet the sea beyond its edge
    [InlineData(0f, 0f, 50f, 45f, 40f, false)]      // the far plane cuts the view before the sea
    [InlineData(180f, 0f, 50f, 45f, 500f, false)]   // standing past the sea's edge, the far side of the view misses it
    [InlineData(0f, 0f, 90f, 100f, 500f, true)]     // straight down with a wide view
    public void The_sea_hides_the_sky_only_when_every_line_of_sight_meets_it_in_reach(float standX, float yawDeg, float pitchDeg, float fov, float far, bool hidden)
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(yawDeg * MathF.PI / 180f, pitchDeg * MathF.PI / 180f, 0f);
        Assert.Equal(hidden, Sea.HidesSky(new Vector3(standX, 28f, 0f), rotation, fov, 16f / 9f, far));
    }

    [Fact]
    public void A_camera_under_the_ground_or_a_broken_aspect_never_hides_the_sky()
    {
        var down = Quaternion.CreateFromYawPitchRoll(0f, MathF.PI / 2f, 0f);
        Assert.False(Sea.HidesSky(new Vector3(0, -5f, 0), down, 45f, 1.5f, 500f));
        Assert.False(Sea.HidesSky(new Vector3(0, 30f, 0), down, 45f, float.NaN, 500f));
        Assert.True(Sea.HidesSky(new Vector3(0, 30f, 0), down, 45f, 1.5f, 500f));
        // The square sits where its centre says.
        Assert.False(new GroundCover(-2f, 10f, new Vector2(500f, 0f)).HidesSky(new Vector3(0, 30f, 0), down, 45f, 1.5f, 500f));
    }
}
