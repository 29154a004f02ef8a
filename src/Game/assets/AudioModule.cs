using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>Plays the background music and the interface sounds on two sources, obeying the player's switches.</summary>
public class AudioModule : Singleton<AudioModule>
{
    /// <summary>The music source (child "NodeMusic").</summary>
    public AudioSource? audioMusic;

    /// <summary>The effect source (child "NodeSound"); a new effect cuts off the one playing.</summary>
    public AudioSource? audioSound;

    /// <summary>Nothing to load (loading stage 2).</summary>
    public void Init()
    {
    }

    /// <summary>Starts a music clip from the beginning when music is on.</summary>
    public void PlayAudio(MusicType type)
    {
    }

    /// <summary>Plays an effect when sound is on.</summary>
    public void PlaySound(SoundType type)
    {
    }

    /// <summary>Starts or stops the music to match the switch.</summary>
    public void UpdateAudioMusic()
    {
    }
}
