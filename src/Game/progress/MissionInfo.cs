using System.Globalization;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.save;

namespace MergeDefense.progress;

/// <summary>One daily mission: progress toward its goal and its state (1 in progress, 2 reward waiting, 3 rewarded).</summary>
public class MissionInfo
{
    public int id = -1;

    /// <summary>Category number; stored, not used for counting.</summary>
    public int missionType = 3;

    public int num;

    /// <summary>1 in progress, 2 complete with the reward waiting, 3 rewarded; 0 when read without a state.</summary>
    public int state;

    public MissionInfoJsonItem? json;

    public void Init(int id, int missionType)
    {
        this.id = id;
        this.missionType = missionType;
        json = LookUp(id);
        num = 0;
        state = 1;
    }

    public void Reset()
    {
        num = 0;
        state = 1;
    }

    /// <summary>Sets one field from its saved text; a value that is not a whole number throws <see cref="FormatException"/>.</summary>
    public void SetByKeyValue(string key, string value)
    {
        switch (key)
        {
            case "id":
                id = ParseInt(value);
                json = LookUp(id);
                break;
            case "missionType":
                missionType = ParseInt(value);
                break;
            case "num":
                num = ParseInt(value);
                break;
            case "state":
                state = ParseInt(value);
                break;
        }
    }

    public string InfoToString()
    {
        var c = CultureInfo.InvariantCulture;
        return string.Format(c, "id:{0}#", id) + string.Format(c, "missionType:{0}#", missionType)
            + string.Format(c, "num:{0}#", num) + string.Format(c, "state:{0}", state);
    }

    /// <summary>Reads a saved mission; false when the reading stopped (the fields read before keep their values).</summary>
    public bool StringToInfo(string value)
    {
        bool logged = false;
        foreach (var segment in Common.StringToListString(value, '#'))
        {
            if (segment.Length == 0)
            {
                // one line per record, however many segments are empty
                if (!logged)
                {
                    Log.Error("Error, MissionItemInfo读数据有误，value = " + StoreLog.Excerpt(value));
                    logged = true;
                }

                continue;
            }

            var parts = Common.StringToListString(segment, ':');
            try
            {
                if (parts.Count < 2)
                {
                    throw new FormatException("no value");
                }

                SetByKeyValue(parts[0], parts[1]);
            }
            catch (FormatException)
            {
                Log.Error("Error, MissionItemInfo读数据有误, value = " + StoreLog.Excerpt(value));
                return false;
            }
        }

        return true;
    }

    private static int ParseInt(string value) => int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static MissionInfoJsonItem? LookUp(int id) => JsonModule.HasInstance ? JsonModule.Instance.GetMissionInfoJsonItemById(id) : null;
}
