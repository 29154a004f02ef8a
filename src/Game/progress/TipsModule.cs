using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>Created and initialised with the other modules at start-up.</summary>
public class TipsModule : Singleton<TipsModule>
{
    /// <summary>Loads the module's records (loading stage 2).</summary>
    public void Init()
    {
    }

    /// <summary>Queues a short message for the player.</summary>
    public void AddTips(string str)
    {
        Log.Info(str);
    }
}
