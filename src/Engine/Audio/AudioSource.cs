namespace MergeDefense.Engine;

/// <summary>
/// Plays one clip at a time. The logical state (clip, playing, time) is kept even when no sound device exists, so the
/// game behaves the same with or without a sound card.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>The clip that <see cref="Play"/> starts.</summary>
    public AudioClip? clip;

    /// <summary>Whether the clip starts again when it ends.</summary>
    public bool loop;

    /// <summary>Loudness from 0 to 1.</summary>
    public float volume = 1f;

    /// <summary>True while the clip plays.</summary>
    public bool isPlaying { get; private set; }

    /// <summary>Seconds played of the current clip.</summary>
    public float time { get; set; }

    /// <summary>Starts the clip from the beginning.</summary>
    public void Play()
    {
        if (clip == null)
        {
            return;
        }

        time = 0;
        isPlaying = true;
    }

    /// <summary>Stops playing and rewinds.</summary>
    public void Stop()
    {
        isPlaying = false;
        time = 0;
    }
}
