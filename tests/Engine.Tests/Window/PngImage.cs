/*
 * Decodes a PNG file into a flat RGBA array. Read walks the chunks to collect the header and the
 * compressed data, inflates that data in one go, then undoes each row's filter with the help of
 * the row above, calling Paeth for filter 4. The private constructor wraps the result for the
 * indexer to read. Chunk checksums are stepped over and not compared.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace MiniGolf.Engine.Tests.Window;

/// <summary>Reads the 8-bit RGB and RGBA PNG files the window writes, so a test can look at pixels.</summary>
internal sealed class PngImage
{
    /// <summary>
    /// Four bytes per pixel, rows from the top, even when the file holds RGB.
    /// </summary>
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixel (x, y), with y from the top.</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    public static PngImage Read(string path)
    {
        var file = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException($"{path} is not a PNG file.");
        int width = 0, height = 0, channels = 0;
        // The zlib stream may be cut between IDAT chunks at any byte, so the pieces are joined
        // before inflating.
        using var idat = new MemoryStream();
        for (int pos = 8; pos < file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("Only 8-bit, non-interlaced PNG files are read here.");
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"PNG colour type {data[9]} is not read here.") };
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // length counts the data alone; the other 12 bytes are the length, type and checksum
            // fields.
            pos += 12 + length;
        }
        // Writing left the position at the end, where the decompressor would find nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();

        int stride = width * channels;
        // Starts as zeros, which is what the filters take as the row above the first. It trades
        // places with line after each row.
        var prev = new byte[stride];
        var line = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // One filter byte precedes each row: with 10 RGB pixels the stride is 30 and row 2
            // begins at 62.
            int at = y * (stride + 1);
            byte filter = bytes[at];
            for (int i = 0; i < stride; i++)
            {
                // a is the same channel one pixel to the left, b the one above and c the one above
                // left; a and c are zero for the first pixel.
                int a = i >= channels ? line[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int x = bytes[at + 1 + i];
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 becomes 44.
                line[i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + (a + b) / 2,
                    4 => x + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"PNG filter {filter} is unknown."),
                });
            }
            for (int px = 0; px < width; px++)
            {
                int o = (y * width + px) * 4;
                rgba[o] = line[px * channels];
                rgba[o + 1] = line[px * channels + 1];
                rgba[o + 2] = line[px * channels + 2];
                rgba[o + 3] = channels == 4 ? line[px * channels + 3] : (byte)255;
            }
            (prev, line) = (line, prev);
        }
        return new PngImage(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and b is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
