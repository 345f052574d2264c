/*
 * Decodes a PNG file read whole into memory. Both ReadSize and Load first pass the bytes through
 * CheckHeader; ReadSize then takes the size from fixed offsets, while Load walks the chunks, joins
 * the IDAT payloads and inflates them as one stream. Each inflated row goes through Unfilter,
 * which needs the row above already decoded, so rows must be handled top to bottom.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Wildstrike.Desktop.Tests;

/// <summary>
/// Just enough of a PNG reader to look at the game's screenshots: 8-bit RGB or RGBA, not interlaced.
/// Pixels come back as RGBA, rows top to bottom.
/// </summary>
public sealed class PngImage
{
    static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <summary>
    /// The big-endian read puts red in the top byte and alpha in the lowest: R 0x11, G 0x22, B
    /// 0x33, A 0xFF gives 0x112233FF.
    /// </summary>
    public uint Pixel(int x, int y) => BinaryPrimitives.ReadUInt32BigEndian(Rgba.AsSpan((y * Width + x) * 4, 4));

    /// <summary>Reads only the size from the header chunk.</summary>
    public static (int Width, int Height) ReadSize(string path)
    {
        var bytes = File.ReadAllBytes(path);
        CheckHeader(bytes);
        // The header's data starts at byte 16, after the 8-byte signature, a 4-byte length and a
        // 4-byte type.
        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }

    public static PngImage Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        CheckHeader(bytes);
        int width = 0, height = 0, channels = 0;
        // A PNG may split its zlib stream across IDAT chunks at any byte, so the pieces are joined
        // before inflating.
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= bytes.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    // The offsets below count one byte per channel and one pass of full rows,
                    // which holds only for this depth and interlace.
                    if (data[8] != 8 || data[12] != 0)
                        throw new InvalidDataException($"Only 8-bit, non-interlaced PNGs are read (bit depth {data[8]}, interlace {data[12]})");
                    channels = data[9] switch
                    {
                        2 => 3,
                        6 => 4,
                        _ => throw new InvalidDataException($"Unsupported PNG colour type {data[9]}"),
                    };
                    break;
                case "IDAT":
                    idat.Write(data);
                    break;
            }
            // Tested outside the switch, where break leaves the loop.
            if (type == "IEND")
                break;
            // Length, type and checksum take 4 bytes each around the data.
            pos += 12 + length;
        }
        if (width <= 0 || height <= 0)
            throw new InvalidDataException("PNG has no image header");

        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
            z.CopyTo(inflated);
        var raw = inflated.ToArray();
        int stride = width * channels;
        // Each row carries one filter byte before its pixels: 2x2 RGB has a stride of 6 and needs
        // 14 bytes.
        if (raw.Length < height * (stride + 1))
            throw new InvalidDataException($"PNG data is short: {raw.Length} bytes for {width}x{height}");

        var rgba = new byte[width * height * 4];
        // Stays all zero for the first row, as PNG filters treat the missing row above as zeros.
        var prev = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int start = y * (stride + 1);
            Unfilter(raw[start], raw.AsSpan(start + 1, stride), prev, row, channels);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = row[x * channels];
                rgba[o + 1] = row[x * channels + 1];
                rgba[o + 2] = row[x * channels + 2];
                // RGB images come back fully opaque.
                rgba[o + 3] = channels == 4 ? row[x * channels + 3] : (byte)255;
            }
            (prev, row) = (row, prev);
        }
        return new PngImage(width, height, rgba);
    }

    static void CheckHeader(byte[] bytes)
    {
        // 33 bytes are the signature (8) plus a whole IHDR chunk (25), so the size fields can be
        // read without a further length check.
        if (bytes.Length < 33 || !bytes.AsSpan(0, 8).SequenceEqual(Signature) || System.Text.Encoding.ASCII.GetString(bytes, 12, 4) != "IHDR")
            throw new InvalidDataException("Not a PNG file");
    }

    /// <summary>
    /// Rebuilds one row from its neighbours: a is the same channel one pixel left, b the one above,
    /// c above left. The left value comes from dst itself, so bytes are decoded in order, and prev
    /// must be a separate buffer.
    /// </summary>
    static void Unfilter(byte filter, ReadOnlySpan<byte> src, ReadOnlySpan<byte> prev, Span<byte> dst, int bpp)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int a = i >= bpp ? dst[i - bpp] : 0;
            int b = prev[i];
            int c = i >= bpp ? prev[i - bpp] : 0;
            int predicted = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => throw new InvalidDataException($"Unknown PNG row filter {filter}"),
            };
            // The cast keeps the low byte, since PNG filters add modulo 256: 200 + 100 gives 44.
            dst[i] = (byte)(src[i] + predicted);
        }
    }

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c. With a 10, b 20, c 12 the estimate is 18, the
        // distances are 8, 2 and 6, and b wins. Ties go to a, then b, an order the format fixes.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
