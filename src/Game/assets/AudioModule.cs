using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>Plays the background music and the interface sounds.</summary>
public class AudioModule : Singleton<AudioModule>
{
    /// <summary>Prepares the sound sources (loading stage 2).</summary>
    public void Init()
    {
    }
}
