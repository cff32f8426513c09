/*
 * Pins the picture's pixels so raylib can encode them in place, with no image to unload
 * afterwards.
 */
using Raylib_cs;

namespace FourCorners.Engine.Window.Rendering;

/// <summary>Writes one of the engine's pictures to a PNG file (tools and documentation).</summary>
public static unsafe class TexturePng
{
    public static bool Save(Texture texture, string path)
    {
        // The full path gives a bare file name its folder, the working directory.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        fixed (byte* data = texture.pixels)
        {
            // Four bytes a pixel, rows unpadded: 2 by 2 needs 16 bytes.
            var img = new Image { Data = data, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.ExportImage(img, path);
        }
    }
}
