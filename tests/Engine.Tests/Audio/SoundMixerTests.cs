using MergeDefense.Engine.Audio;

namespace MergeDefense.Engine.Tests.Audio;

public sealed class SoundMixerTests
{
    private static SoundMixer Mixer(params (string Name, SoundMixer.Rule Rule)[] rules)
    {
        var m = new SoundMixer();
        foreach (var (name, rule) in rules)
        {
            m.SetRule(name, rule);
        }

        return m;
    }

    [Fact]
    public void A_sound_gets_no_more_voices_than_its_limit_and_no_start_inside_its_gap()
    {
        var m = Mixer(("shot", new(3, 0.1f, 0.2f)));
        Assert.Equal(0.2f, m.Request("shot", 1f, 0.0));
        Assert.Equal(0f, m.Request("shot", 1f, 0.05));   // inside the gap
        Assert.Equal(0.2f, m.Request("shot", 1f, 0.12));
        Assert.Equal(0.2f, m.Request("shot", 1f, 0.24));
        Assert.Equal(3, m.Voices("shot", 0.3));
        Assert.Equal(0f, m.Request("shot", 1f, 0.4));    // three are playing

        // the first one ends at 1.0: a voice is free again
        Assert.Equal(0.2f, m.Request("shot", 1f, 1.0));
        Assert.Equal(3, m.Voices("shot", 1.0));
    }

    [Fact]
    public void The_voices_playing_together_never_add_up_past_the_headroom_and_a_crowded_mix_plays_a_newcomer_quieter()
    {
        var m = Mixer(("hit", new(50, 0f, 0.25f)), ("fanfare", new(1, 0f, 0.9f)));
        var gains = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            float g = m.Request("hit", 5f, i * 0.001);
            gains.Add(g);
            Assert.True(m.TotalGain(i * 0.001) <= m.Headroom + 1e-6f);
        }

        // four fit whole; what is left is too little to be worth a voice
        Assert.Equal(4, gains.Count(g => g > 0));
        Assert.Equal(0f, m.Request("fanfare", 1f, 0.1));

        // with room again the loud sound plays, quieter than its own volume when the room is short
        m.Headroom = 1.3f;
        Assert.Equal(0.3f, m.Request("fanfare", 1f, 0.2), 3);
        Assert.Equal(m.Headroom, m.TotalGain(0.2), 3);
        Assert.Equal(0f, m.TotalGain(10));
    }

    [Theory]
    [InlineData(0, -1f, 2f, 1, 0f, 1f)]
    [InlineData(5, 0.5f, 0.3f, 5, 0.5f, 0.3f)]
    public void Rules_are_kept_in_range(int voices, float gap, float volume, int wantVoices, float wantGap, float wantVolume)
    {
        var m = Mixer(("x", new(voices, gap, volume)));
        Assert.Equal(new SoundMixer.Rule(wantVoices, wantGap, wantVolume), m.RuleOf("x"));
        Assert.Equal(SoundMixer.DefaultRule, m.RuleOf("unknown"));
    }
}
