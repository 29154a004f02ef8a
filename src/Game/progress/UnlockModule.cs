using System.Globalization;
using MergeDefense.assets;
using MergeDefense.boot;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.save;

namespace MergeDefense.progress;

/// <summary>Features that open with the highest level reached, and their announcements.</summary>
public class UnlockModule : Singleton<UnlockModule>
{
    /// <summary>The next row still to be announced, or none.</summary>
    public UnlockInfoJsonItem? nextJson;

    /// <summary>Preference key of the id of the row announced last, so a pending announcement outlives a restart.</summary>
    public const string AnnouncedKey = "unlock_announced";

    // the row announced last; the next announcement is the row after it
    private UnlockInfoJsonItem? announced;

    /// <summary>Finds the first feature to announce (loading stage 2).</summary>
    public void Init()
    {
        announced = LoadAnnounced();
        GetNextJson();
    }

    /// <inheritdoc/>
    protected override void OnEnable() => EventCenter.AddListener(EventListenerType.UpdateLevel, OnUpdateLevel);

    /// <inheritdoc/>
    protected override void OnDisable() => EventCenter.RemoveListener(EventListenerType.UpdateLevel, OnUpdateLevel);

    /// <summary>
    /// Finds the next row to announce and broadcasts <see cref="EventListenerType.Unlock_Change"/>: after an
    /// announcement the row that follows it in level order, so features passed in one jump (or sharing a level) are
    /// announced one per later level event instead of never; otherwise the first row above the highest level reached.
    /// Rows are taken in rising level order even if the table is not kept so (ties keep table order).
    /// </summary>
    public void GetNextJson()
    {
        var rows = JsonModule.Instance.listUnlockInfoJson.OrderBy(r => r.level).ToList();
        int m = MaxLevel();
        nextJson = null;
        int after = announced == null ? -1 : rows.IndexOf(announced);
        if (after >= 0)
        {
            nextJson = after + 1 < rows.Count ? rows[after + 1] : null;
        }
        else
        {
            nextJson = rows.FirstOrDefault(r => r.level > m);
        }

        EventCenter.BroadCast(EventListenerType.Unlock_Change);
    }

    /// <summary>Announces the next feature once its level is reached (at most one per level event).</summary>
    public void OnUpdateLevel()
    {
        var json = nextJson;
        if (json == null || MaxLevel() < json.level)
        {
            return;
        }

        announced = json;
        if (PlayerPrefsModule.HasInstance)
        {
            PlayerPrefsModule.Instance.SetValue(AnnouncedKey, json.id.ToString(CultureInfo.InvariantCulture));
        }

        if (AudioModule.HasInstance)
        {
            AudioModule.Instance.PlaySound(SoundType.Unlock);
        }

        ShowConfirm(string.Format(CultureInfo.InvariantCulture, "{0}解锁\n{1}", json.unlockName, json.des));
        GetNextJson();
    }

    /// <summary>
    /// Whether the feature is still locked; with <paramref name="showTips"/> a locked feature tells the player the
    /// level that opens it. An id the table lacks is open.
    /// </summary>
    public bool IsLock(int id, bool showTips)
    {
        UnlockInfoJsonItem? row = null;
        foreach (var r in JsonModule.Instance.listUnlockInfoJson)
        {
            if (r.id == id)
            {
                row = r;
                break;
            }
        }

        if (row == null)
        {
            return false;
        }

        bool locked = MaxLevel() < row.level;
        if (locked && showTips)
        {
            ShowConfirm(string.Format(CultureInfo.InvariantCulture, "{0}\n第{1}关解锁", row.unlockName, row.level));
        }

        return locked;
    }

    private static UnlockInfoJsonItem? LoadAnnounced()
    {
        if (!PlayerPrefsModule.HasInstance)
        {
            return null;
        }

        string value = PlayerPrefsModule.Instance.GetValue(AnnouncedKey);
        if (string.IsNullOrEmpty(value))
        {
            return null;
        }

        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
        {
            foreach (var r in JsonModule.Instance.listUnlockInfoJson)
            {
                if (r.id == id)
                {
                    return r;
                }
            }
        }

        // a damaged record or a row the table dropped: fall back to the best level reached, and forget the record so
        // the next start does not report it again
        Log.Error("Error, UnlockModule读数据有误，" + AnnouncedKey + " = " + StoreLog.Excerpt(value));
        PlayerPrefsModule.Instance.SetValue(AnnouncedKey, string.Empty);
        return null;
    }

    private static int MaxLevel() => GameModule.HasInstance ? GameModule.Instance.userInfo.maxLevel : 1;

    private static void ShowConfirm(string text)
    {
        if (PoolModule.HasInstance)
        {
            PoolModule.Instance.ShowUIConfirm(text, null);
        }
    }
}
