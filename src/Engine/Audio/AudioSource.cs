using MergeDefense.Engine.Backend.Audio;

namespace MergeDefense.Engine;

/// <summary>
/// Plays one clip at a time. The logical state (clip, playing, time) is kept by the source itself, so the game behaves
/// the same with or without a sound device; when a device is open the clip is also heard.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? clipValue;
    private float volumeValue = 1f;
    private bool loopValue;
    private AudioVoice? voice;

    /// <summary>The clip that <see cref="Play"/> starts; changing it stops the one playing.</summary>
    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            if (ReferenceEquals(value, clipValue))
            {
                return;
            }

            Stop();
            clipValue = value;
            ReleaseVoice();
        }
    }

    /// <summary>Whether the clip starts again when it ends.</summary>
    public bool loop
    {
        get => loopValue;
        set
        {
            loopValue = value;
            voice?.SetLooping(value);
        }
    }

    /// <summary>Loudness from 0 to 1.</summary>
    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            voice?.SetVolume(volumeValue);
        }
    }

    /// <summary>True while the clip plays.</summary>
    public bool isPlaying { get; private set; }

    /// <summary>Seconds played of the current clip.</summary>
    public float time { get; private set; }

    /// <summary>Starts the clip from the beginning; without a clip nothing happens.</summary>
    public void Play()
    {
        if (clipValue == null)
        {
            return;
        }

        time = 0;
        isPlaying = true;
        voice ??= AudioDevice.CreateVoice(clipValue);
        if (voice != null)
        {
            voice.SetLooping(loopValue);
            voice.SetVolume(volumeValue);
            voice.PlayFromStart();
        }
    }

    /// <summary>Stops playing and rewinds.</summary>
    public void Stop()
    {
        isPlaying = false;
        time = 0;
        voice?.Stop();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!isPlaying || clipValue == null)
        {
            return;
        }

        // sound runs on the wall clock: a paused game (time scale 0) keeps its music
        Advance(Time.unscaledDeltaTime);
    }

    /// <inheritdoc/>
    protected override void OnDisable() => Stop();

    /// <inheritdoc/>
    protected override void OnDestroy() => ReleaseVoice();

    /// <summary>Moves the logical play position on; the device, when there is one, tells the position itself.</summary>
    internal void Advance(float seconds)
    {
        if (voice != null)
        {
            voice.Update();
            time = voice.TimePlayed;
            if (!loopValue && !voice.IsPlaying)
            {
                isPlaying = false;
                time = 0;
            }

            return;
        }

        float length = clipValue?.length ?? 0f;
        time += seconds;
        if (length <= 0f)
        {
            // without a known length the clip plays until stopped
            return;
        }

        if (time >= length)
        {
            if (loopValue)
            {
                time %= length;
            }
            else
            {
                isPlaying = false;
                time = 0;
            }
        }
    }

    private void ReleaseVoice()
    {
        voice?.Dispose();
        voice = null;
    }
}
