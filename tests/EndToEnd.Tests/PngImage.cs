/*
 * Turns a PNG file into pixels that tests can index by x and y. Load walks the file's chunks,
 * joins the compressed image data, inflates it, has Unfilter undo the per-row prediction and
 * widens the result to four bytes a pixel. Unfilter turns to Paeth for one of the five filter
 * types. The constructor is private, so instances come from Load, with a buffer of width x height
 * x 4 bytes.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Broadside.EndToEnd.Tests;

/// <summary>
/// A small PNG reader for checking screenshots: 8-bit RGB or RGBA, not interlaced (what the game writes).
/// Decodes to RGBA bytes, top row first.
/// </summary>
public sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // Rows are stored without padding: at a width of 540, pixel (2, 1) starts at byte (540
            // + 2) * 4 = 2168.
            var i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    public static PngImage Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("Not a PNG file.");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        var at = 8;
        while (at + 8 <= bytes.Length)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                    height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                    if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("Only 8-bit, non-interlaced PNG is supported.");
                    // Colour type 2 is RGB and 6 is RGBA; the channel count sets both the row
                    // length and the distance to the left neighbour in Unfilter.
                    channels = data[9] switch
                    {
                        2 => 3,
                        6 => 4,
                        _ => throw new InvalidDataException($"PNG colour type {data[9]} is not supported."),
                    };
                    break;
                case "IDAT":
                    // An encoder may split one zlib stream over several IDAT chunks, so they are
                    // joined in file order before anything is inflated.
                    idat.Write(data);
                    break;
                case "IEND":
                    // A break here would leave only the switch, so the loop is ended by moving the
                    // position to the end of the file.
                    at = bytes.Length;
                    continue;
            }
            // The 12 bytes beside the data are the length, the type and the trailing checksum,
            // four each.
            at += 12 + length;
        }
        if (width == 0 || channels == 0) throw new InvalidDataException("PNG without a header.");

        idat.Position = 0;
        using var inflate = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row is preceded by one filter byte: 540 RGB pixels give a stride of 1620 and 1621
        // raw bytes a row.
        var raw = new byte[(stride + 1) * height];
        inflate.ReadExactly(raw);
        var pixels = Unfilter(raw, stride, height, channels);
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            rgba[i * 4] = pixels[i * channels];
            rgba[i * 4 + 1] = pixels[i * channels + 1];
            rgba[i * 4 + 2] = pixels[i * channels + 2];
            rgba[i * 4 + 3] = channels == 4 ? pixels[i * channels + 3] : (byte)255;
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Filters predict a byte from decoded neighbours: a to the left, b above, c above left. Rows
    /// therefore go top down and bytes left to right, and a neighbour outside the picture counts as
    /// 0.
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        var output = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = y * (stride + 1) + 1;
            var row = y * stride;
            var prior = row - stride;
            for (var x = 0; x < stride; x++)
            {
                int a = x >= bpp ? output[row + x - bpp] : 0;
                int b = y > 0 ? output[prior + x] : 0;
                int c = x >= bpp && y > 0 ? output[prior + x - bpp] : 0;
                var value = raw[src + x];
                // Sums keep only their low byte, as the format requires: 250 + 10 gives 4.
                output[row + x] = filter switch
                {
                    0 => value,
                    1 => (byte)(value + a),
                    2 => (byte)(value + b),
                    3 => (byte)(value + (a + b) / 2),
                    4 => (byte)(value + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"PNG filter {filter} is unknown."),
                };
            }
        }
        return output;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c. For a = 10, b = 20, c = 12 the estimate is 18, the
    /// distances are 8, 2 and 6, and b is returned. Ties must go to a, then b, or the decoded bytes
    /// would differ from the encoded ones.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
