using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>Created and initialised with the other modules at start-up.</summary>
public class MiniGameAdModule : Singleton<MiniGameAdModule>
{
    /// <summary>Prepares the module (loading stage 2).</summary>
    public void Init()
    {
    }
}
