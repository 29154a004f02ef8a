using System.Globalization;
using MergeDefense.Engine.Audio;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Particles;
using MergeDefense.Engine.Platform;
using MergeDefense.save;

namespace MergeDefense.core;

/// <summary>
/// The music and sound volumes, 0 to 100, saved in the preference store ("volumeMusic", "volumeSound") beside the
/// on/off switches, which keep their meaning. A saved value that is not a whole number from 0 to 100 falls back to
/// full volume with a log line.
/// </summary>
public static class VolumeSettings
{
    /// <summary>The preference key of the music volume.</summary>
    public const string MusicKey = "volumeMusic";

    /// <summary>The preference key of the sound volume.</summary>
    public const string SoundKey = "volumeSound";

    /// <summary>The volume when nothing (or nothing usable) is saved.</summary>
    public const int Default = 100;

    /// <summary>The music volume, 0 to 100.</summary>
    public static int Music
    {
        get => S.Music;
        private set => S.Music = value;
    }

    /// <summary>The sound volume, 0 to 100.</summary>
    public static int Sound
    {
        get => S.Sound;
        private set => S.Sound = value;
    }

    private static VolumeState S => EngineContext.Current.GetOrCreate<VolumeState>();

    /// <summary>Reads both volumes from the store and applies them.</summary>
    public static void Load()
    {
        Music = Read(MusicKey);
        Sound = Read(SoundKey);
        Apply();
    }

    /// <summary>Sets and saves the music volume.</summary>
    public static void SetMusic(int value)
    {
        Music = Math.Clamp(value, 0, 100);
        Save(MusicKey, Music);
    }

    /// <summary>Sets and saves the sound volume.</summary>
    public static void SetSound(int value)
    {
        Sound = Math.Clamp(value, 0, 100);
        Save(SoundKey, Sound);
    }

    private static void Apply()
    {
        AudioSource.SetGroupVolume(AudioSource.MusicGroup, Music / 100f);
        AudioSource.SetGroupVolume(AudioSource.SoundGroup, Sound / 100f);
    }

    private static void Save(string key, int value)
    {
        if (PlayerPrefs.HasStore)
        {
            PlayerPrefs.SetString(key, value.ToString(CultureInfo.InvariantCulture));
        }

        Apply();
    }

    private static int Read(string key)
    {
        string s = PlayerPrefs.HasStore ? PlayerPrefs.GetString(key) : string.Empty;
        if (s.Length == 0)
        {
            return Default;
        }

        if (int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v is >= 0 and <= 100)
        {
            return v;
        }

        StoreLog.LogReset(key, s);
        return Default;
    }
}

/// <summary>
/// "Fewer effects" ("fewerEffects" = "1" or "0", off by default): particles are emitted at a third. The battle has no
/// screen shake to turn off. A saved value other than "0" or "1" falls back to off with a log line.
/// </summary>
public static class EffectSettings
{
    /// <summary>The preference key.</summary>
    public const string Key = "fewerEffects";

    /// <summary>The share of particles while on.</summary>
    public const float FewerShare = 0.34f;

    private static ref bool fewer => ref EngineContext.Current.GetOrCreate<EffectState>().Fewer;

    /// <summary>True while effects are reduced.</summary>
    public static bool FewerEffects
    {
        get => fewer;
        set
        {
            fewer = value;
            if (PlayerPrefs.HasStore)
            {
                PlayerPrefs.SetString(Key, value ? "1" : "0");
            }

            ParticleSystem.EmissionScale = value ? FewerShare : 1f;
        }
    }

    /// <summary>Reads the switch from the store and applies it.</summary>
    public static void Load()
    {
        string s = PlayerPrefs.HasStore ? PlayerPrefs.GetString(Key) : string.Empty;
        if (s.Length > 0 && s != "0" && s != "1")
        {
            StoreLog.LogReset(Key, s);
        }

        fewer = s == "1";
        ParticleSystem.EmissionScale = fewer ? FewerShare : 1f;
    }

}

/// <summary>Reads the saved volumes and effects once the store is open.</summary>
public class SettingsModule : Singleton<SettingsModule>
{
    /// <inheritdoc/>
    protected override void Start()
    {
        VolumeSettings.Load();
        EffectSettings.Load();
    }
}

/// <summary>The volumes of one run.</summary>
internal sealed class VolumeState
{
    internal int Music = VolumeSettings.Default;
    internal int Sound = VolumeSettings.Default;
}

/// <summary>The effects switch of one run.</summary>
internal sealed class EffectState
{
    internal bool Fewer;
}
