using System.Runtime.InteropServices;
using MergeDefense.Engine.Audio;
using Raylib_cs;

namespace MergeDefense.Engine.Backend.Audio;

/// <summary>
/// One clip streamed by the device. The stream reads its encoded file while it plays, so the bytes live in unmanaged
/// memory owned by the voice until it is disposed.
/// </summary>
internal sealed unsafe class AudioVoice : IDisposable
{
    private Music music;
    private IntPtr data;
    private bool disposed;

    private AudioVoice(Music music, IntPtr data)
    {
        this.music = music;
        this.data = data;
    }

    /// <summary>True while the stream plays.</summary>
    public bool IsPlaying => !disposed && Raylib.IsMusicStreamPlaying(music);

    /// <summary>Seconds played.</summary>
    public float TimePlayed => disposed ? 0f : Raylib.GetMusicTimePlayed(music);

    /// <summary>Decodes the clip's header and opens its stream; none when the device refuses it.</summary>
    public static AudioVoice? Load(AudioClip clip)
    {
        if (clip.Data.Length == 0)
        {
            return null;
        }

        IntPtr mem = Marshal.AllocHGlobal(clip.Data.Length);
        Marshal.Copy(clip.Data, 0, mem, clip.Data.Length);
        Music m;
        fixed (byte* type = System.Text.Encoding.ASCII.GetBytes(clip.FileType + "\0"))
        {
            m = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)mem, clip.Data.Length);
        }

        if (!Raylib.IsMusicValid(m))
        {
            Marshal.FreeHGlobal(mem);
            return null;
        }

        return new AudioVoice(m, mem);
    }

    /// <summary>Starts from the beginning.</summary>
    public void PlayFromStart()
    {
        if (disposed)
        {
            return;
        }

        Raylib.StopMusicStream(music);
        Raylib.PlayMusicStream(music);
    }

    /// <summary>Stops and rewinds.</summary>
    public void Stop()
    {
        if (!disposed)
        {
            Raylib.StopMusicStream(music);
        }
    }

    /// <summary>Feeds the stream; called once a frame while playing.</summary>
    public void Update()
    {
        if (!disposed)
        {
            Raylib.UpdateMusicStream(music);
        }
    }

    /// <summary>Whether the stream starts again at its end.</summary>
    public void SetLooping(bool loop)
    {
        music.Looping = loop;
    }

    /// <summary>Loudness from 0 to 1.</summary>
    public void SetVolume(float volume)
    {
        if (!disposed)
        {
            Raylib.SetMusicVolume(music, volume);
        }
    }

    /// <summary>Unloads the stream and frees its bytes.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (AudioDevice.IsReady)
        {
            Raylib.UnloadMusicStream(music);
        }

        Marshal.FreeHGlobal(data);
        data = IntPtr.Zero;
        AudioDevice.Forget(this);
    }
}
