using Raylib_cs;

namespace FourCorners.Engine.Window.Hosting;

/// <summary>
/// Writes an image as a PNG file through .NET's file calls, so a disk that fills up mid-write is an
/// IOException and not a truncated picture reported as saved (the image library's own writer ignores
/// short writes).
/// </summary>
public static unsafe class PngFile
{
    /// <summary>Encodes and writes <paramref name="image"/>; throws IOException when the file cannot be written.</summary>
    public static void Write(Image image, string path)
    {
        int size = 0;
        byte* encoded;
        fixed (byte* kind = ".png\0"u8) encoded = Raylib.ExportImageToMemory(image, (sbyte*)kind, &size);
        if (encoded == null || size <= 0) throw new IOException("the picture could not be encoded");
        try
        {
            using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
            file.Write(new ReadOnlySpan<byte>(encoded, size));
            file.Flush(flushToDisk: true);
        }
        finally
        {
            Raylib.MemFree(encoded);
        }
    }
}
