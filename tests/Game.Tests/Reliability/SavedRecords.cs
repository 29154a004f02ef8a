/*
 * Pairs saved preference keys with texts in the form the game stores, and sweeps the loaded
 * records for values out of range. `All` builds the pairs partly from fixed entries and partly by
 * walking the loaded tables. `WithNumber` swaps one number in such a text, which gives a damaged
 * variant to store. `ReadAndCheck` then calls the readers and gathers one line per broken bound.
 * `All` and `ReadAndCheck` go through module singletons, so a game has to be booted before either
 * is called.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using MergeDefense.config;
using MergeDefense.progress;
using MergeDefense.save;

namespace MergeDefense.Game.Tests.Reliability;

/// <summary>
/// Every key the game saves, each with a sound text, and a check that reads every record back through the game's own
/// readers on a booted game and tells what came out of range.
/// </summary>
internal static partial class SavedRecords
{
    /// <summary>Longest log line a damaged record may cost.</summary>
    public const int MaxLineLength = 400;

    /// <summary>Every saved key of the booted game with a sound text for it.</summary>
    public static List<(string Key, string Sound)> All()
    {
        // The first unlock row supplies a real id for the announced key, so the unlock table must
        // hold at least one row or the indexing below throws.
        var c = CultureInfo.InvariantCulture;
        var keys = new List<(string, string)>
        {
            ("private_finish", "1"),
            (UnlockModule.AnnouncedKey, JsonModule.Instance.listUnlockInfoJson[0].id.ToString(c)),
            ("keyAdLimit", "day_20261224|2_1_100|3_0_0"),
            ("keyGuide", "isGuideSuccess_1|guideIndex_4"),
            ("keyOnlineBox", "id_2|diffTime_30"),
            ("idUser", "-1"),
            ("name", "玩家"),
            ("maxLevel", "5"),
            ("level", "4"),
            ("isOpenMusic", "True"),
            ("isOpenSound", "False"),
            ("buyArcherGold", "20"),
            ("buyMageGold", "25"),
            ("isNewUser", "0"),
            ("loginTime", "2026/12/24 10:11:12"),
            ("lastDayTime", "2026/12/24 10:11:12"),
        };
        // Ids count up from 1 and include the last, in step with the `id == i + 1` test in
        // `ReadAndCheck`.
        for (int id = 1; id <= AdvSQL.Instance.maxNum; id++)
        {
            keys.Add(($"keyAdv{id}", $"id_{id}|level_3"));
        }

        for (int id = 1; id <= JsonModule.Instance.listSoldierInfoJson.Count; id++)
        {
            keys.Add(($"keySoldier{id}", $"id:{id}#buyLevel:2#addAttPreLevel:3#gradeLevel:1"));
        }

        for (int id = 1; id <= JsonModule.Instance.listStudioInfoJson.Count; id++)
        {
            keys.Add(($"keyStudio{id}", $"id_{id}|level_2"));
        }

        // Items and missions take the id of the row itself, where the loops above count positions
        // from 1, so gaps in these ids do no harm.
        foreach (var row in JsonModule.Instance.listItemInfoJson)
        {
            keys.Add(($"keyItem{row.id}", $"id_{row.id}|num_50"));
        }

        foreach (var row in JsonModule.Instance.listMissionInfoJson)
        {
            keys.Add(($"keyMission{row.id}", $"id:{row.id}#missionType:3#num:1#state:1"));
        }

        // Slot numbers have holes, so `IsSlotId` decides which candidates get a record. The
        // soldier id cycles through 1 to 6: slot 5 gives 6, slot 6 gives 1 again.
        for (int slot = 0; slot <= 199; slot++)
        {
            if (RoleSQL.IsSlotId(slot))
            {
                keys.Add(($"keyRole{slot}", $"id_{slot}|soldierId_{(slot % 6) + 1}|level_2"));
            }
        }

        return keys;
    }

    /// <summary>The sound text with its <paramref name="index"/>-th whole number replaced by <paramref name="number"/>; none when it has fewer numbers.</summary>
    public static string? WithNumber(string sound, int index, string number)
    {
        // The index counts from zero in text order. In "id_2|diffTime_30", index 1 with "-5" gives
        // "id_2|diffTime_-5", and index 2 gives null, so a caller can count upward until null.
        var m = Numbers().Matches(sound);
        if (index >= m.Count)
        {
            return null;
        }

        // Cutting by position leaves equal numbers elsewhere alone: in "3_0_0", index 1 changes
        // the first zero and keeps the second.
        return sound[..m[index].Index] + number + sound[(m[index].Index + m[index].Length)..];
    }

    /// <summary>
    /// Reads every record through the game's readers, the way a start does, and returns what is out of range. The
    /// readers queue their mended records, which the next save pass writes.
    /// </summary>
    public static List<string> ReadAndCheck()
    {
        var bad = new List<string>();
        // Collects instead of asserting, so one pass reports all the broken records. The message
        // is built before the call, so `InfoToString` runs for sound records too.
        void Check(bool ok, string what)
        {
            if (!ok)
            {
                bad.Add(what);
            }
        }

        var user = UserSQL.Instance.GetLocalInfo();
        Check(user.level >= 1 && user.level <= UserInfo.LevelLimit, "level " + user.level);
        Check(user.maxLevel >= user.level && user.maxLevel <= UserInfo.LevelLimit, "maxLevel " + user.maxLevel);
        Check(user.buyArcherGold >= 1 && user.buyMageGold >= 1, "buy prices");

        var adv = AdvSQL.Instance.GetLocalInfo();
        for (int i = 0; i < adv.Count; i++)
        {
            Check(adv[i].id == i + 1 && adv[i].level >= 0 && adv[i].level <= AdvModule.Instance.maxLevel, $"adv {i + 1}: {adv[i].InfoToString()}");
        }

        var classes = SoldierSQL.Instance.GetLocalInfo();
        for (int i = 0; i < classes.Count; i++)
        {
            var s = classes[i];
            Check(s.id == i + 1 && s.buyLevel >= 1 && s.buyLevel <= RoleInfo.LevelLimit && s.addAttPreLevel >= 1
                && s.addAttPreLevel <= SoldierInfo.AttUpLimit && s.jsonRole != null, $"soldier {i + 1}: {s.InfoToString()}");
        }

        var studios = StudioSQL.Instance.GetLocalInfo();
        for (int i = 0; i < studios.Count; i++)
        {
            var s = studios[i];
            // A `maxLevel` of -1 means no ceiling, and a studio without a table row is held to the
            // lower bound alone. With a ceiling of 3, level 3 passes and level 4 is reported.
            Check(s.id == i + 1 && s.level >= 0 && (s.json == null || s.json.maxLevel == -1 || s.level <= s.json.maxLevel), $"studio {i + 1}: {s.InfoToString()}");
        }

        var rows = JsonModule.Instance.listItemInfoJson;
        var items = ItemSQL.Instance.GetLocalInfo();
        // Records and table rows are matched by position, so the reader must keep table order and
        // return no more records than there are rows. An id of -1 is accepted too. The amount must
        // come back from `ApplyCeiling` unchanged, which means it already lies within its ceiling.
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            Check((it.id == rows[i].id || it.id == -1) && it.num >= 0 && it.num == ItemInfo.ApplyCeiling(it.json, it.num), $"item {rows[i].id}: {it.InfoToString()}");
        }

        foreach (var m in MissionSQL.Instance.GetLocalInfo())
        {
            Check(m.json != null && m.state >= 0 && m.state <= 3 && m.num >= 0, $"mission: {m.InfoToString()}");
        }

        foreach (var r in RoleSQL.Instance.GetLocalInfo())
        {
            // The finite test matters because a damaged level could turn the attack into infinity
            // or NaN while the other fields still look sound.
            Check(RoleSQL.IsSlotId(r.id) && r.level >= 1 && r.level <= RoleInfo.LevelLimit && r.soldierInfo != null && float.IsFinite(r.att), $"role: {r.InfoToString()}");
        }

        var guide = GuideSQL.Instance.GetLocalInfo();
        // At the last index the guide must also be marked as done; below it either mark passes.
        Check(guide.guideIndex >= 0 && guide.guideIndex <= GuideInfo.LastIndex && (guide.guideIndex < GuideInfo.LastIndex || guide.isGuideSuccess == 1), "guide " + guide.InfoToString());

        var box = OnlineBoxSQL.Instance.GetLocalInfo();
        int boxes = JsonModule.Instance.listOnlineBoxInfoJson.Count;
        // The id may be one past the last box: with one row, 1 and 2 both pass. The waiting time
        // has an upper bound only while the box has a table row.
        Check(box.id >= 1 && box.id <= boxes + 1 && box.diffTime >= 0 && (box.json == null || box.diffTime <= box.json.time), "box " + box.InfoToString());

        // No bound is compared for these two, but an exception from either would still reach the
        // caller.
        AdLimitSQL.Instance.GetLocalInfo();
        UnlockModule.Instance.Init();
        return bad;
    }

    /// <summary>
    /// The minus sign belongs to the number, so "-1" is replaced as a whole. A decimal such as 1.5
    /// would count as two numbers.
    /// </summary>
    [GeneratedRegex("-?[0-9]+")]
    private static partial Regex Numbers();
}
