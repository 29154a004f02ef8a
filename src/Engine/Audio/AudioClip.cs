namespace MergeDefense.Engine.Audio;

/// <summary>A sound clip: its name and its encoded file (WAV or OGG), decoded by the audio device when played.</summary>
public sealed class AudioClip
{
    /// <summary>Creates a clip from an encoded file.</summary>
    public AudioClip(string name, string fileType, byte[] data)
    {
        this.name = name;
        FileType = fileType;
        Data = data;
        length = WavHeader.TryRead(data, out var header) ? header.Seconds : 0f;
    }

    /// <summary>The clip's name; the pools file it under this.</summary>
    public string name { get; }

    /// <summary>".wav" or ".ogg".</summary>
    public string FileType { get; }

    /// <summary>The encoded bytes.</summary>
    public byte[] Data { get; }

    /// <summary>Duration in seconds, read from a WAV header; 0 when it cannot be told without decoding (OGG, damaged data).</summary>
    public float length { get; }
}
