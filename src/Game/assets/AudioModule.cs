using MergeDefense.boot;
using MergeDefense.core;
using MergeDefense.Engine.Audio;
using MergeDefense.Engine.Core;

namespace MergeDefense.assets;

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
        SoundType.Enemy_Hit => "sound_enemy_hit",
        SoundType.Enemy_Die => "sound_enemy_die",
        SoundType.Shot_Arrow => "sound_shot_arrow",
        SoundType.Shot_Magic => "sound_shot_magic",
        SoundType.Boss_Enter => "sound_boss_enter",
        SoundType.Buy => "sound_buy",
        SoundType.Place => "sound_place",
        SoundType.Merge => "sound_merge",
        SoundType.Level_Up => "sound_level_up",
        SoundType.Level_Down => "sound_level_down",
        SoundType.Coins => "sound_coins",
        SoundType.Unlock => "sound_unlock",
        SoundType.Video_Done => "sound_video_done",
        _ => string.Empty,
    };

    /// <summary>
    /// The mixer's limits of a battle or reward sound: voices at once, the shortest gap between starts, and the volume
    /// (the frequent ones, shots and hits, are the quietest). None for the two button sounds, which keep their source.
    /// </summary>
    public static SoundMixer.Rule? GetSoundRule(SoundType type) => type switch
    {
        SoundType.Shot_Arrow => new(3, 0.07f, 0.3f),
        SoundType.Shot_Magic => new(3, 0.08f, 0.3f),
        SoundType.Enemy_Hit => new(3, 0.06f, 0.25f),
        SoundType.Enemy_Die => new(3, 0.08f, 0.4f),
        SoundType.Boss_Enter => new(1, 2f, 0.9f),
        SoundType.Buy => new(2, 0.05f, 0.7f),
        SoundType.Place => new(2, 0.05f, 0.7f),
        SoundType.Merge => new(2, 0.08f, 0.8f),
        SoundType.Level_Up => new(1, 1f, 0.9f),
        SoundType.Level_Down => new(1, 1f, 0.9f),
        SoundType.Coins => new(2, 0.15f, 0.45f),
        SoundType.Unlock => new(1, 0.5f, 0.8f),
        SoundType.Video_Done => new(1, 0.5f, 0.8f),
        _ => null,
    };

    /// <summary>Room the effects leave for the music: its loudness times its clip's peak.</summary>
    public const float MusicShare = MusicVolume * 0.8f;

    /// <summary>The battle and reward sounds' books: voices, gaps and the sum of their volumes.</summary>
    public readonly SoundMixer mixer = new();

    // a few sources per mixed sound, so voices of one sound overlap instead of cutting each other off
    private readonly Dictionary<SoundType, List<AudioSource>> voices = new();
    private Transform? nodeEffects;

    /// <summary>Nothing to load (loading stage 2).</summary>
    public void Init()
    {
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        audioMusic = FindSource("NodeMusic", true, MusicVolume);
        audioMusic.group = AudioSource.MusicGroup;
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

    /// <summary>
    /// Plays an effect when sound is on. A button sound cuts off the one playing on the effect source; a battle or
    /// reward sound goes through the mixer, which may play it quieter or not at all when the mix is crowded.
    /// </summary>
    public void PlaySound(SoundType type)
    {
        if (!IsOpenSound() || audioSound == null)
        {
            return;
        }

        var rule = GetSoundRule(type);
        if (rule != null)
        {
            PlayMixed(type, rule.Value);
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

    /// <summary>The sources of a mixed sound made so far (tests).</summary>
    public IReadOnlyList<AudioSource> VoicesOf(SoundType type) => voices.TryGetValue(type, out var list) ? list : Array.Empty<AudioSource>();

    private void PlayMixed(SoundType type, SoundMixer.Rule rule)
    {
        var clip = GetClip(GetSoundName(type));
        if (clip == null)
        {
            return;
        }

        string name = clip.name;
        mixer.SetRule(name, rule);
        mixer.Headroom = audioMusic != null && audioMusic.isPlaying ? (1f - MusicShare) / 0.75f : 1f;
        float gain = mixer.Request(name, clip.length, Time.unscaledTime);
        if (gain <= 0)
        {
            return;
        }

        var source = FreeVoice(type, rule.MaxVoices);
        source.clip = clip;
        source.volume = gain;
        source.Play();
    }

    private AudioSource FreeVoice(SoundType type, int max)
    {
        if (!voices.TryGetValue(type, out var list))
        {
            voices[type] = list = new List<AudioSource>();
        }

        AudioSource? oldest = null;
        foreach (var s in list)
        {
            if (!s.isPlaying)
            {
                return s;
            }

            if (oldest == null || s.time > oldest.time)
            {
                oldest = s;
            }
        }

        if (list.Count < max || oldest == null)
        {
            if (nodeEffects == null)
            {
                var holder = new GameObject("NodeEffects");
                holder.transform.SetParent(transform, false);
                nodeEffects = holder.transform;
            }

            var go = new GameObject(GetSoundName(type));
            go.transform.SetParent(nodeEffects, false);
            var source = go.AddComponent<AudioSource>();
            source.loop = false;
            list.Add(source);
            return source;
        }

        return oldest;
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
