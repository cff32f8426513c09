using System.Numerics;
using FourCorners.Engine.Window.Rendering;

namespace FourCorners.Window.Tests;

public class ShadowReceivingTests
{
    /// <summary>A sun straight overhead whose map covers x and z in -5..5, from 1 to 30 below the light at y = 20.</summary>
    private static readonly Matrix4x4 OverheadMap =
        Matrix4x4.CreateLookAt(new Vector3(0, 20, 0), Vector3.Zero, Vector3.UnitZ) * Matrix4x4.CreateOrthographicOffCenter(-5, 5, -5, 5, 1, 30);

    [Theory]
    [InlineData(0f, 0f, 0f, true)]      // under the casters: reads the map
    [InlineData(4.8f, 0f, 0f, true)]    // reaching over the map's edge: part of it is inside
    [InlineData(-4.8f, 0f, 4.8f, true)]
    [InlineData(8f, 0f, 0f, false)]     // beside the map across the light
    [InlineData(0f, 0f, -7f, false)]
    [InlineData(0f, -15f, 0f, false)]   // below the map's far end
    [InlineData(0f, 19.8f, 0f, true)]   // between the light and the map's near end: kept, as the shader reads it
    public void A_surface_reads_the_shadow_map_only_where_a_shadow_can_fall_on_it(float x, float y, float z, bool reads)
    {
        var half = new Vector3(0.5f);
        Assert.Equal(reads, ShadowReceiving.MayFallOn(-half, half, Matrix4x4.CreateTranslation(x, y, z), OverheadMap));
    }

    [Fact]
    public void The_placement_of_the_mesh_counts_not_its_local_bounds()
    {
        // A long bar outside the map until it is turned a quarter round, then it crosses it.
        var min = new Vector3(6, -0.1f, -0.1f); var max = new Vector3(9, 0.1f, 0.1f);
        Assert.False(ShadowReceiving.MayFallOn(min, max, Matrix4x4.Identity, OverheadMap));
        Assert.True(ShadowReceiving.MayFallOn(min, max, Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 4), OverheadMap));
    }
}
