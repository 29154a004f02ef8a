/*
 * Fills the lists of a `JsonModule` for tests, from small hand-made rows or from the JSON tables
 * in the repository. `Fill` writes its rows in place, while `FillReal` goes through `Read`, which
 * locates the folder with `RepoRoot` and parses one file per list. Both assign new lists instead
 * of adding to the old ones, so calling one after the other does not mix rows. `Fill` leaves the
 * enemy list as it was; `FillReal` sets it.
 */
using MergeDefense;

namespace MergeDefense.Tests;

/// <summary>Small tables with round numbers for the economy rules, and the real tables read from content/json.</summary>
internal static class EconomyTables
{
    /// <summary>A material that does not stack: every gain makes an entry of its own.</summary>
    public const int Loose = 30001;

    /// <summary>
    /// Rows are created anew on each call, so a test that changes one does not affect the next
    /// fill.
    /// </summary>
    public static void Fill(JsonModule j)
    {
        j.listItemInfoJson = new List<ItemInfoJsonItem>
        {
            new() { id = 1, itemType = 1, stack = 1, name = "金币" },
            new() { id = 2, itemType = 1, stack = 1, name = "钻石" },
            new() { id = 20111, itemType = 2, stack = 1, name = "攻击材料" },
            new() { id = 20112, itemType = 2, stack = 1, name = "进阶材料" },
            new() { id = Loose, itemType = 2, stack = 0, name = "散件" },
        };

        // 1 and 2 grow by half per level and stop at 3; 3 adds 40 a level with no ceiling; the rest are plain
        j.listStudioInfoJson = new List<StudioInfoJsonItem>
        {
            new() { id = 1, lv1_num = 2, num_coe = 1, maxLevel = 3, lv1_money = 100, money_coe = "2_1.5" },
            new() { id = 2, lv1_num = 2, num_coe = 1, maxLevel = 3, lv1_money = 100, money_coe = "2_1.5" },
            new() { id = 3, lv1_num = 10, num_coe = 5, maxLevel = -1, lv1_money = 100, money_coe = "1_40" },
            new() { id = 4, lv1_num = 5, num_coe = 5, maxLevel = -1, lv1_money = 100, money_coe = "1_10" },
            new() { id = 5, lv1_num = 1, num_coe = 1, maxLevel = -1, lv1_money = 100, money_coe = "1_10" },
            new() { id = 6, lv1_num = 1, num_coe = 1, maxLevel = 6, lv1_money = 100, money_coe = "1_10" },
            new() { id = 7, lv1_num = 30, num_coe = 10, maxLevel = -1, lv1_money = 100, money_coe = "1_10" },
            new() { id = 8, lv1_num = 30, num_coe = 10, maxLevel = -1, lv1_money = 100, money_coe = "1_10" },
        };

        // Rows stand in order of level (3, 5, 8) and not of id, so the first row has id 6. Code
        // that takes a row by position sees that order.
        j.listUnlockInfoJson = new List<UnlockInfoJsonItem>
        {
            new() { id = 6, unlockName = "每日任务", des = "领取奖励", level = 3 },
            new() { id = 4, unlockName = "进阶", des = "提升攻击", level = 5 },
            new() { id = 5, unlockName = "工作室", des = "永久加成", level = 8 },
        };

        // Ids combine type and level, as in 21 for type 2 at level 1. The last row departs from
        // this: type 3 at level 2 has id -1, which gives tests a level whose id is not a positive
        // number.
        j.listRoleModelInfoJson = new List<RoleModelInfoJsonItem>
        {
            new() { id = 11, role_type = 1, level = 1 },
            new() { id = 12, role_type = 1, level = 2 },
            new() { id = 21, role_type = 2, level = 1 },
            new() { id = 22, role_type = 2, level = 2 },
            new() { id = 31, role_type = 3, level = 1 },
            new() { id = -1, role_type = 3, level = 2 },
        };

        // One box and one mission keep limits that depend on the row count small: the first box is
        // also the last.
        j.listOnlineBoxInfoJson = new List<OnlineBoxInfoJsonItem> { new() { id = 1, time = 60, listRewardInfo = "1_100" } };
        j.listMissionInfoJson = new List<MissionInfoJsonItem> { new() { id = 1, type = 1, num_finish = 5, listReward = "1_50" } };
    }

    /// <summary>Fills every list from the tables in content/json, as the game reads them.</summary>
    public static void FillReal(JsonModule j)
    {
        j.listItemInfoJson = Read<ItemInfoJson>("ItemInfoJson").listItemInfoJson;
        j.listStudioInfoJson = Read<StudioInfoJson>("StudioInfoJson").listStudioInfoJson;
        j.listUnlockInfoJson = Read<UnlockInfoJson>("UnlockInfoJson").listUnlockInfoJson;
        j.listEnemyInfoJson = Read<EnemyInfoJson>("EnemyInfoJson").listEnemyInfoJson;
        j.listRoleModelInfoJson = Read<RoleModelInfoJson>("RoleModelInfoJson").listRoleModelInfoJson;
        j.listOnlineBoxInfoJson = Read<OnlineBoxInfoJson>("OnlineBoxInfoJson").listOnlineBoxInfoJson;
        // This name is all lower case, unlike the others, and must match the file exactly where
        // the file system tells case apart.
        j.listMissionInfoJson = Read<MissionInfoJson>("missioninfojson").listMissionInfoJson;
    }

    /// <summary>
    /// Never hands back null: a missing file throws from the read, and a parse that yields nothing
    /// throws here with the path, so a broken table shows up at once and not later as an empty
    /// list.
    /// </summary>
    private static T Read<T>(string name)
        where T : class
    {
        string path = Path.Combine(RepoRoot(), "content", "json", name + ".json");
        return TableReader.Parse<T>(File.ReadAllText(path)) ?? throw new InvalidOperationException("empty table " + path);
    }

    /// <summary>
    /// Tests run from a build output folder somewhere below the root, so this climbs parent by
    /// parent until a folder holds the solution file. Above the topmost folder `Parent` is null,
    /// which ends the loop and leads to the exception.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "MergeDefense.slnx")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new InvalidOperationException("no MergeDefense.slnx above " + AppContext.BaseDirectory);
    }
}
