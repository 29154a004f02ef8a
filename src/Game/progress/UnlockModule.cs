using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>Features that open with the highest level reached, and their announcements.</summary>
public class UnlockModule : Singleton<UnlockModule>
{
    /// <summary>The next row still to be announced, or none.</summary>
    public UnlockInfoJsonItem? nextJson;

    /// <summary>Finds the first feature to announce (loading stage 2).</summary>
    public void Init()
    {
    }

    /// <summary>Finds the next row above the highest level reached and broadcasts <see cref="EventListenerType.Unlock_Change"/>.</summary>
    public void GetNextJson()
    {
    }

    /// <summary>Announces the next feature once its level is reached (at most one per level event).</summary>
    public void OnUpdateLevel()
    {
    }

    /// <summary>Whether the feature is still locked; with <paramref name="showTips"/> the player is told at which level it opens.</summary>
    public bool IsLock(int id, bool showTips) => false;
}
