/*
 * Checks how a placed soldier's attack, damage, critical tiers and prices follow from its level,
 * class record and studio, and how soldiers are saved and read back. Place puts a soldier of a
 * class and level into a slot, and Boot supplies the class and studio records it depends on.
 * GetHitNum returns the damage with a critical flag, and for power attacks it depends on a random
 * draw that NextDraw fixes in advance.
 */
using MergeDefense.core;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;

namespace MergeDefense.Game.Tests.progress;

public sealed class RoleInfoTests : ProgressTest
{
    /// <summary>
    /// Builds a class record as it is saved; attack-up level 1 adds no bonus, and each level above
    /// it adds 10 %.
    /// </summary>
    private static string Class(int id, int addAttPreLevel, int grade) => $"id:{id}#buyLevel:1#addAttPreLevel:{addAttPreLevel}#gradeLevel:{grade}";

    [Fact]
    public void Attack_is_the_level_product_with_the_class_bonus_and_the_studio_percentage()
    {
        // attack-up level 3 of 10 % each, studio 3 at 5 %: 10 x 2 x 2 x 1.25
        Boot(new() { ["keySoldier5"] = Class(5, 3, 1), ["keyStudio3"] = "id_3|level_3" });
        // The 1.25 is 1 + 0.20 + 0.05: attack-up level 3 gives two steps of 10 %, and studio level
        // 3 gives 5 % in total.
        var role = w.Place(18, 5, 3);

        Assert.Equal(50f, role.att, 3);
        Assert.Equal(1.5f, role.attCD);
        Assert.Equal(9f, role.attRadius);
        Assert.Equal((50, 0), role.GetHitNum(AttType.Ice));
    }

    /// <summary>
    /// Each tier reads as chance value x multiplier. Class 2 gets one bounce more than its grade,
    /// while classes 1 and 3 get tiers instead.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, "")]
    [InlineData(1, 3, 0, "50x1.5 25x2")]
    [InlineData(2, 1, 2, "")]
    [InlineData(2, 2, 3, "")]
    [InlineData(2, 3, 4, "")]
    [InlineData(3, 1, 0, "50x2")]
    [InlineData(3, 3, 0, "50x2 25x3 12x4")]
    [InlineData(6, 3, 0, "")]
    public void Grades_give_bounces_and_critical_tiers_by_attack_type(int classId, int grade, int bounces, string tiers)
    {
        Boot(new() { ["keySoldier" + classId] = Class(classId, 1, grade) });
        // Classes 1 to 3 are placed in slot 0 and classes 4 to 6 in slot 18.
        var role = w.Place(classId <= 3 ? 0 : 18, classId, 1);

        Assert.Equal(bounces, role.ejection_num);
        Assert.Equal(tiers, string.Join(" ", role.listPower.Select(t => t[0] + "x" + t[1])));
    }

    [Fact]
    public void Fire_at_grade_three_adds_half_the_attack()
    {
        Boot(new() { ["keySoldier4"] = Class(4, 1, 3) });
        Assert.Equal(15f, w.Place(18, 4, 1).att, 3);
    }

    /// <summary>
    /// Grade 3 has the tiers 50x2, 25x3 and 12x4. A draw of 12 fits all three and takes x4, giving
    /// 40; 13 misses the last and takes x3; 51 misses them all and deals the plain 10.
    /// </summary>
    [Theory]
    [InlineData(10, 40, 1)]
    [InlineData(12, 40, 1)]
    [InlineData(13, 30, 1)]
    [InlineData(40, 20, 1)]
    [InlineData(50, 20, 1)]
    [InlineData(51, 10, 0)]
    [InlineData(60, 10, 0)]
    public void The_largest_multiplier_whose_chance_value_covers_the_draw_wins(int draw, int damage, int critical)
    {
        Boot(new() { ["keySoldier3"] = Class(3, 1, 3) });
        var role = w.Place(0, 3, 1);

        // Must come right before GetHitNum, since any other draw in between would use up the
        // prepared number.
        NextDraw(100, r => r == draw);
        Assert.Equal((damage, critical), role.GetHitNum(AttType.Power));
    }

    [Fact]
    [ExpectErrors("Error, 读SQL报错", "Error, 存档记录有误，已移除该士兵")]
    public void Damage_and_prices_of_absurd_levels_saturate_instead_of_wrapping()
    {
        // 10 x 2^199 is beyond the float range
        var role = w.Place(0, 1, 200);

        Assert.True(float.IsPositiveInfinity(role.att));
        Assert.Equal((int.MaxValue, 0), role.GetHitNum(AttType.Penetration));
        // 20000 at level 200 matches 100 gold per level; near int.MaxValue that product no longer
        // fits and is capped.
        Assert.Equal(20000, role.GetSwitchSoldierGold());
        role.level = int.MaxValue - 1;
        Assert.Equal(int.MaxValue, role.GetSwitchSoldierGold());

        // soldiers at the level limit stay apart: a merge would lose one and the result would not read back
        w.Place(1, 1, RoleInfo.LevelLimit);
        w.Place(2, 1, RoleInfo.LevelLimit);
        Assert.Empty(w.Roles.CheckAutoMakeUp());
        w.Roles.MakeUp(1, 2);
        Assert.Equal(new[] { 0, 1, 2 }, w.RosterIds());
        w.Restart();
        // A level equal to the limit still reads back, so the limit itself is valid.
        Assert.Equal(RoleInfo.LevelLimit, w.Roles.GetRoleInfoById(2)!.level);
    }

    [Fact]
    public void Class_changes_and_studio_three_refresh_the_attack_of_the_soldiers_concerned()
    {
        Boot(new() { ["keyStudio3"] = "id_3|level_1" });
        var archer = w.Place(0, 1, 1);
        var mage = w.Place(18, 4, 1);
        Assert.Equal(10.3f, archer.att, 3);

        w.Soldiers.GetSoldierInfoById(1)!.ChangeAddAttPreLevel(2);
        // The event carries a class id: archers of class 1 get the new attack and the mage keeps
        // 10.3. The bonuses add up, 1 + 0.1 + 0.03, and are not multiplied together.
        EventCenter.BroadCast(EventListenerType.ChangeSoldier, 1);
        Assert.Equal(10f * (1 + 0.1f + 0.03f), archer.att, 3);
        Assert.Equal(10.3f, mage.att, 3);

        Assert.True(StudioModule.Instance.listStudioInfo.Count > 0);
        StudioModule.Instance.GetStudioInfoById(3)!.Init(3, 3);
        EventCenter.BroadCast(EventListenerType.ChangeStudio, 3);
        // Studio level 3 gives 5 % where level 1 gave 3 %, so 10.3 becomes 10.5.
        Assert.Equal(10.5f, mage.att, 3);
    }

    [Fact]
    public void Saved_soldiers_come_back_in_slot_order()
    {
        w.Place(104, 5, 3);
        w.Place(2, 1, 1);
        w.Place(0, 2, 7);

        w.Restart();

        Assert.Equal(new[] { 0, 2, 104 }, w.RosterIds());
        var town = w.Roles.GetRoleInfoById(104)!;
        Assert.Equal((5, 3), (town.soldierInfo!.id, town.level));
        Assert.Equal("id_104|soldierId_5|level_3", town.InfoToString());
    }

    /// <summary>
    /// Each value breaks one rule: no fields, unreadable class, empty level, another slot's id, no
    /// id, unknown class, level below 1, level above the limit.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("id_3|soldierId_x|level_2")]
    [InlineData("id_3|soldierId_1|level_")]
    [InlineData("id_5|soldierId_1|level_2")]
    [InlineData("soldierId_1|level_2")]
    [InlineData("id_3|soldierId_99|level_1")]
    [InlineData("id_3|soldierId_1|level_0")]
    [InlineData("id_3|soldierId_1|level_2147483647")]
    [ExpectErrors("Error, 读SQL报错", "Error, RoleInfo读数据有误", "Error, 存档记录有误，已移除该士兵")]
    public void A_damaged_soldier_is_dropped_and_its_slot_written_empty(string value)
    {
        // The valid neighbour in slot 4 shows that one bad record does not stop the others from
        // loading.
        Boot(new() { ["keyRole3"] = value, ["keyRole4"] = "id_4|soldierId_2|level_2" });

        Assert.Equal(new[] { 4 }, w.RosterIds());
        Assert.True(w.Log.Contains("key = keyRole3"));
        w.SavePass();
        Assert.Equal(string.Empty, w.Pref("keyRole3"));
        Assert.Equal("id_4|soldierId_2|level_2", w.Pref("keyRole4"));
    }

    [Fact]
    [ExpectErrors("Error, 读SQL报错", "Error, RoleInfo读数据有误", "Error, 存档记录有误，已移除该士兵")]
    public void Unreadable_numbers_and_short_segments_log_their_own_lines()
    {
        // An unreadable number costs the soldier, while a segment without a value is logged and
        // skipped, so slot 6 still loads at level 2.
        Boot(new() { ["keyRole3"] = "id_3|soldierId_1|level_x", ["keyRole6"] = "id_6|junk|soldierId_2|level_2|extra_1" });

        Assert.True(w.Log.Contains("Error, 读SQL报错, value = id_3|soldierId_1|level_x"));
        Assert.True(w.Log.Contains("Error, RoleInfo读数据有误，value = id_6|junk|soldierId_2|level_2|extra_1"));
        Assert.Equal(2, w.Roles.GetRoleInfoById(6)!.level);
    }
}
