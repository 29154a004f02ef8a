/*
 * Tests sound on two levels. AudioModuleTests works through the game's AudioModule, where music
 * and button sounds each have one source and battle sounds get several voices under a mixer, with
 * the user's switches over them. AudioSourceTests goes below it, to the engine's AudioSource and
 * AudioClip, with wave files that Wav builds in memory. Both classes move time by hand, through
 * w.Step or Tick, so a play position can be worked out from the seconds stepped.
 */
using MergeDefense.assets;
using MergeDefense.core;
using MergeDefense.Engine.Audio;
using MergeDefense.Engine.Core;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.save;

namespace MergeDefense.Game.Tests.assets;

public sealed class AudioModuleTests : IDisposable
{
    private readonly ModuleWorld w = ModuleWorld.Economy();

    public void Dispose() => w.Dispose();

    private static AudioModule Audio => AudioModule.Instance;

    [Fact]
    public void The_pools_hold_the_three_generated_clips()
    {
        var music = PoolModule.Instance.GetPoolAudio("audio_game_1")!;
        Assert.InRange(music.length, 30f, 60f);
        Assert.InRange(PoolModule.Instance.GetPoolAudio("sound_button_click")!.length, 0.02f, 0.5f);
        Assert.InRange(PoolModule.Instance.GetPoolAudio("sound_button_close")!.length, 0.02f, 0.5f);
    }

    [Fact]
    public void Music_starts_from_the_beginning_and_loops()
    {
        Audio.PlayAudio(MusicType.GameBG);
        Assert.True(Audio.audioMusic!.isPlaying);
        Assert.Equal("audio_game_1", Audio.audioMusic.clip!.name);
        w.Step(40f);
        Assert.True(Audio.audioMusic.isPlaying);
        // After 40 seconds the loop has wrapped once, so the position is 40 minus the clip length:
        // 7 to 9 stands for a clip of 31 to 33 seconds.
        Assert.InRange(Audio.audioMusic.time, 7f, 9f);

        Audio.PlayAudio(MusicType.GameBG);
        Assert.Equal(0, Audio.audioMusic.time);
    }

    [Fact]
    public void Music_switched_off_stops_at_once_and_on_again_waits_for_a_run_outside_the_game_state()
    {
        Audio.PlayAudio(MusicType.GameBG);
        w.User.ChangeOpenMusic();
        Assert.False(Audio.audioMusic!.isPlaying);
        Assert.Same(w.User, UserSQL.Instance.userInfo);

        // off: even a source that holds a clip stays silent
        Audio.PlayAudio(MusicType.GameBG);
        Assert.False(Audio.audioMusic.isPlaying);

        // Switching on after the run has finished starts nothing; the music returns once the state
        // is Game and UpdateAudioMusic is called.
        w.Game.curGameState = GameState.GameFinish;
        w.User.ChangeOpenMusic();
        Assert.False(Audio.audioMusic.isPlaying);

        w.Game.curGameState = GameState.Game;
        Audio.UpdateAudioMusic();
        Assert.True(Audio.audioMusic.isPlaying);
    }

    [Fact]
    public void A_second_button_sound_cuts_off_the_first_and_sound_off_only_stops_the_next()
    {
        Audio.PlaySound(SoundType.Button_Click);
        w.Step(0.05f);
        Audio.PlaySound(SoundType.Button_Close);
        Assert.Equal("sound_button_close", Audio.audioSound!.clip!.name);
        Assert.True(Audio.audioSound.isPlaying);
        Assert.Equal(0, Audio.audioSound.time);

        w.User.ChangeOpenSound();
        // Unlike the music, a button sound already playing is left to finish when the switch goes
        // off.
        Assert.True(Audio.audioSound.isPlaying);
        // Half a second is the longest a button clip may be, so it has surely ended.
        w.Step(0.5f);
        Assert.False(Audio.audioSound.isPlaying); // a sound ends by itself
        Audio.PlaySound(SoundType.Button_Click);
        Assert.False(Audio.audioSound.isPlaying);
    }

    [Fact]
    [ExpectErrors("获取Audio失败")]
    public void A_sound_type_without_a_name_is_logged_and_not_played()
    {
        Audio.PlaySound((SoundType)99);
        Assert.True(w.Log.Contains("获取Audio失败，audioName = "));
        Assert.False(Audio.audioSound!.isPlaying);
    }

    [Fact]
    public void Every_battle_and_reward_sound_has_a_short_generated_clip_and_a_rule()
    {
        // Relies on the order of the enum: a value added after Button_Close needs a clip of 0.05
        // to 2 seconds and a rule of its own, or this fails.
        foreach (var t in Enum.GetValues<SoundType>().Where(t => t > SoundType.Button_Close))
        {
            var clip = PoolModule.Instance.GetPoolAudio(AudioModule.GetSoundName(t));
            Assert.NotNull(clip);
            Assert.InRange(clip.length, 0.05f, 2f);
            Assert.NotNull(AudioModule.GetSoundRule(t));
        }
    }

    [Fact]
    public void A_crowded_battle_plays_each_sound_within_its_voices_quieter_for_the_frequent_ones_and_never_past_the_headroom()
    {
        // a volley: sixty shots, hits and deaths in one second of frames
        var kinds = new[] { SoundType.Shot_Arrow, SoundType.Shot_Magic, SoundType.Enemy_Hit, SoundType.Enemy_Die };
        for (int frame = 0; frame < 20; frame++)
        {
            foreach (var k in kinds)
            {
                Audio.PlaySound(k);
            }

            w.Step(0.05f);
            foreach (var k in kinds)
            {
                var rule = AudioModule.GetSoundRule(k)!.Value;
                var voices = Audio.VoicesOf(k);
                Assert.True(voices.Count <= rule.MaxVoices);
                Assert.All(voices.Where(v => v.isPlaying), v => Assert.True(v.volume <= rule.Volume + 1e-6f));
            }

            // The mixer's limit covers the kinds together, so it can be broken even while each
            // kind keeps its own.
            Assert.True(Audio.mixer.TotalGain(Time.unscaledTime) <= Audio.mixer.Headroom + 1e-6f);
        }

        Assert.True(AudioModule.GetSoundRule(SoundType.Shot_Arrow)!.Value.Volume < AudioModule.GetSoundRule(SoundType.Level_Up)!.Value.Volume);
        // More than one voice proves that the shots really overlapped, so the checks on limits
        // above were put to use.
        Assert.True(Audio.VoicesOf(SoundType.Shot_Arrow).Count > 1);

        // the button source is left alone by all of it
        Assert.False(Audio.audioSound!.isPlaying);
    }

    [Fact]
    public void Sound_off_silences_the_battle_sounds_too()
    {
        w.User.ChangeOpenSound();
        Audio.PlaySound(SoundType.Merge);
        Audio.PlaySound(SoundType.Shot_Arrow);
        // With the switch off no voice is even set up, so the list is empty instead of holding
        // silent sources.
        Assert.Empty(Audio.VoicesOf(SoundType.Merge));
        Assert.Empty(Audio.VoicesOf(SoundType.Shot_Arrow));
    }
}

public sealed class AudioSourceTests : IDisposable
{
    private readonly TestRun run = TestRun.Prepare("audio");

    public AudioSourceTests() => run.StartEngine();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Builds a PCM wave file with dataBytes of zeros. With declared at zero or above, the data
    /// chunk claims that size instead of the real one. The length is dataBytes divided by rate *
    /// channels * bits / 8: 22050 bytes at 22050 Hz, mono, 16 bit, give 22050 / 44100 = 0.5
    /// seconds.
    /// </summary>
    private static byte[] Wav(int rate, int channels, int bits, int dataBytes, int declared = -1)
    {
        using var ms = new MemoryStream();
        using var bw = new BinaryWriter(ms);
        bw.Write("RIFF"u8.ToArray());
        bw.Write(36 + dataBytes);
        bw.Write("WAVE"u8.ToArray());
        bw.Write("LIST"u8.ToArray()); // a chunk the reader skips
        // The chunk's body is the four letters INFO alone, which pushes the format chunk off its
        // usual place, so a reader has to walk the chunks instead of using fixed offsets.
        bw.Write(4);
        bw.Write("INFO"u8.ToArray());
        bw.Write("fmt "u8.ToArray());
        bw.Write(16);
        bw.Write((short)1);
        bw.Write((short)channels);
        bw.Write(rate);
        bw.Write(rate * channels * bits / 8);
        bw.Write((short)(channels * bits / 8));
        bw.Write((short)bits);
        bw.Write("data"u8.ToArray());
        bw.Write(declared < 0 ? dataBytes : declared);
        bw.Write(new byte[dataBytes]);
        return ms.ToArray();
    }

    private static void Tick(float seconds)
    {
        // Rounded before the cast, since 0.3 / 0.05 may come out just under 6 in floats and
        // truncation would lose a tick.
        for (int i = 0; i < (int)MathF.Round(seconds / 0.05f); i++)
        {
            World.Tick(0.05f);
        }
    }

    [Fact]
    public void Wav_lengths_come_from_the_header_and_damaged_files_have_none()
    {
        Assert.Equal(0.5f, new AudioClip("a", ".wav", Wav(22050, 1, 16, 22050)).length, 3);
        Assert.Equal(0.25f, new AudioClip("b", ".wav", Wav(44100, 2, 16, 44100)).length, 3);

        // a header that claims more than the file holds plays what is there
        Assert.Equal(0.5f, new AudioClip("c", ".wav", Wav(22050, 1, 16, 22050, declared: int.MaxValue)).length, 3);

        var good = Wav(22050, 1, 16, 100);
        Assert.Equal(0f, new AudioClip("d", ".wav", good[..20]).length);
        Assert.Equal(0f, new AudioClip("e", ".ogg", "OggS0000"u8.ToArray()).length);
        Assert.Equal(0f, new AudioClip("f", ".wav", Array.Empty<byte>()).length);
        // A rate of 0 makes the bytes per second 0, and the length has to be 0 instead of the
        // result of a division by zero.
        Assert.Equal(0f, new AudioClip("g", ".wav", Wav(0, 1, 16, 100)).length);
    }

    [Fact]
    public void Without_a_device_the_source_keeps_its_logical_state()
    {
        var go = new GameObject("S");
        var s = go.AddComponent<AudioSource>();
        s.Play();
        Assert.False(s.isPlaying); // no clip: nothing

        s.clip = new AudioClip("half", ".wav", Wav(22050, 1, 16, 22050));
        s.Play();
        Assert.True(s.isPlaying);
        Tick(0.3f);
        Assert.Equal(0.3f, s.time, 3);
        Tick(0.3f);
        Assert.False(s.isPlaying);

        s.loop = true;
        s.Play();
        Tick(0.6f);
        Assert.True(s.isPlaying);
        // 0.6 seconds into a half-second clip, the loop has wrapped once and stands at 0.1.
        Assert.Equal(0.1f, s.time, 3);

        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0, s.time);

        s.volume = 7;
        Assert.Equal(1, s.volume);
    }

    [Fact]
    public void Music_keeps_playing_while_the_game_is_paused()
    {
        var s = new GameObject("S").AddComponent<AudioSource>();
        s.clip = new AudioClip("half", ".wav", Wav(22050, 1, 16, 22050));
        s.Play();
        Time.timeScale = 0;
        try
        {
            Tick(0.2f);
            Assert.Equal(0.2f, s.time, 3);
        }
        finally
        {
            // The time scale is static and would stay at 0 for later tests if a failed check
            // skipped this.
            Time.timeScale = 1;
        }
    }
}
