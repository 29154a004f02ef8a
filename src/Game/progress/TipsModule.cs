using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>Shows short tips one after another, at one tip every 0.7 s, and opens the reward screen.</summary>
public class TipsModule : Singleton<TipsModule>
{
    /// <summary>Tips waiting to be shown, oldest first.</summary>
    public List<string> listTipsString = new();

    /// <summary>True while the pause after a shown tip runs.</summary>
    public bool isWaiting;

    /// <summary>Seconds of the pause elapsed.</summary>
    public float curWaitTime;

    /// <summary>Period of the pacing timer.</summary>
    public float invokeUpdateTime = 0.1f;

    /// <summary>Nothing to load.</summary>
    public void Init()
    {
    }

    /// <summary>Queues a tip; it shows on a later timer step.</summary>
    public void AddTips(string s)
    {
        listTipsString.Add(s);
    }

    /// <summary>Shows the oldest queued tip and starts the pause.</summary>
    public void ShowTipsUI()
    {
    }

    /// <summary>The pacing step, every 0.1 s.</summary>
    public void InvokeShowTips()
    {
    }

    /// <summary>Opens the reward screen with item entries "id_amount".</summary>
    public void ShowUIReward(List<string> listStr)
    {
    }
}
