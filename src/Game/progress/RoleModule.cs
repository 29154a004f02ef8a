using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>Created and initialised with the other modules at start-up.</summary>
public class RoleModule : Singleton<RoleModule>
{
    /// <summary>Loads the module's records (loading stage 2).</summary>
    public void Init()
    {
    }

    /// <summary>Starts timers and derived data (loading stage 3).</summary>
    public void InitData()
    {
    }
}
