/*
 * Tests the PNG reader and writer in three ways: a round trip through both, a hand-built file that
 * uses the five row filters, and input that must be refused. The hand-built file is needed to
 * control which filter a row uses, and it does the filtering here, independently of the codec.
 * Pictures are flat arrays, row by row from the top.
 */
using System.IO.Compression;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;

namespace Quelvarin.Engine.Tests;

public sealed class PngCodecTests
{
    [Fact]
    public void A_written_picture_reads_back_pixel_for_pixel()
    {
        // Unequal sides would expose swapped width and height. The byte cast wraps, so i = 7 gives
        // red 259 - 256 = 3, and odd pixels carry partial alpha that must survive.
        var pixels = new Color32[7 * 3];
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = new Color32((byte)(i * 37), (byte)(255 - (i * 11)), (byte)(i * 3), (byte)(i % 2 == 0 ? 255 : i * 9));
        }

        var png = PngCodec.Encode(7, 3, pixels);
        var (w, h, back) = PngCodec.Decode(png);
        Assert.Equal((7, 3), (w, h));
        Assert.Equal(pixels, back);
    }

    [Fact]
    public void Every_row_filter_of_an_rgb_picture_is_undone()
    {
        // Two pixels a row, RGB; rows filtered none, sub, up, average and Paeth, each made by hand.
        byte[][] rows = [[10, 20, 30, 40, 50, 60], [1, 2, 3, 4, 5, 6], [7, 7, 7, 200, 100, 50], [9, 8, 7, 6, 5, 4], [255, 0, 128, 3, 2, 1]];
        var raw = new List<byte>();
        var prev = new byte[6];
        for (var f = 0; f < rows.Length; f++)
        {
            raw.Add((byte)f);
            for (var i = 0; i < 6; i++)
            {
                // Neighbours are the bytes to the left (three back, one RGB pixel), above and
                // above left, with 0 outside the picture. They come from the unfiltered rows, as
                // the reader will have restored them.
                int a = i >= 3 ? rows[f][i - 3] : 0, b = prev[i], c = i >= 3 ? prev[i - 3] : 0;
                var p = a + b - c;
                var paeth = Math.Abs(p - a) <= Math.Abs(p - b) && Math.Abs(p - a) <= Math.Abs(p - c) ? a : Math.Abs(p - b) <= Math.Abs(p - c) ? b : c;
                var predicted = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => paeth };
                // Differences wrap modulo 256. In the last row, byte 3 has a = 255, b = 6, c = 9,
                // so p = 252 and Paeth picks a; 3 - 255 is stored as 4, and 4 + 255 wraps back to
                // 3.
                raw.Add((byte)(rows[f][i] - predicted));
            }

            prev = rows[f];
        }

        using var z = new MemoryStream();
        // This stream must be disposed before z is read, because closing it writes the remaining
        // compressed data and the zlib trailer.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true))
        {
            zs.Write(raw.ToArray());
        }

        // Width 2 and height 5 as big-endian integers, then 8 bits per channel, colour type 2
        // (RGB), and no interlacing.
        var header = new byte[] { 0, 0, 0, 2, 0, 0, 0, 5, 8, 2, 0, 0, 0 };
        var png = new List<byte> { 137, 80, 78, 71, 13, 10, 26, 10 };
        void Chunk(string type, byte[] body)
        {
            png.AddRange(BitConverter.GetBytes(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(body.Length)));
            png.AddRange(System.Text.Encoding.ASCII.GetBytes(type));
            png.AddRange(body);
            png.AddRange(new byte[4]); // the reader does not check the sums
        }

        Chunk("IHDR", header);
        Chunk("IDAT", z.ToArray());
        Chunk("IEND", []);
        var (_, _, pixels) = PngCodec.Decode(png.ToArray());
        for (var y = 0; y < rows.Length; y++)
        {
            Assert.Equal(new Color32(rows[y][0], rows[y][1], rows[y][2], 255), pixels[y * 2]);
            Assert.Equal(new Color32(rows[y][3], rows[y][4], rows[y][5], 255), pixels[(y * 2) + 1]);
        }
    }

    [Theory]
    [InlineData(0)] // nothing
    [InlineData(8)] // the signature alone
    [InlineData(30)] // cut inside the header chunk's sum or the data
    public void A_cut_or_foreign_file_is_refused(int keep)
    {
        // The signature takes 8 bytes and the header chunk 25, so a cut at 30 leaves just one byte
        // of the header's sum.
        var png = PngCodec.Encode(2, 2, new Color32[4]);
        Assert.Throws<FormatException>(() => PngCodec.Decode(png.AsSpan(0, Math.Min(keep, png.Length))));
        Assert.Throws<FormatException>(() => PngCodec.Decode("GIF89a and so on"u8));
    }
}
