using System.Buffers.Binary;

namespace MergeDefense.Engine.Audio;

/// <summary>The format facts of a RIFF/WAVE file, read without decoding and without trusting any size it declares.</summary>
public readonly record struct WavHeader(int Channels, int SampleRate, int BitsPerSample, int DataBytes)
{
    /// <summary>Playing time of the sample data.</summary>
    public float Seconds => (float)((double)DataBytes / ((double)SampleRate * Channels * (BitsPerSample / 8)));

    /// <summary>Reads the "fmt " and "data" chunks; false for anything that is not a plain PCM WAVE file.</summary>
    public static bool TryRead(ReadOnlySpan<byte> file, out WavHeader header)
    {
        header = default;
        if (file.Length < 12 || !Tag(file, 0, "RIFF") || !Tag(file, 8, "WAVE"))
        {
            return false;
        }

        int channels = 0, rate = 0, bits = 0;
        int pos = 12;
        while (pos + 8 <= file.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            int body = pos + 8;
            long available = file.Length - body;
            if (Tag(file, pos, "fmt "))
            {
                if (size < 16 || available < 16)
                {
                    return false;
                }

                int format = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 14, 2));

                // 1: integer PCM, 3: float PCM, 0xFFFE: extensible (PCM in every file we make)
                if ((format != 1 && format != 3 && format != 0xFFFE) || channels < 1 || rate < 1 || bits < 8 || bits % 8 != 0)
                {
                    return false;
                }
            }
            else if (Tag(file, pos, "data"))
            {
                if (channels == 0)
                {
                    return false;
                }

                // a truncated file plays what it holds, whatever its header claims
                int bytes = (int)Math.Min(size, available);
                header = new WavHeader(channels, rate, bits, bytes);
                return true;
            }

            long next = body + (long)size + (size & 1);
            if (next > file.Length)
            {
                return false;
            }

            pos = (int)next;
        }

        return false;
    }

    private static bool Tag(ReadOnlySpan<byte> file, int at, string tag)
    {
        for (int i = 0; i < 4; i++)
        {
            if (file[at + i] != (byte)tag[i])
            {
                return false;
            }
        }

        return true;
    }
}
