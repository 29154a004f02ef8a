using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>Created and initialised with the other modules at start-up.</summary>
public class UnlockModule : Singleton<UnlockModule>
{
    /// <summary>Loads the module's records (loading stage 2).</summary>
    public void Init()
    {
    }
}
