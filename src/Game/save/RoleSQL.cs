using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.progress;

namespace MergeDefense.save;

/// <summary>Reads the roster at start-up, one key per occupied slot, and writes the changed slots on each save pass.</summary>
public class RoleSQL : Singleton<RoleSQL>
{
    public const string key = "keyRole";

    /// <summary>Slot ids changed since the last save, each once.</summary>
    public List<int> listChangeId = new();

    /// <summary>True for the ids the store keeps: the bench side 0 to 49 and the towns 100 to 199.</summary>
    public static bool IsSlotId(int id) => (id >= 0 && id <= 49) || (id >= 100 && id <= 199);

    /// <summary>
    /// The saved roster in slot id order. A record that cannot be read, that names another slot than its key, or
    /// whose class does not exist is dropped: its slot starts empty and is queued to be written so.
    /// </summary>
    public List<RoleInfo> GetLocalInfo()
    {
        var list = new List<RoleInfo>();
        for (int id = 0; id <= 199; id++)
        {
            if (!IsSlotId(id))
            {
                continue;
            }

            string k = StoreKey.Of(key, id);
            string value = PlayerPrefsModule.Instance.GetValue(k);
            if (string.IsNullOrEmpty(value))
            {
                continue;
            }

            var info = new RoleInfo();
            info.StringToInfo(value);
            if (info.soldierInfo == null || info.id != id)
            {
                Log.Error("Error, 存档记录有误，已移除该士兵, key = " + k + ", value = " + StoreLog.Excerpt(value));

                // the next save pass writes the slot empty, so the damage is reported once
                SetChangeId(id);
                continue;
            }

            // a record read past junk is written back clean, so the damage is reported once
            if (!RecordText.SameSegments(value, info.InfoToString()))
            {
                SetChangeId(id);
            }

            list.Add(info);
        }

        return list;
    }

    /// <summary>Notes a changed slot.</summary>
    public void SetChangeId(int id)
    {
        // an id outside the slots would write a key nobody reads
        if (!IsSlotId(id) || listChangeId.Contains(id))
        {
            return;
        }

        listChangeId.Add(id);
    }

    /// <summary>Writes each queued slot, last queued first; a slot nobody stands on is written empty.</summary>
    public void SetLocalInfo()
    {
        for (int i = listChangeId.Count - 1; i >= 0; i--)
        {
            int id = listChangeId[i];
            var info = RoleModule.Instance.GetRoleInfoById(id);
            PlayerPrefsModule.Instance.SetValue(StoreKey.Of(key, id), info == null ? string.Empty : info.InfoToString());
            listChangeId.RemoveAt(i);
        }
    }
}
