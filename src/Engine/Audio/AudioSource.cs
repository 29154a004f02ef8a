using MergeDefense.Engine.Backend.Audio;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Audio;

/// <summary>
/// Plays one clip at a time. The logical state (clip, playing, time) is kept by the source itself, so the game behaves
/// the same with or without a sound device; when a device is open the clip is also heard.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>The group of the sounds (the default).</summary>
    public const int SoundGroup = 0;

    /// <summary>The group of the music.</summary>
    public const int MusicGroup = 1;

    private static float[] GroupGains => EngineContext.Current.GetOrCreate<AudioGroups>().Gains;

    private AudioClip? clipValue;
    private float volumeValue = 1f;
    private float appliedVolume = -1f;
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

    /// <summary>Loudness from 0 to 1, before the group's volume.</summary>
    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>The group whose volume this source follows (<see cref="SoundGroup"/> or <see cref="MusicGroup"/>).</summary>
    public int group { get; set; }

    /// <summary>What is heard: the source's volume times its group's.</summary>
    public float heardVolume => volumeValue * GroupVolume(group);

    /// <summary>The volume of a group, 0 to 1.</summary>
    public static float GroupVolume(int group) => group >= 0 && group < GroupGains.Length ? GroupGains[group] : 1f;

    /// <summary>Sets the volume of a group; playing sources follow within a frame.</summary>
    public static void SetGroupVolume(int group, float value)
    {
        if (group >= 0 && group < GroupGains.Length)
        {
            GroupGains[group] = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
        }
    }

    /// <summary>Every group back to full volume (a new boot or the next test).</summary>
    public static void ResetGroupVolumes() => Array.Fill(GroupGains, 1f);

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
        WakeUpdate();
        voice ??= AudioDevice.CreateVoice(clipValue);
        if (voice != null)
        {
            voice.SetLooping(loopValue);
            appliedVolume = -1f;
            ApplyVolume();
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
            // a silent source waits out of the walk until it plays again
            SleepUpdate();
            return;
        }

        // sound runs on the wall clock: a paused game (time scale 0) keeps its music
        ApplyVolume();
        Advance(Time.unscaledDeltaTime);
    }

    private void ApplyVolume()
    {
        float v = heardVolume;
        if (voice != null && v != appliedVolume)
        {
            voice.SetVolume(v);
            appliedVolume = v;
        }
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

/// <summary>The volume of each sound group in one run.</summary>
internal sealed class AudioGroups
{
    internal readonly float[] Gains = [1f, 1f];
}
