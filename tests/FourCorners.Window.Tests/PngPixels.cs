/*
 * Decodes a PNG file into four bytes per pixel, so that tests can check a colour at a coordinate
 * or measure how far two pictures differ. Load walks the file's chunks, inflates the joined image
 * data and undoes the row filters, with Paeth as the predictor for one of them. The indexer and
 * DifferenceTo then work on the finished array.
 */
using System.IO.Compression;

namespace FourCorners.Window.Tests;

/// <summary>Reads the 8-bit RGB/RGBA PNG files our screenshots are, to look at known pixels.</summary>
public sealed class PngPixels
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    private byte[] rgba = [];

    public (byte r, byte g, byte b) this[int x, int y]
    {
        // Rows run from the top, four bytes a pixel: in a picture 10 wide, (2, 1) starts at byte
        // (10 + 2) * 4 = 48. Alpha is left out.
        get { int i = (y * Width + x) * 4; return (rgba[i], rgba[i + 1], rgba[i + 2]); }
    }

    public static PngPixels Load(string path)
    {
        var data = File.ReadAllBytes(path);
        int pos = 8, width = 0, height = 0, colorType = 0;
        // The IDAT chunks are pieces of a single zlib stream, cut at arbitrary points, so they are
        // joined before inflating.
        var idat = new MemoryStream();
        while (pos < data.Length)
        {
            int len = (data[pos] << 24) | (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            if (type == "IHDR")
            {
                width = (data[pos + 8] << 24) | (data[pos + 9] << 16) | (data[pos + 10] << 8) | data[pos + 11];
                height = (data[pos + 12] << 24) | (data[pos + 13] << 16) | (data[pos + 14] << 8) | data[pos + 15];
                if (data[pos + 16] != 8) throw new InvalidDataException("Only 8-bit PNG files are read here.");
                colorType = data[pos + 17];
            }
            else if (type == "IDAT") idat.Write(data, pos + 8, len);
            // A chunk is length, type, data and checksum, 4 + 4 + len + 4 bytes. The 13-byte IHDR
            // at 8 puts the next chunk at 33.
            pos += 12 + len;
        }
        int bpp = colorType == 6 ? 4 : colorType == 2 ? 3 : throw new InvalidDataException("Only RGB or RGBA PNG files are read here.");
        // Writing left the position at the end, where the decompressor would find nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = width * bpp;
        // Filters refer to the row above, which for the first row counts as zeros. The two buffers
        // trade places after each row.
        var cur = new byte[stride]; var prev = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Each row is preceded by one byte naming its filter, hence stride + 1.
            int f = bytes[y * (stride + 1)];
            Array.Copy(bytes, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and upper left, taken from bytes already restored; this is why the
                // loop must run left to right.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                int p = f switch
                {
                    1 => a, 2 => b, 3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The sum wraps at 256, as the filters require: 200 + 100 gives 44.
                cur[i] = (byte)(cur[i] + p);
            }
            for (int x = 0; x < width; x++)
            {
                rgba[(y * width + x) * 4] = cur[x * bpp];
                rgba[(y * width + x) * 4 + 1] = cur[x * bpp + 1];
                rgba[(y * width + x) * 4 + 2] = cur[x * bpp + 2];
                rgba[(y * width + x) * 4 + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (cur, prev) = (prev, cur);
        }
        return new PngPixels { Width = width, Height = height, rgba = rgba };
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c. Ties go to a, then b, an order the encoder
        // shares, so changing it would corrupt pixels. For 10, 20, 15 the estimate is 15 and c
        // wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Share of pixels that differ by more than a small amount between two pictures of one size.</summary>
    public double DifferenceTo(PngPixels other)
    {
        // The three channel differences are summed: 8 + 8 + 8 = 24 doesn't count yet, 9 + 8 + 8
        // does.
        int differ = 0;
        for (int i = 0; i < rgba.Length; i += 4)
            if (Math.Abs(rgba[i] - other.rgba[i]) + Math.Abs(rgba[i + 1] - other.rgba[i + 1]) + Math.Abs(rgba[i + 2] - other.rgba[i + 2]) > 24) differ++;
        return differ / (double)(Width * Height);
    }
}
