/*
 * Converts PNG bytes to Color32 pixels and back, keeping no state between calls but a constant
 * checksum table. Decode walks the chunks, takes the size and channel count from IHDR, gathers the
 * IDAT bytes and, at IEND, hands them to Unfilter, which decompresses them, undoes the row filters
 * and widens each pixel to RGBA. Encode goes the other way: it filters and compresses the rows,
 * then lets Chunk frame and checksum the three chunks it writes. Its output can be read back by
 * Decode as long as neither side exceeds MaxSide.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quelvarin.Engine.Rendering;

/// <summary>
/// Reads and writes PNG pictures of 8-bit channels (grey, grey with alpha, RGB, RGBA; not interlaced,
/// every row filter), enough for the game's own pictures and screenshots. Rows run from the top down,
/// as in the file. A picture that isn't such a PNG is a <see cref="FormatException"/>.
/// </summary>
public static class PngCodec
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Pictures larger than this many pixels a side are refused (a damaged or hostile header).</summary>
    public const int MaxSide = 8192;

    /// <summary>The picture's width, height and pixels (row by row from the top).</summary>
    public static (int Width, int Height, Color32[] Pixels) Decode(ReadOnlySpan<byte> png)
    {
        if (png.Length < 8 || !png[..8].SequenceEqual(Signature))
        {
            throw new FormatException("not a PNG picture");
        }

        // Zero channels doubles as "no header met yet": the IHDR case either sets 1 to 4 or
        // throws, and Unfilter relies on that.
        int width = 0, height = 0, channels = 0;
        using var data = new MemoryStream();
        var at = 8;
        while (at + 8 <= png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png[at..]);
            var type = System.Text.Encoding.ASCII.GetString(png.Slice(at + 4, 4));
            if (length < 0 || at + 12 + length > png.Length)
            {
                throw new FormatException("a PNG chunk runs past the end");
            }

            var body = png.Slice(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    var depth = body[8];
                    // Maps the colour type to bytes per pixel. A type without a case, such as 3
                    // (palette), becomes 0 and is refused just below.
                    channels = body[9] switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
                    if (depth != 8 || channels == 0 || body[12] != 0 || width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
                    {
                        throw new FormatException("only 8-bit, not interlaced grey, RGB and RGBA PNG pictures are read");
                    }

                    break;
                case "IDAT":
                    // One zlib stream may be cut between IDAT chunks at any byte, so the bodies
                    // are joined in file order and decompressed only at IEND.
                    data.Write(body);
                    break;
                case "IEND":
                    return Unfilter(data.ToArray(), width, height, channels);
            }

            // The 12 bytes are the length, type and CRC around the body. A 13-byte IHDR at 8 thus
            // puts the next chunk at 33. Chunk types without a case are skipped here.
            at += 12 + length;
        }

        throw new FormatException("a PNG picture without its end");
    }

    private static (int, int, Color32[]) Unfilter(byte[] compressed, int width, int height, int channels)
    {
        if (channels == 0)
        {
            throw new FormatException("a PNG picture without its header");
        }

        var stride = width * channels;
        // Each row is one filter byte followed by its stride: a 2 x 2 RGB picture has stride 6 and
        // 14 raw bytes. MaxSide keeps the largest product near 268 million, within an int.
        var raw = new byte[(stride + 1) * height];
        using (var z = new ZLibStream(new MemoryStream(compressed), CompressionMode.Decompress))
        {
            var read = 0;
            while (read < raw.Length)
            {
                // Read may return fewer bytes than asked for, so the loop runs until raw is full;
                // 0 means the stream ended first.
                var n = z.Read(raw, read, raw.Length - read);
                if (n == 0)
                {
                    throw new FormatException("a PNG picture's data ends early");
                }

                read += n;
            }
        }

        var pixels = new Color32[width * height];
        // Zeros stand for the row above the first one. The two buffers swap after each row, so no
        // row is allocated anew.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, (y * (stride + 1)) + 1, row, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // The neighbours are the same channel to the left, above and above-left, hence a
                // step of a whole pixel rather than one byte. The row is restored in place from
                // left to right, so the left value is already final; outside the picture they
                // count as 0.
                int a = i >= channels ? row[i - channels] : 0, b = previous[i], c = i >= channels ? previous[i - channels] : 0;
                // Filters work modulo 256, so the cast must drop the carry: 250 + 10 gives 4.
                row[i] = (byte)(row[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new FormatException("an unknown PNG row filter"),
                });
            }

            for (var x = 0; x < width; x++)
            {
                var p = x * channels;
                pixels[(y * width) + x] = channels switch
                {
                    1 => new Color32(row[p], row[p], row[p], 255),
                    2 => new Color32(row[p], row[p], row[p], row[p + 1]),
                    3 => new Color32(row[p], row[p + 1], row[p + 2], 255),
                    _ => new Color32(row[p], row[p + 1], row[p + 2], row[p + 3]),
                };
            }

            (previous, row) = (row, previous);
        }

        return (width, height, pixels);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. For 10, 20 and 12 the estimate is 18, the
    /// distances are 8, 2 and 6, and the result is 20. Ties go to a, then b; another order would
    /// decode wrong pixels.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>An RGBA PNG of the pixels (row by row from the top), each row filtered by its left neighbour.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<Color32> pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
        {
            throw new ArgumentException("the pixels do not fill the picture", nameof(pixels));
        }

        var raw = new byte[((width * 4) + 1) * height];
        var at = 0;
        for (var y = 0; y < height; y++)
        {
            raw[at++] = 1;
            // The left neighbour starts at zero in every row, matching how Unfilter treats the
            // first pixel.
            Color32 left = default;
            for (var x = 0; x < width; x++)
            {
                var p = pixels[(y * width) + x];
                // Differences wrap too: 7 after 10 is stored as 253, and decoding adds 10 + 253 =
                // 263, which is 7 again.
                raw[at++] = (byte)(p.R - left.R);
                raw[at++] = (byte)(p.G - left.G);
                raw[at++] = (byte)(p.B - left.B);
                raw[at++] = (byte)(p.A - left.A);
                left = p;
            }
        }

        using var compressed = new MemoryStream();
        // The stream must be disposed before the compressed bytes are taken, since that writes out
        // its last block and checksum.
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            z.Write(raw);
        }

        using var file = new MemoryStream();
        file.Write(Signature);
        // Bytes 10 to 12 (compression, filter method, interlace) stay 0; depth 8 and colour type 6
        // mean RGBA.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", compressed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream file, string type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        file.Write(word);
        // Type and body are joined because the CRC covers both, while the length counts the body
        // alone.
        var typed = new byte[4 + body.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        body.CopyTo(typed, 4);
        file.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        file.Write(word);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        // Each entry is the effect of one byte value after eight bit steps. For 128, seven shifts
        // leave 1, and the eighth yields the constant 0xEDB88320 itself.
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        // The register starts with all bits set and is inverted at the end, as PNG's CRC-32
        // requires; empty input gives 0.
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }

        return c ^ 0xFFFFFFFFu;
    }
}
