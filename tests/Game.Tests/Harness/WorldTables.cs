using MergeDefense.config;

namespace MergeDefense.Game.Tests.Harness;

/// <summary>
/// Tables for a <see cref="ModuleWorld"/>: small ones with round numbers, so that the expected values of a rule can be
/// worked out by hand, and the game's own from content/json.
/// </summary>
internal static class WorldTables
{
    /// <summary>A material that does not stack: every gain makes an entry of its own (economy tables only).</summary>
    public const int Loose = 30001;

    /// <summary>Cost of raising any class from grade 1 to 2, and from 2 to 3; grade 3 has no next grade.</summary>
    public const string GradeUp1 = "1_100|20112_1";
    public const string GradeUp2 = "1_300|20112_2";

    /// <summary>The economy rules' tables: prices and ceilings of the studios, unlocks, models, one box and one mission.</summary>
    public static void Economy(JsonModule j)
    {
        j.listItemInfoJson = Items();
        j.listItemInfoJson.Add(new() { id = Loose, itemType = 2, stack = 0, name = "散件" });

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

        j.listUnlockInfoJson = new List<UnlockInfoJsonItem>
        {
            new() { id = 6, unlockName = "每日任务", des = "领取奖励", level = 3 },
            new() { id = 4, unlockName = "进阶", des = "提升攻击", level = 5 },
            new() { id = 5, unlockName = "工作室", des = "永久加成", level = 8 },
        };

        j.listRoleModelInfoJson = new List<RoleModelInfoJsonItem>
        {
            new() { id = 11, role_type = 1, level = 1 },
            new() { id = 12, role_type = 1, level = 2 },
            new() { id = 21, role_type = 2, level = 1 },
            new() { id = 22, role_type = 2, level = 2 },
            new() { id = 31, role_type = 3, level = 1 },
            new() { id = -1, role_type = 3, level = 2 },
        };

        j.listOnlineBoxInfoJson = OnlineBoxes().Take(1).ToList();
        j.listMissionInfoJson = Missions().Take(1).ToList();
    }

    /// <summary>The progression rules' tables: classes, grades, studio bonuses, missions, boxes and advancements.</summary>
    public static void Progress(JsonModule j)
    {
        j.listItemInfoJson = Items();

        // every class: 10 at level 1, doubled per level, +10 % per attack-up at 5 materials
        j.listSoldierInfoJson = Enumerable.Range(1, 6)
            .Select(id => new SoldierInfoJsonItem { id = id, lv1_att = 10, att_coe = 2, att_radius = 4 + id, add_attPre = 0.1f, add_lv1money = 5 })
            .ToList();
        j.listRoleInfoJson = Enumerable.Range(1, 6)
            .SelectMany(id => Enumerable.Range(1, 3).Select(g => new RoleInfoJsonItem
            {
                id = (id * 10) + g,
                id_soldier = id,
                gradeLevel = g,
                name = "兵" + id,
                gradeUpUseItem = g == 1 ? GradeUp1 : g == 2 ? GradeUp2 : string.Empty,
            }))
            .ToList();

        // studio n gives nothing at level 0 and n at level 1; prices are irrelevant here
        j.listStudioInfoJson = Enumerable.Range(1, 8)
            .Select(id => new StudioInfoJsonItem { id = id, lv1_num = id, num_coe = 1, maxLevel = -1, lv1_money = 100, money_coe = "1_50" })
            .ToList();

        j.listMissionInfoJson = Missions();
        j.listOnlineBoxInfoJson = OnlineBoxes();

        // advancement 1 runs over two rows (levels 0-5, then 6-15); 2 and 3 need earlier rows complete
        j.listArcherAdvInfoJson = new List<ArcherAdvInfoJsonItem>
        {
            new() { id = 1, id_adv = 1, adv_grade = 1, condition = "", beginLevel = 0, maxLevel = 5, lv1_num = 1, num_coe = 0.5f, lv1_money = 100, money_coe = 50 },
            new() { id = 2, id_adv = 1, adv_grade = 1, condition = "0_0", beginLevel = 5, maxLevel = 10, lv1_num = 4, num_coe = 1, lv1_money = 500, money_coe = 100 },
            new() { id = 3, id_adv = 2, adv_grade = 2, condition = "1", beginLevel = 0, maxLevel = 15, lv1_num = 1, num_coe = 1, lv1_money = 200, money_coe = 20 },
            new() { id = 4, id_adv = 3, adv_grade = 2, condition = "1_3", beginLevel = 0, maxLevel = 15, lv1_num = 1, num_coe = 1, lv1_money = 200, money_coe = 20 },
        };
    }

    /// <summary>Fills every list the modules of either kit read from the tables in content/json, as the game reads them.</summary>
    public static void Real(JsonModule j)
    {
        j.listItemInfoJson = Read<ItemInfoJson>("ItemInfoJson").listItemInfoJson;
        j.listStudioInfoJson = Read<StudioInfoJson>("StudioInfoJson").listStudioInfoJson;
        j.listUnlockInfoJson = Read<UnlockInfoJson>("UnlockInfoJson").listUnlockInfoJson;
        j.listEnemyInfoJson = Read<EnemyInfoJson>("EnemyInfoJson").listEnemyInfoJson;
        j.listRoleModelInfoJson = Read<RoleModelInfoJson>("RoleModelInfoJson").listRoleModelInfoJson;
        j.listOnlineBoxInfoJson = Read<OnlineBoxInfoJson>("OnlineBoxInfoJson").listOnlineBoxInfoJson;
        j.listMissionInfoJson = Read<MissionInfoJson>("missioninfojson").listMissionInfoJson;
        j.listSoldierInfoJson = Read<SoldierInfoJson>("SoldierInfoJson").listSoldierInfoJson;
        j.listRoleInfoJson = Read<RoleInfoJson>("RoleInfoJson").listRoleInfoJson;
        j.listArcherAdvInfoJson = Read<ArcherAdvInfoJson>("ArcherAdvInfoJson").listArcherAdvInfoJson;
    }

    private static List<ItemInfoJsonItem> Items() => new()
    {
        new() { id = 1, itemType = 1, stack = 1, name = "金币" },
        new() { id = 2, itemType = 1, stack = 1, name = "钻石" },
        new() { id = 20111, itemType = 2, stack = 1, name = "攻击材料" },
        new() { id = 20112, itemType = 2, stack = 1, name = "进阶材料" },
    };

    private static List<MissionInfoJsonItem> Missions() => new()
    {
        new() { id = 1, type = 1, num_finish = 5, listReward = "1_50" },
        new() { id = 2, type = 2, num_finish = 3, listReward = "2_5" },
        new() { id = 3, type = 2, num_finish = 10, listReward = "1_200|20111_2" },
        new() { id = 4, type = 3, num_finish = 1, listReward = "20111_1" },
        new() { id = 5, type = 5, num_finish = 2, listReward = "1_80" },
    };

    private static List<OnlineBoxInfoJsonItem> OnlineBoxes() => new()
    {
        new() { id = 1, time = 60, listRewardInfo = "1_100" },
        new() { id = 2, time = 180, listRewardInfo = "2_10|20111_1" },
        new() { id = 3, time = 300, listRewardInfo = "1_300" },
    };

    private static T Read<T>(string name)
        where T : class
    {
        string path = Path.Combine(RepoRoot(), "content", "json", name + ".json");
        return TableReader.Parse<T>(File.ReadAllText(path)) ?? throw new InvalidOperationException("empty table " + path);
    }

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
