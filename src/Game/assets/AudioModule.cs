using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>Plays the background music and the interface sounds on two sources, obeying the player's switches.</summary>
public class AudioModule : Singleton<AudioModule>
{
    /// <summary>Loudness of the background music, below the interface sounds so clicks stay clear.</summary>
    public const float MusicVolume = 0.6f;

    /// <summary>The music source (child "NodeMusic").</summary>
    public AudioSource? audioMusic;

    /// <summary>The effect source (child "NodeSound"); a new effect cuts off the one playing.</summary>
    public AudioSource? audioSound;

    /// <summary>The clip name of a music type; the empty text for an unknown one.</summary>
    public static string GetMusicName(MusicType type) => type switch
    {
        MusicType.GameBG => "audio_game_1",
        _ => string.Empty,
    };

    /// <summary>The clip name of a sound type; the empty text for an unknown one.</summary>
    public static string GetSoundName(SoundType type) => type switch
    {
        SoundType.Button_Click => "sound_button_click",
        SoundType.Button_Close => "sound_button_close",
        SoundType.Enemy_Hit => "enemyHit",
        SoundType.Enemy_Die => "enemyDie",
        _ => string.Empty,
    };

    /// <summary>Nothing to load (loading stage 2).</summary>
    public void Init()
    {
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        audioMusic = FindSource("NodeMusic", true, MusicVolume);
        audioSound = FindSource("NodeSound", false, 1f);
    }

    /// <summary>Starts a music clip from the beginning when music is on.</summary>
    public void PlayAudio(MusicType type)
    {
        if (!IsOpenMusic() || audioMusic == null)
        {
            return;
        }

        var clip = GetClip(GetMusicName(type));
        if (clip == null)
        {
            return;
        }

        audioMusic.clip = clip;
        audioMusic.Play();
    }

    /// <summary>Plays an effect when sound is on; it cuts off the effect playing.</summary>
    public void PlaySound(SoundType type)
    {
        if (!IsOpenSound() || audioSound == null)
        {
            return;
        }

        var clip = GetClip(GetSoundName(type));
        if (clip == null)
        {
            return;
        }

        audioSound.clip = clip;
        audioSound.Play();
    }

    /// <summary>Starts or stops the music to match the switch; music switched on outside a run waits for the next run.</summary>
    public void UpdateAudioMusic()
    {
        if (audioMusic == null)
        {
            return;
        }

        if (IsOpenMusic())
        {
            if (!audioMusic.isPlaying && GameModule.HasInstance && GameModule.Instance.curGameState == GameState.Game)
            {
                PlayAudio(MusicType.GameBG);
            }
        }
        else if (audioMusic.isPlaying)
        {
            audioMusic.Stop();
        }
    }

    private static bool IsOpenMusic() => !GameModule.HasInstance || GameModule.Instance.userInfo.isOpenMusic;

    private static bool IsOpenSound() => !GameModule.HasInstance || GameModule.Instance.userInfo.isOpenSound;

    private static AudioClip? GetClip(string name) => PoolModule.HasInstance ? PoolModule.Instance.GetPoolAudio(name) : null;

    // the start scene may place the two sources; a module created without them makes its own
    private AudioSource FindSource(string child, bool loop, float volume)
    {
        var t = transform.Find(child);
        if (t == null)
        {
            var go = new GameObject(child);
            go.transform.SetParent(transform, false);
            t = go.transform;
        }

        var source = t.gameObject.GetComponent<AudioSource>();
        if (source == null)
        {
            source = t.gameObject.AddComponent<AudioSource>();
            source.loop = loop;
            source.volume = volume;
        }

        return source;
    }
}
