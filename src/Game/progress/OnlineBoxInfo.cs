using System.Globalization;
using MergeDefense.config;
using MergeDefense.Engine.Core;
using MergeDefense.save;

namespace MergeDefense.progress;

/// <summary>The current box of the daily online-reward chain and the seconds left before it opens.</summary>
public class OnlineBoxInfo
{
    /// <summary>Row id of the current box; above the row count once the chain is done.</summary>
    public int id = 1;

    /// <summary>A row exists for <see cref="id"/>.</summary>
    public bool canReward;

    public OnlineBoxInfoJsonItem? json;

    /// <summary>Seconds left before the box can be opened.</summary>
    public int diffTime;

    /// <summary>Sets the box; a new box starts with its full table time, a resumed one with <paramref name="diffTime"/>.</summary>
    public void Init(int id, int diffTime, bool isNew)
    {
        this.id = id;
        var rows = JsonModule.HasInstance ? JsonModule.Instance.listOnlineBoxInfoJson : new List<OnlineBoxInfoJsonItem>();
        json = rows.Count < id ? null : JsonModule.Instance.GetOnlineBoxInfoJsonItemById(id);
        if (json == null)
        {
            canReward = false;
            this.diffTime = 0;
            return;
        }

        canReward = true;
        this.diffTime = isNew ? json.time : diffTime;
    }

    public string InfoToString()
    {
        var c = CultureInfo.InvariantCulture;
        return string.Format(c, "id_{0}|", id) + string.Format(c, "diffTime_{0}", diffTime);
    }

    /// <summary>Reads the saved box; a text that cannot be read gives id 0, which has no row.</summary>
    public void StringToInfo(string value)
    {
        int readId = 1, readTime = 0;
        bool ok = RecordText.ReadInts(value, '|', '_', RecordText.ShortSegment.Stop, "Error, OnlineBoxInfo读数据有误，value = ", (key, n) =>
        {
            if (key == "id")
            {
                readId = n;
            }
            else if (key == "diffTime")
            {
                readTime = n;
            }
        });
        if (!ok)
        {
            Log.Error("Error, OnlineBoxInfo读数据有误, value = " + StoreLog.Excerpt(value));
            readId = 0;
        }

        Init(readId, readTime, false);
    }
}
