/*
 * Counts the calls of a painter callback to show that creating a texture or reading its size and
 * name does not run it, while the first pixel access does, once.
 */
using FourCorners.Engine;

namespace FourCorners.Engine.Tests.Rendering;

public class PaintedTextureTests
{
    [Fact]
    public void PixelsArePaintedOnceOnFirstUse()
    {
        int paints = 0;
        var t = Texture.Painted("p", 2, 2, tex => { paints++; tex.SetPixel(1, 0, Color.white); });
        Assert.Equal(0, paints);
        Assert.Equal((2, 2, "p"), (t.width, t.height, t.name));
        Assert.Equal(Color.white, t.GetPixel(1, 0));
        Assert.Equal(255, t.pixels[4]);
        Assert.Equal(1, paints);

        var w = Texture.Painted("q", 1, 1, tex => { paints++; tex.SetPixel(0, 0, Color.black); });
        // The write has to run the painter first. If painting came later, its black would cover
        // this white.
        w.SetPixel(0, 0, Color.white); // a write after the painter's own drawing
        Assert.Equal(Color.white, w.GetPixel(0, 0));
        Assert.Equal(2, paints);
    }
}
