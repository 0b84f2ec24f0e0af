/*
 * Reads a PNG back into memory so that tests can look at its pixels. Load checks the signature,
 * walks the chunks, joins and decompresses the image data, and passes it to Unfilter, which
 * rebuilds the rows into one RGBA array. The indexer, Brightness and DistinctColours then read
 * that array, which is not changed afterwards. Unsupported formats end in an InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Koban.Desktop.Tests;

/// <summary>A decoded 8-bit RGB or RGBA PNG, enough to read back the window's screenshots.</summary>
public sealed class PngImage
{
    private static readonly byte[] s_signature = [137, 80, 78, 71, 13, 10, 26, 10];
    /// <summary>
    /// Four bytes per pixel, rows from the top without padding: in a picture 10 wide, pixel (2, 1)
    /// starts at (1 * 10 + 2) * 4 = 48.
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

    /// <summary>The pixel at column <paramref name="x"/> and row <paramref name="y"/> counted from the top.</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        // The cast to uint turns a negative coordinate into a very large number, so one comparison
        // covers both ends of the range.
        get
        {
            // A point off the picture is a fault of the caller, not a colour.
            if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
                throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) lies outside the {Width}x{Height} picture.");
            var i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    /// <summary>Average brightness (0..255, mean of R, G, B) of the square of side 2r + 1 around a pixel.</summary>
    public double Brightness(int x, int y, int r = 3)
    {
        // Read only for its bounds check: a centre off the picture throws, where the clipped loops
        // would otherwise average the wrong pixels or none.
        _ = this[x, y];
        double sum = 0;
        var n = 0;
        // The square is cut at the edges and n counts what is left: around (0, 0) with r = 3 it
        // has 16 pixels, not 49.
        for (var yy = Math.Max(0, y - r); yy <= Math.Min(Height - 1, y + r); yy++)
        {
            for (var xx = Math.Max(0, x - r); xx <= Math.Min(Width - 1, x + r); xx++)
            {
                var p = this[xx, yy];
                sum += (p.R + p.G + p.B) / 3.0;
                n++;
            }
        }
        return sum / n;
    }

    /// <summary>How many different colours the pixels on a grid <paramref name="step"/> apart show: a blank or nearly uniform picture shows few.</summary>
    public int DistinctColours(int step = 9)
    {
        // Alpha is left out. The step must be at least 1 for the loops to advance; at 9, a
        // 1280x720 picture gives 143 * 80 = 11,440 samples.
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < Height; y += step)
            for (var x = 0; x < Width; x += step)
            {
                var p = this[x, y];
                colours.Add((p.R, p.G, p.B));
            }
        return colours.Count;
    }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(s_signature)) throw new InvalidDataException($"{path} is not a PNG file.");
        int width = 0, height = 0, colorType = 0;
        using var idat = new MemoryStream();
        var pos = 8;
        while (pos + 8 <= data.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            // A length that runs past the end of the file makes the slice throw.
            var body = data.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    // In the header, byte 8 is the bit depth, 9 the colour type and 12 the
                    // interlace method.
                    if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("Only 8-bit, non-interlaced PNGs are read.");
                    colorType = body[9];
                    if (colorType is not (2 or 6)) throw new InvalidDataException($"Colour type {colorType} is not read.");
                    break;
                case "IDAT":
                    // The chunks hold pieces of a single zlib stream, so they are joined before
                    // decompressing.
                    idat.Write(body);
                    break;
            }
            // The length counts only the body; the other 12 bytes are length, type and checksum,
            // which is not verified.
            pos += 12 + length;
            if (type == "IEND") break;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var channels = colorType == 6 ? 4 : 3;
        return new PngImage(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        // Each row in raw is one filter byte followed by stride bytes, so a row of 2 RGB pixels
        // takes 7.
        var stride = width * channels;
        // Starts as zeros, which is what the filters expect above the first row. The buffers swap
        // after each row, and the copy overwrites the reused one.
        var previous = new byte[stride];
        var current = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, current, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // Left, above and above-left, taken from bytes already restored, so i must run
                // upwards. Left of the row counts as 0.
                int a = i >= channels ? current[i - channels] : 0;
                int b = previous[i];
                int c = i >= channels ? previous[i - channels] : 0;
                // The cast keeps the sum modulo 256, as the format requires: 200 + 100 gives 44.
                current[i] = (byte)(current[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
                });
            }
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                rgba[o] = current[x * channels];
                rgba[o + 1] = current[x * channels + 1];
                rgba[o + 2] = current[x * channels + 2];
                rgba[o + 3] = channels == 4 ? current[x * channels + 3] : (byte)255;
            }
            (previous, current) = (current, previous);
        }
        return rgba;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20 and 12 the
        // estimate is 18, the distances are 8, 2 and 6, and the result is 20.
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
