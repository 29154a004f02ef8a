/*
 * Checks the soldier classes: their starting values, the buy level they take from studios, the two
 * kinds of paid upgrade, and how their saved records are read. Boot starts a world from given
 * saved keys, optionally after a callback has altered the tables, and Restart shows what survives
 * a reload. Attack ups are paid in one material, while grade ups are paid from a list of cost
 * entries that must all be affordable before anything is taken. A damaged table value refuses the
 * purchase, and a damaged record falls back to a fresh class.
 */
using MergeDefense.core;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;

namespace MergeDefense.Game.Tests.progress;

public sealed class SoldierModuleTests : ProgressTest
{
    [Fact]
    public void A_new_player_has_six_classes_of_two_types_at_their_first_grade()
    {
        var classes = w.Soldiers.listSoldierInfo;

        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, classes.Select(c => c.id));
        Assert.Equal(new[] { 0, 0, 0, 1, 1, 1 }, classes.Select(c => (int)c.type));
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, classes.Select(c => (int)c.attType));
        Assert.All(classes, c => Assert.Equal((1, 1, 1, 0f), (c.buyLevel, c.addAttPreLevel, c.gradeLevel, c.addAttPre)));
        // The role row is found by class id times 10 plus grade, so class 3 at grade 1 uses row 31
        // and at grade 2 row 32.
        Assert.All(classes, c => Assert.Equal(c.id * 10 + 1, c.jsonRole!.id));
        Assert.Equal(new[] { 1, 2, 3 }, w.Roles.listTeam[0].Select(c => c.id));
        Assert.Equal(new[] { 4, 5, 6 }, w.Roles.listTeam[1].Select(c => c.id));
    }

    [Fact]
    public void Buy_levels_come_from_studios_one_and_two_truncated_and_at_least_one()
    {
        Boot(new() { ["keyStudio1"] = "id_1|level_1" }, j =>
        {
            WorldTables.Progress(j);
            // A bonus of 3.9 must be cut to 3 and not rounded to 4.
            j.listStudioInfoJson[0].lv1_num = 3.9f;
        });

        // Studio 1 sets the three archer classes. Studio 2 hasn't been bought and gives 0, which
        // is lifted to 1 for the mages.
        Assert.Equal(new[] { 3, 3, 3, 1, 1, 1 }, w.Soldiers.listSoldierInfo.Select(c => c.buyLevel));
        Assert.Equal(3, w.Roles.AddRoleInfo(null)!.level);

        w.Events.Clear();
        // Init sets the level without a purchase, so the broadcast below has to tell the soldier
        // module to recompute.
        StudioModule.Instance.GetStudioInfoById(2)!.Init(2, 4);
        EventCenter.BroadCast(EventListenerType.ChangeStudio, 2);
        Assert.Equal(5, w.Soldiers.GetSoldierInfoById(4)!.buyLevel);
        Assert.Equal(["UpdateBuyGold"], w.Events);

        // other studios leave the buy levels alone
        w.Events.Clear();
        w.Soldiers.OnChangeStudio(3);
        Assert.Empty(w.Events);
    }

    [Fact]
    public void An_attack_up_costs_the_table_price_in_material_at_every_level()
    {
        // Enough for exactly two attack ups, at 5 for each of these levels.
        w.Give(20111, 10);

        Assert.True(w.Soldiers.LevelUpAddAttByGold(2));
        var c = w.Soldiers.GetSoldierInfoById(2)!;
        // The bonus counts the levels above the first, 0.1 for each, so level 2 gives 0.1 and
        // level 1 gives 0.
        Assert.Equal((2, 0.1f), (c.addAttPreLevel, c.addAttPre));
        Assert.Equal(5, w.ItemNum(20111));
        Assert.Contains("ChangeSoldier 2", w.Events);
        Assert.Equal(["攻击提升"], TipsModule.Instance.listTipsString);
        Assert.Equal(1, w.Missions.GetMissionInfoById(4)!.num);

        // exactly the price left: paid down to 0
        Assert.True(w.Soldiers.LevelUpAddAttByGold(2));
        Assert.Equal(0, w.ItemNum(20111));
        Assert.Equal(3, c.addAttPreLevel);

        Assert.False(w.Soldiers.LevelUpAddAttByGold(2));
        Assert.Equal("道具不足", TipsModule.Instance.listTipsString[^1]);
        Assert.Equal(3, c.addAttPreLevel);
        // Class 9 doesn't exist, and the call answers false instead of throwing.
        Assert.False(w.Soldiers.LevelUpAddAttByGold(9));

        w.Restart();
        Assert.Equal(3, w.Soldiers.GetSoldierInfoById(2)!.addAttPreLevel);
    }

    [Fact]
    public void A_free_attack_up_succeeds_and_a_class_without_a_row_sells_none()
    {
        Boot(new(), j =>
        {
            WorldTables.Progress(j);
            // With a price of 0 the upgrade must go through although the player holds none of the
            // material.
            j.listSoldierInfoJson[0].add_lv1money = 0;
        });
        Assert.True(w.Soldiers.LevelUpAddAttByGold(1));

        // Without its table row a class has no price, which must count as not for sale and not as
        // free.
        w.Soldiers.GetSoldierInfoById(2)!.json = null;
        Assert.False(w.Soldiers.LevelUpAddAttByGold(2));
        Assert.Equal(0, w.ItemNum(20111));
    }

    [Fact]
    public void A_grade_up_pays_every_cost_entry_then_raises_the_grade_until_the_table_ends()
    {
        // Grade 1 costs 100 gold and one 20112, grade 2 costs 300 gold and two. These amounts
        // leave the second purchase one material short.
        w.Give(1, 400);
        w.Give(20112, 2);
        var c = w.Soldiers.GetSoldierInfoById(3)!;

        Assert.True(w.Soldiers.GradeUpByGold(3));
        Assert.Equal((2, 300, 1), (c.gradeLevel, w.Gold, w.ItemNum(20112)));
        Assert.Equal(32, c.jsonRole!.id);
        Assert.Contains("ChangeSoldier 3", w.Events);

        Assert.False(w.Soldiers.GradeUpByGold(3));
        Assert.Equal("资源不足", TipsModule.Instance.listTipsString[^1]);
        // The 300 gold would have been enough, yet it is untouched: the entries are checked
        // together before the first is paid.
        Assert.Equal((2, 300, 1), (c.gradeLevel, w.Gold, w.ItemNum(20112)));

        w.Give(20112, 1);
        Assert.True(w.Soldiers.GradeUpByGold(3));
        Assert.Equal((3, 0, 0), (c.gradeLevel, w.Gold, w.ItemNum(20112)));

        // grade 3 costs nothing in the table, but there is no grade 4 to buy
        Assert.False(w.Soldiers.GradeUpByGold(3));
        Assert.Equal(3, c.gradeLevel);
        Assert.Equal(0, w.Missions.GetMissionInfoById(4)!.num);
    }

    [Fact]
    [ExpectErrors("Error, 进阶消耗有误: 1_100|20112")]
    public void A_damaged_cost_text_pays_nothing()
    {
        Boot(new(), j =>
        {
            WorldTables.Progress(j);
            // The first entry is sound and affordable, but the second has no amount. The whole
            // cost is refused, so the 100 gold of the first entry isn't taken either.
            j.listRoleInfoJson[0].gradeUpUseItem = "1_100|20112";
        });
        w.Give(1, 500);

        Assert.False(w.Soldiers.GradeUpByGold(1));
        Assert.Equal(500, w.Gold);
        Assert.Equal(1, w.Soldiers.GetSoldierInfoById(1)!.gradeLevel);
    }

    [Fact]
    public void Class_records_round_trip_and_the_stored_buy_level_is_recomputed()
    {
        Boot(new() { ["keySoldier2"] = "id:2#buyLevel:7#addAttPreLevel:3#gradeLevel:2" });
        var c = w.Soldiers.GetSoldierInfoById(2)!;

        // The stored buy level of 7 is dropped for 1, because no studio has been bought in this
        // world; the other values are kept.
        Assert.Equal((1, 3, 2, 22), (c.buyLevel, c.addAttPreLevel, c.gradeLevel, c.jsonRole!.id));
        Assert.Equal(0.2f, c.addAttPre, 5);
        Assert.Equal("id:2#buyLevel:1#addAttPreLevel:3#gradeLevel:2", c.InfoToString());
    }

    [Fact]
    [ExpectErrors("Error, SoldierInfo读数据有误")]
    public void A_segment_without_its_colon_is_skipped_and_the_others_read()
    {
        // Only the buy level is lost here, and it is recomputed anyway, so the record is kept and
        // not reset.
        Boot(new() { ["keySoldier2"] = "id:2#buyLevel#addAttPreLevel:4#gradeLevel:2" });

        Assert.Equal((4, 2), (w.Soldiers.GetSoldierInfoById(2)!.addAttPreLevel, w.Soldiers.GetSoldierInfoById(2)!.gradeLevel));
        Assert.True(w.Log.Contains("Error, SoldierInfo读数据有误，value = id:2#buyLevel#addAttPreLevel:4#gradeLevel:2"));
    }

    [Theory]
    [InlineData("id:2#buyLevel:1#addAttPreLevel:x#gradeLevel:2")]
    [InlineData("id:2#buyLevel:1#addAttPreLevel:3#gradeLevel:2.5")]
    [InlineData("buyLevel:1#addAttPreLevel:3#gradeLevel:2")]
    [InlineData("id:5#buyLevel:1#addAttPreLevel:3#gradeLevel:2")]
    [InlineData("id:2#buyLevel:1#addAttPreLevel:0#gradeLevel:2")]
    [InlineData("id:2#buyLevel:1#addAttPreLevel:3#gradeLevel:0")]
    [InlineData("id:2#buyLevel:1#addAttPreLevel:3#gradeLevel:9")]
    [ExpectErrors("Role表里没有该数据", "Soldier表里没有该数据", "Error, 存档记录有误，已恢复默认值", "Error, SoldierInfo读数据有误")]
    public void A_damaged_class_record_starts_fresh_and_is_written_so(string value)
    {
        Boot(new() { ["keySoldier2"] = value });
        var c = w.Soldiers.GetSoldierInfoById(2)!;

        // The reset covers the whole record: a sound grade of 2 or attack level of 3 beside the
        // damaged value also returns to 1.
        Assert.Equal((2, 1, 1), (c.id, c.addAttPreLevel, c.gradeLevel));
        Assert.Equal(6, w.Soldiers.listSoldierInfo.Count);
        Assert.True(w.Log.Contains("key = keySoldier2"));
        // The reset class is queued for saving by itself, so one pass replaces the damaged text
        // with a readable record.
        w.SavePass();
        Assert.Equal("id:2#buyLevel:1#addAttPreLevel:1#gradeLevel:1", w.Pref("keySoldier2"));
    }
}
