using MergeDefense.assets;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.ui;

namespace MergeDefense.progress;

/// <summary>Shows short tips one after another, at one tip every 0.7 s, and opens the reward screen.</summary>
public class TipsModule : Singleton<TipsModule>
{
    /// <summary>Pause after a shown tip, in seconds; the pause ends on the first step that passes it.</summary>
    public const float PauseTime = 0.5f;

    /// <summary>Tips waiting to be shown, oldest first.</summary>
    public List<string> listTipsString = new();

    /// <summary>True while the pause after a shown tip runs.</summary>
    public bool isWaiting;

    /// <summary>Seconds of the pause elapsed.</summary>
    public float curWaitTime;

    /// <summary>Period of the pacing timer.</summary>
    public float invokeUpdateTime = 0.1f;

    /// <summary>What the reward screen offers the tips queue: it is filled with the item entries to show.</summary>
    public interface IRewardScreen
    {
        /// <summary>Shows one entry widget per item entry "id_amount".</summary>
        void Init(List<string> listStr);
    }

    /// <summary>Nothing to load.</summary>
    public void Init()
    {
    }

    /// <inheritdoc/>
    protected override void Start() => InvokeRepeating(InvokeShowTips, invokeUpdateTime, invokeUpdateTime);

    /// <summary>Queues a tip; it shows on a later timer step.</summary>
    public void AddTips(string s) => listTipsString.Add(s ?? string.Empty);

    /// <summary>Shows the oldest queued tip and starts the pause.</summary>
    public void ShowTipsUI()
    {
        if (listTipsString.Count == 0)
        {
            return;
        }

        string s = listTipsString[0];

        // the text leaves the queue even when no widget could be had, or every later step would retry it
        listTipsString.RemoveAt(0);
        isWaiting = true;
        curWaitTime = 0;
        var item = PoolModule.HasInstance ? PoolModule.Instance.ShowUI<Item_Tips>("Item_Tips") : null;
        item?.Init(s);
    }

    /// <summary>The pacing step, every 0.1 s: show the next tip, or count the pause.</summary>
    public void InvokeShowTips()
    {
        if (!isWaiting)
        {
            ShowTipsUI();
            return;
        }

        curWaitTime += invokeUpdateTime;
        if (curWaitTime > PauseTime)
        {
            isWaiting = false;
            curWaitTime = 0;
        }
    }

    /// <summary>Opens the reward screen with item entries "id_amount".</summary>
    public void ShowUIReward(List<string> listStr)
    {
        if (!PoolModule.HasInstance)
        {
            Log.Error("Error, 没有缓存池，无法打开UI_Reward");
            return;
        }

        var ui = PoolModule.Instance.ShowUI<IRewardScreen>("UI_Reward");
        ui?.Init(listStr);
    }
}
