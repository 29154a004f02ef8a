/*
 * Writes frames with GifWriter into memory and reads them back with a small decoder kept here, so
 * the writer is checked against the format and not against itself. Read splits the stream into
 * blocks and gathers delays and image data, and Lzw unpacks that data into palette indices. The
 * tests turn the indices back into colours through GifWriter.PaletteColor. The decoder asserts as
 * it goes, so a malformed stream fails inside it.
 */
using MergeDefense.Engine.Media;

namespace MergeDefense.Engine.Tests.Media;

public sealed class GifWriterTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(216, 384)] // long enough to fill the code table and start it over
    public void Frames_decode_back_to_their_palette_colours(int width, int height)
    {
        // Seeding from the size makes the noise the same on each run.
        var rnd = new Random(width * 31 + height);
        var frames = new List<byte[]>();
        for (int f = 0; f < 3; f++)
        {
            // Frame 0 holds runs of 50 equal pixels, which build long table entries; the other two
            // are noise, which fills the table with short ones.
            var rgba = new byte[width * height * 4];
            for (int i = 0; i < width * height; i++)
            {
                // palette colours exactly (dithering cannot move them off their entry), in runs and in noise
                int idx = f == 0 ? (i / 50) % 252 : rnd.Next(252);
                var (r, g, b) = GifWriter.PaletteColor(idx);
                rgba[i * 4] = r;
                rgba[(i * 4) + 1] = g;
                rgba[(i * 4) + 2] = b;
                rgba[(i * 4) + 3] = 255;
            }

            frames.Add(rgba);
        }

        using var ms = new MemoryStream();
        // Finish is not called here, so leaving the block has to write the closing byte; without
        // it the reader would run past the end of the data.
        using (var gif = new GifWriter(ms, width, height, 10, ownsStream: false))
        {
            foreach (var f in frames)
            {
                gif.AddFrame(f);
            }

            Assert.Equal(3, gif.FrameCount);
        }

        var decoded = GifReader.Read(ms.ToArray(), out int w, out int h, out var delays);
        Assert.Equal((width, height), (w, h));
        Assert.Equal(new[] { 10, 10, 10 }, delays);
        for (int f = 0; f < 3; f++)
        {
            for (int i = 0; i < width * height; i++)
            {
                // Colours are compared, not indices, so two entries of the same colour would count
                // as equal.
                var (r, g, b) = GifWriter.PaletteColor(decoded[f][i]);
                Assert.Equal((frames[f][i * 4], frames[f][(i * 4) + 1], frames[f][(i * 4) + 2]), (r, g, b));
            }
        }
    }

    [Fact]
    public void Wrong_sizes_and_late_frames_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new GifWriter(new MemoryStream(), 0, 5, 10));
        var gif = new GifWriter(new MemoryStream(), 2, 2, 10);
        // A 2 by 2 frame needs 2 * 2 * 4 = 16 bytes, so 15 is one short. The later call passes a
        // full 16, which leaves Finish as the only reason to refuse it.
        Assert.Throws<ArgumentException>(() => gif.AddFrame(new byte[15]));
        gif.Finish();
        Assert.Throws<InvalidOperationException>(() => gif.AddFrame(new byte[16]));
    }

    [Fact]
    public void A_mid_grey_comes_out_as_an_even_mix_of_its_two_neighbours()
    {
        var rgba = Enumerable.Repeat((byte)153, 16 * 16 * 4).ToArray(); // between two green steps
        using var ms = new MemoryStream();
        using (var gif = new GifWriter(ms, 16, 16, 10, ownsStream: false))
        {
            gif.AddFrame(rgba);
        }

        var frame = GifReader.Read(ms.ToArray(), out _, out _, out _)[0];
        double mean = frame.Average(i => (double)GifWriter.PaletteColor(i).G);
        // The mean green may stray 10 either way from 153.
        Assert.InRange(mean, 143, 163);
        // One flat nearest colour might also pass the range check, so more than one index is
        // required.
        Assert.True(frame.Distinct().Count() > 1);
    }

    /// <summary>A plain GIF decoder, written from the format's description, to check the writer's output.</summary>
    private static class GifReader
    {
        public static List<byte[]> Read(byte[] data, out int width, out int height, out List<int> delays)
        {
            Assert.Equal("GIF89a", System.Text.Encoding.ASCII.GetString(data, 0, 6));
            width = data[6] | (data[7] << 8);
            height = data[8] | (data[9] << 8);
            // The signature takes 6 bytes and the screen descriptor 7. If a global palette
            // follows, the low three bits n of byte 10 give 2^(n+1) entries of 3 bytes: n = 7
            // means 256 entries, or 768 bytes to skip.
            int pos = 13;
            if ((data[10] & 0x80) != 0)
            {
                pos += 3 * (1 << ((data[10] & 7) + 1));
            }

            var frames = new List<byte[]>();
            delays = new List<int>();
            while (true)
            {
                byte b = data[pos++];
                if (b == 0x3B)
                {
                    return frames;
                }

                if (b == 0x21)
                {
                    byte label = data[pos++];
                    if (label == 0xF9)
                    {
                        // pos stands on the block's length byte, with the flags after it and then
                        // the delay, low byte first, in hundredths of a second. pos is not moved
                        // here, as the loop below skips the whole block.
                        delays.Add(data[pos + 2] | (data[pos + 3] << 8));
                    }

                    // Data comes as pieces led by their length, and a length of zero ends the
                    // chain.
                    while (data[pos] != 0)
                    {
                        pos += data[pos] + 1;
                    }

                    pos++;
                    continue;
                }

                Assert.Equal(0x2C, b);
                int w = data[pos + 4] | (data[pos + 5] << 8);
                int h = data[pos + 6] | (data[pos + 7] << 8);
                // Moves past position, size and flags straight to the minimum code size, which
                // holds for frames without a palette of their own.
                pos += 9;
                int minCode = data[pos++];
                // The pieces are joined before decoding because a code may start in one and end in
                // the next.
                var bytes = new List<byte>();
                while (data[pos] != 0)
                {
                    int n = data[pos++];
                    bytes.AddRange(data.AsSpan(pos, n).ToArray());
                    pos += n;
                }

                pos++;
                frames.Add(Lzw(bytes.ToArray(), minCode, w * h));
            }
        }

        /// <summary>
        /// Rebuilds pixels from variable-width codes, growing the same table the encoder grew. With
        /// minCode 8, clear is 256, end is 257, the first free code is 258 and codes start 9 bits
        /// wide.
        /// </summary>
        private static byte[] Lzw(byte[] bytes, int minCode, int count)
        {
            int clear = 1 << minCode;
            int end = clear + 1;
            var table = new List<byte[]>();
            void Reset()
            {
                // The slots for clear and end are filled only to keep list index equal to code;
                // they are handled before any lookup.
                table.Clear();
                for (int i = 0; i < clear + 2; i++)
                {
                    table.Add(new[] { (byte)i });
                }
            }

            Reset();
            var output = new List<byte>();
            int size = minCode + 1;
            int bitPos = 0;
            byte[]? prev = null;
            while (true)
            {
                // Bits are taken lowest first: bitPos 10 is bit 2 of byte 1, and codes run across
                // byte borders.
                int code = 0;
                for (int i = 0; i < size; i++, bitPos++)
                {
                    if ((bytes[bitPos >> 3] & (1 << (bitPos & 7))) != 0)
                    {
                        code |= 1 << i;
                    }
                }

                if (code == clear)
                {
                    Reset();
                    size = minCode + 1;
                    // The first code after a clear has no forerunner, so it adds no table entry.
                    prev = null;
                    continue;
                }

                if (code == end)
                {
                    break;
                }

                byte[] entry;
                if (code < table.Count)
                {
                    entry = table[code];
                    if (prev != null)
                    {
                        table.Add([.. prev, entry[0]]);
                    }
                }
                else
                {
                    // A code may name the entry about to be made. Pixels 5 5 5 with minCode 8 can
                    // arrive as 5, 258: 258 is not in the table yet, so it must be the previous
                    // entry plus its own first pixel, 5 5.
                    Assert.Equal(table.Count, code);
                    entry = [.. prev!, prev![0]];
                    table.Add(entry);
                }

                output.AddRange(entry);
                prev = entry;
                // Codes widen once the table holds all that the present width can name, so 512
                // entries lead to 10 bits. Width stops at 12 until a clear resets it.
                if (table.Count == 1 << size && size < 12)
                {
                    size++;
                }
            }

            Assert.Equal(count, output.Count);
            return output.ToArray();
        }
    }
}
