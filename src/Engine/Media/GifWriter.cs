namespace MergeDefense.Engine.Media;

/// <summary>
/// Writes an animated GIF (GIF89a, looping) frame by frame to a stream, so a long clip never sits in memory. Colours go
/// to one fixed 6 x 7 x 6 palette with ordered dithering, so colours between two palette steps come out as a fine even
/// pattern instead of bands, and every frame shares the one palette (no per-frame flicker).
/// </summary>
public sealed class GifWriter : IDisposable
{
    private const int MaxCodes = 4095;
    private const int HashSize = 8191;

    private static readonly byte[] Palette = BuildPalette();

    // 4 x 4 Bayer matrix
    private static readonly int[] Bayer = { 0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5 };

    private readonly Stream stream;
    private readonly bool ownsStream;
    private readonly byte[] indices;
    private readonly int[] hashKeys = new int[HashSize];
    private readonly int[] hashCodes = new int[HashSize];
    private readonly byte[] block = new byte[255];
    private int blockLength;
    private int bitBuffer;
    private int bitCount;
    private bool finished;

    /// <summary>Starts a clip of <paramref name="width"/> x <paramref name="height"/> pixels, each frame shown <paramref name="delayCs"/> hundredths of a second.</summary>
    public GifWriter(Stream stream, int width, int height, int delayCs, bool ownsStream = true)
    {
        if (width <= 0 || height <= 0 || width > 0xFFFF || height > 0xFFFF)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "GifWriter: the size must be 1 to 65535 pixels each way");
        }

        this.stream = stream;
        this.ownsStream = ownsStream;
        Width = width;
        Height = height;
        DelayCs = Math.Clamp(delayCs, 2, 0xFFFF);
        indices = new byte[width * height];
        WriteHeader();
    }

    /// <summary>Frame width in pixels.</summary>
    public int Width { get; }

    /// <summary>Frame height in pixels.</summary>
    public int Height { get; }

    /// <summary>Hundredths of a second each frame is shown.</summary>
    public int DelayCs { get; }

    /// <summary>Frames written so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Appends one frame of RGBA bytes, rows from the top, <see cref="Width"/> x <see cref="Height"/> x 4 long.</summary>
    public void AddFrame(ReadOnlySpan<byte> rgba)
    {
        if (finished)
        {
            throw new InvalidOperationException("GifWriter: the clip is already finished");
        }

        if (rgba.Length != Width * Height * 4)
        {
            throw new ArgumentException("GifWriter: a frame must hold width x height x 4 bytes", nameof(rgba));
        }

        Quantize(rgba);

        // graphic control: keep the frame, no transparency, the delay
        stream.Write([0x21, 0xF9, 0x04, 0x04, (byte)DelayCs, (byte)(DelayCs >> 8), 0x00, 0x00]);

        // image descriptor over the whole canvas, global palette
        stream.WriteByte(0x2C);
        WriteShort(0);
        WriteShort(0);
        WriteShort(Width);
        WriteShort(Height);
        stream.WriteByte(0x00);
        WriteLzw();
        FrameCount++;
    }

    /// <summary>Writes the trailer; the stream then holds a complete file.</summary>
    public void Finish()
    {
        if (finished)
        {
            return;
        }

        finished = true;
        stream.WriteByte(0x3B);
        stream.Flush();
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        Finish();
        if (ownsStream)
        {
            stream.Dispose();
        }
    }

    /// <summary>The palette index of a colour without dithering (for tests and callers that check colours).</summary>
    public static int NearestIndex(byte r, byte g, byte b) => (Level(r, 5) * 42) + (Level(g, 6) * 6) + Level(b, 5);

    /// <summary>The colour of a palette entry.</summary>
    public static (byte R, byte G, byte B) PaletteColor(int index) => (Palette[index * 3], Palette[(index * 3) + 1], Palette[(index * 3) + 2]);

    private static int Level(int v, int steps) => Math.Clamp(((v * steps) + 127) / 255, 0, steps);

    private static byte[] BuildPalette()
    {
        var p = new byte[256 * 3];
        for (int r = 0; r < 6; r++)
        {
            for (int g = 0; g < 7; g++)
            {
                for (int b = 0; b < 6; b++)
                {
                    int i = ((r * 42) + (g * 6) + b) * 3;
                    p[i] = (byte)(r * 255 / 5);
                    p[i + 1] = (byte)(g * 255 / 6);
                    p[i + 2] = (byte)(b * 255 / 5);
                }
            }
        }

        // the four spare entries stay black
        return p;
    }

    private void Quantize(ReadOnlySpan<byte> rgba)
    {
        for (int y = 0; y < Height; y++)
        {
            int row = y * Width;
            for (int x = 0; x < Width; x++)
            {
                int s = (row + x) * 4;

                // up to just under half the finest palette step either way, so palette colours stay exact
                int d = ((Bayer[((y & 3) * 4) + (x & 3)] * 2) - 15) * 4 / 3;
                int r = Math.Clamp(rgba[s] + d, 0, 255);
                int g = Math.Clamp(rgba[s + 1] + d, 0, 255);
                int b = Math.Clamp(rgba[s + 2] + d, 0, 255);
                indices[row + x] = (byte)NearestIndex((byte)r, (byte)g, (byte)b);
            }
        }
    }

    private void WriteHeader()
    {
        stream.Write("GIF89a"u8);
        WriteShort(Width);
        WriteShort(Height);

        // global palette of 256 entries, 8 bits a channel
        stream.WriteByte(0xF7);
        stream.WriteByte(0);
        stream.WriteByte(0);
        stream.Write(Palette);

        // loop for ever
        stream.Write([0x21, 0xFF, 0x0B]);
        stream.Write("NETSCAPE2.0"u8);
        stream.Write([0x03, 0x01, 0x00, 0x00, 0x00]);
    }

    private void WriteShort(int v)
    {
        stream.WriteByte((byte)v);
        stream.WriteByte((byte)(v >> 8));
    }

    private void WriteLzw()
    {
        const int minCodeSize = 8;
        const int clearCode = 1 << minCodeSize;
        const int endCode = clearCode + 1;
        stream.WriteByte(minCodeSize);
        blockLength = 0;
        bitBuffer = 0;
        bitCount = 0;

        int codeSize = minCodeSize + 1;
        int nextCode = endCode + 1;
        Array.Fill(hashKeys, -1);
        Emit(clearCode, codeSize);

        int prefix = indices[0];
        for (int i = 1; i < indices.Length; i++)
        {
            int c = indices[i];
            int key = (prefix << 8) | c;
            int slot = key % HashSize;
            while (hashKeys[slot] != -1 && hashKeys[slot] != key)
            {
                slot = (slot + 1) % HashSize;
            }

            if (hashKeys[slot] == key)
            {
                prefix = hashCodes[slot];
                continue;
            }

            Emit(prefix, codeSize);
            if (nextCode < MaxCodes)
            {
                hashKeys[slot] = key;
                hashCodes[slot] = nextCode;
                if (nextCode == 1 << codeSize)
                {
                    codeSize++;
                }

                nextCode++;
            }
            else
            {
                // table full: start over, as a decoder expects after a clear code
                Emit(clearCode, codeSize);
                Array.Fill(hashKeys, -1);
                codeSize = minCodeSize + 1;
                nextCode = endCode + 1;
            }

            prefix = c;
        }

        Emit(prefix, codeSize);
        Emit(endCode, codeSize);
        if (bitCount > 0)
        {
            PutByte((byte)bitBuffer);
        }

        FlushBlock();
        stream.WriteByte(0x00);
    }

    private void Emit(int code, int size)
    {
        bitBuffer |= code << bitCount;
        bitCount += size;
        while (bitCount >= 8)
        {
            PutByte((byte)bitBuffer);
            bitBuffer >>= 8;
            bitCount -= 8;
        }
    }

    private void PutByte(byte b)
    {
        block[blockLength++] = b;
        if (blockLength == 255)
        {
            FlushBlock();
        }
    }

    private void FlushBlock()
    {
        if (blockLength == 0)
        {
            return;
        }

        stream.WriteByte((byte)blockLength);
        stream.Write(block, 0, blockLength);
        blockLength = 0;
    }
}
