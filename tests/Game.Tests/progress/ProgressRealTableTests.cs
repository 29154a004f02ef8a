/*
 * Checks the progression modules against the game's real tables, so a change of balance data can
 * fail here without any change of code. Expected values are mostly computed from the same rows the
 * modules read: costs, goals and rewards are parsed from their id_amount strings and compared with
 * what the modules charge or pay. A few facts are fixed in the tests, such as six classes, three
 * grades and the box times.
 */
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;

namespace MergeDefense.Game.Tests.progress;

/// <summary>The progression rules over the game's own tables: what a player meets in the shipped balance.</summary>
public sealed class ProgressRealTableTests : ProgressTest
{
    public ProgressRealTableTests()
        : base(WorldTables.Real)
    {
    }

    private static JsonModule Tables => JsonModule.Instance;

    [Fact]
    public void Every_class_has_its_rows_and_its_attack_follows_the_table()
    {
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, w.Soldiers.listSoldierInfo.Select(c => c.id));
        foreach (var c in w.Soldiers.listSoldierInfo)
        {
            Assert.NotNull(c.json);
            Assert.Equal(1, c.jsonRole!.gradeLevel);
            Assert.Equal(c.json.add_lv1money, c.GetAddMoney());

            var role = new RoleInfo();
            role.Init(-1, c, 3);
            // Level 3 is two levels above the first, so the level-one attack is multiplied by the
            // coefficient twice.
            Assert.Equal(c.json.lv1_att * c.json.att_coe * c.json.att_coe, role.att, 3);
            Assert.Equal(c.json.att_radius, role.attRadius);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Two_grade_ups_pay_exactly_the_table_costs_and_the_third_grade_is_the_last(int classId)
    {
        var c = w.Soldiers.GetSoldierInfoById(classId)!;
        foreach (int grade in new[] { 1, 2 })
        {
            // Read before the grade-up, because jsonRole moves on to the row of the new grade.
            string cost = c.jsonRole!.gradeUpUseItem;
            // Without the items the grade-up must be refused; after exactly the listed amounts are
            // given it succeeds and leaves zero of each.
            Assert.False(w.Soldiers.GradeUpByGold(classId));
            foreach (var entry in cost.Split('|'))
            {
                var pair = entry.Split('_').Select(int.Parse).ToArray();
                w.Give(pair[0], pair[1]);
            }

            Assert.True(w.Soldiers.GradeUpByGold(classId), "grade " + grade + " with " + cost);
            Assert.Equal(grade + 1, c.gradeLevel);
            Assert.All(cost.Split('|'), e => Assert.Equal(0, w.ItemNum(int.Parse(e.Split('_')[0]))));
        }

        Assert.Equal(3, c.jsonRole!.gradeLevel);
        Assert.False(w.Soldiers.GradeUpByGold(classId));
    }

    [Fact]
    public void Every_advancement_level_from_0_to_15_has_a_row_and_a_price()
    {
        for (int id = 1; id <= 7; id++)
        {
            // The top level is included, so its row needs a positive price as well.
            for (int level = 0; level <= w.Adv.maxLevel; level++)
            {
                var info = new AdvInfo();
                info.Init(id, level);
                Assert.True(info.json != null, "advancement " + id + " level " + level);
                Assert.True(info.GetLevelUpMoney() > 0);
            }
        }
    }

    [Fact]
    public void Completing_an_advancement_opens_the_rows_that_name_it()
    {
        // ToList fixes the set now; a lazy query would run again after the level-ups and leave
        // nothing to count as newly opened.
        var openAtStart = Tables.listArcherAdvInfoJson.Where(r => w.Adv.IsUnlockAdv(r.id)).Select(r => r.id).ToList();
        Assert.All(Tables.listArcherAdvInfoJson.Where(r => !openAtStart.Contains(r.id)), r => Assert.NotEqual("0", r.condition));
        Assert.False(w.Adv.IsUnlockArms());

        w.Give(1, 1_000_000);
        while (w.Adv.GetAdvInfoById(1)!.level < 5)
        {
            // The assertion also ends the loop if a level-up is refused, for example when the gold
            // runs out.
            Assert.True(w.Adv.LevelUpByGold(1));
        }

        Assert.True(w.Adv.IsUnlockArms());
        var opened = Tables.listArcherAdvInfoJson.Where(r => w.Adv.IsUnlockAdv(r.id)).Select(r => r.id).Except(openAtStart);
        // A condition lists advancement ids joined by '_', and each newly opened row must name
        // advancement 1.
        Assert.All(opened, id => Assert.Contains("1", Tables.GetArcherAdvInfoJsonItemById(id)!.condition.Split('_')));
    }

    [Fact]
    public void Each_counted_mission_type_completes_and_pays_its_table_reward()
    {
        var types = new[] { MissionType.BuyRole, MissionType.MakeUpRole, MissionType.AttUpRole, MissionType.OpenOnlineBox, MissionType.KillEnemy, MissionType.AutoMakeUp, MissionType.DoubleAtt };
        Assert.All(types, t => Assert.Contains(Tables.listMissionInfoJson, r => r.type == (int)t));

        foreach (var t in types)
        {
            // Several missions can share a type; the largest goal completes them all, since
            // smaller goals clip the count.
            int goal = Tables.listMissionInfoJson.Where(r => r.type == (int)t).Max(r => r.num_finish);
            w.Missions.ChangeMissionInfo(t, goal);
        }

        int gold = 0;
        foreach (var m in w.Missions.listMissionInfo)
        {
            Assert.Equal((m.json!.num_finish, 2), (m.num, m.state));
            Assert.True(w.Missions.RewardMission(m));
            // Sums the entries of item 1, the gold; rewards in other items are left out because
            // the comparison is with w.Gold.
            gold += m.json.listReward.Split('|').Select(e => e.Split('_')).Where(p => p[0] == "1").Sum(p => int.Parse(p[1]));
        }

        Assert.Equal(gold, w.Gold);
        w.Missions.UpdateInfoByNewDay();
        Assert.All(w.Missions.listMissionInfo, m => Assert.Equal((0, 1), (m.num, m.state)));
    }

    [Fact]
    public void The_online_boxes_open_after_one_three_five_ten_fifteen_and_thirty_minutes_then_wait_for_the_next_day()
    {
        var minutes = new List<int>();
        while (!w.Box.IsRewardAll())
        {
            int seconds = w.Box.curInfo.diffTime;
            minutes.Add(seconds / 60);
            // The half second past the countdown makes sure that the last tick has run before the
            // claim.
            w.Step(seconds + 0.5f);
            Assert.True(w.Box.RewardBox());
        }

        Assert.Equal(new[] { 1, 3, 5, 10, 15, 30 }, minutes);
        Assert.False(w.Box.RewardBox());
        // Entries starting with "1_" are gold, and e[2..] cuts that prefix to leave the amount.
        Assert.Equal(Tables.listOnlineBoxInfoJson.Sum(r => r.listRewardInfo.Split('|').Where(e => e.StartsWith("1_", StringComparison.Ordinal)).Sum(e => int.Parse(e[2..]))), w.Gold);

        w.Box.UpdateInfoByNewDay();
        Assert.Equal((1, 60), (w.Box.curInfo.id, w.Box.curInfo.diffTime));
    }
}
