using MergeDefense.Engine.Audio;
using MergeDefense.Engine.Core;
using Raylib_cs;

namespace MergeDefense.Engine.Backend.Audio;

/// <summary>
/// The one sound device, opened on the first clip played while a window is open (the headless host never opens it).
/// Without a sound card opening fails quietly once and the game runs silent; sources keep their logical state.
/// </summary>
internal static class AudioDevice
{
    private static readonly List<AudioVoice> Voices = new();
    private static bool triedOpen;

    /// <summary>True once the device is open and working.</summary>
    public static bool IsReady { get; private set; }

    /// <summary>A voice that plays <paramref name="clip"/> on the device, or none when there is no device or the clip cannot be decoded.</summary>
    public static AudioVoice? CreateVoice(AudioClip clip)
    {
        if (!TryOpen())
        {
            return null;
        }

        var voice = AudioVoice.Load(clip);
        if (voice == null)
        {
            Log.Error("音频无法解码: " + clip.name);
            return null;
        }

        Voices.Add(voice);
        return voice;
    }

    /// <summary>Forgets a voice that has been unloaded.</summary>
    internal static void Forget(AudioVoice voice) => Voices.Remove(voice);

    private static bool TryOpen()
    {
        if (IsReady)
        {
            return true;
        }

        // a clip played while the start scene builds on a worker waits for the window's thread, as before the window
        if (triedOpen || !WindowHost.IsWindowOpen || !WindowHost.OnWindowThread)
        {
            return false;
        }

        triedOpen = true;
        try
        {
            Raylib.InitAudioDevice();
            IsReady = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            IsReady = false;
        }

        if (!IsReady)
        {
            Log.Info("没有可用的音频设备，游戏静音运行");
            return false;
        }

        Application.Quitting += Close;
        return true;
    }

    private static void Close()
    {
        Application.Quitting -= Close;
        foreach (var v in Voices.ToArray())
        {
            v.Dispose();
        }

        Voices.Clear();
        if (IsReady)
        {
            Raylib.CloseAudioDevice();
            IsReady = false;
        }
    }
}
