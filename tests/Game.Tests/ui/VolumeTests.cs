/*
 * Checks that the volume sliders and the fewer-effects switch take effect, are stored as
 * preferences, outlive a restart and fall back when the stored text is unusable. The constructor
 * boots a game for each test; the tests of damaged values close it and boot another from a copy of
 * the shared preferences with the bad entry added. Results are read both from the settings classes
 * and from the audio groups or the particle system, so a value that is stored but not applied
 * would be noticed.
 */
using System.Numerics;
using MergeDefense.boot;
using MergeDefense.core;
using MergeDefense.Engine.Audio;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Particles;
using MergeDefense.Engine.Platform;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.ui;

namespace MergeDefense.Game.Tests.ui;

/// <summary>The volume sliders: saved, restored, heard through the groups, and a damaged value falls back.</summary>
public sealed class VolumeTests : IDisposable
{
    private static readonly Dictionary<string, string> Player = new()
    {
        ["private_finish"] = "1",
        ["keyGuide"] = "guideIndex_4|isGuideSuccess_1",
        ["isNewUser"] = "0",
    };

    private GameHarness h;

    public VolumeTests() => h = Boot(Player);

    public void Dispose() => h.Dispose();

    private static GameHarness Boot(Dictionary<string, string> prefs) => GameHarness.BootLoaded(prefs);

    /// <summary>
    /// Looked up at each use, so the panel of the game running after a restart is the one found.
    /// </summary>
    private static UI_Setting Settings => GameObject.Find("Canvas")!.transform.Find("UI_Setting")!.GetComponent<UI_Setting>()!;

    [Fact]
    public void A_slider_dragged_sets_the_groups_volume_is_saved_and_comes_back()
    {
        h.Script("press ClickSetting");
        var bar = (RectTransform)Settings.sliderMusic!.transform;
        var r = bar.WorldRect;
        // A point 30% along the slider at half its height; the range of 27 to 33 below leaves room
        // for how the slider maps the pointer.
        var at = new Vector2(r.x + (r.width * 0.3f), r.y + (r.height / 2));
        h.Script("down " + FightPoints.Xy(at), "wait 0.1", "up " + FightPoints.Xy(at));

        Assert.InRange(VolumeSettings.Music, 27, 33);
        // Settings hold whole percents and the groups hold fractions, so 30 becomes 0.3. The sound
        // group must stay at 1.
        Assert.Equal(VolumeSettings.Music / 100f, AudioSource.GroupVolume(AudioSource.MusicGroup), 3);
        Assert.Equal(1f, AudioSource.GroupVolume(AudioSource.SoundGroup));
        Assert.Equal(VolumeSettings.Music + "%", Settings.transform.Find("NodePanel/SliderMusic/Value")!.GetComponent<Text>()!.text);

        Settings.sliderSound!.value = 0;
        Assert.Equal("0", PlayerPrefs.GetString(VolumeSettings.SoundKey));
        // The drag fixes the music value only within a range, so the exact number is kept to
        // compare after the restart.
        int music = VolumeSettings.Music;

        h.Restart();
        h.LoadToGame();
        Assert.Equal((music, 0), (VolumeSettings.Music, VolumeSettings.Sound));
        Assert.Equal(0f, AudioSource.GroupVolume(AudioSource.SoundGroup));
        h.Script("press ClickSetting");
        Assert.Equal((music, 0f), ((int)Settings.sliderMusic!.value, Settings.sliderSound!.value));

        // the switches keep their meaning beside the sliders
        Assert.True(GameModule.Instance.userInfo.isOpenMusic);
    }

    /// <summary>
    /// Text, a number above 100, one below zero and a fraction: four ways for a stored volume to be
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("150")]
    [InlineData("-5")]
    [InlineData("4.5")]
    [ExpectErrors("Error, 存档记录有误，已恢复默认值")]
    public void A_damaged_volume_falls_back_to_full_with_a_log_line(string bad)
    {
        h.Dispose();
        h = Boot(new Dictionary<string, string>(Player) { [VolumeSettings.MusicKey] = bad, [VolumeSettings.SoundKey] = "40" });
        // Only the damaged entry falls back, to 100; the valid 40 beside it is kept.
        Assert.Equal((100, 40), (VolumeSettings.Music, VolumeSettings.Sound));
        Assert.Equal(1, h.Log.Count("Error, 存档记录有误，已恢复默认值, key = volumeMusic, value = " + bad));
        Assert.Equal(0.4f, AudioSource.GroupVolume(AudioSource.SoundGroup), 3);
    }

    [Fact]
    [ExpectErrors("Error, 存档记录有误，已恢复默认值")]
    public void Fewer_effects_is_saved_thins_the_particles_and_a_damaged_value_falls_back_to_off()
    {
        h.Script("press ClickSetting", "press ClickFewerEffects");
        Assert.Equal(("1", EffectSettings.FewerShare), (PlayerPrefs.GetString(EffectSettings.Key), ParticleSystem.EmissionScale));
        h.Restart();
        h.LoadToGame();
        Assert.True(EffectSettings.FewerEffects);
        Assert.Equal(EffectSettings.FewerShare, ParticleSystem.EmissionScale);

        h.Dispose();
        h = Boot(new Dictionary<string, string>(Player) { [EffectSettings.Key] = "yes" });
        // Text that is not accepted counts as off, which puts the emission scale at its full 1.
        Assert.False(EffectSettings.FewerEffects);
        Assert.Equal(1f, ParticleSystem.EmissionScale);
        Assert.Equal(1, h.Log.Count("Error, 存档记录有误，已恢复默认值, key = fewerEffects, value = yes"));
    }
}
