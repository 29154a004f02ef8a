/*
 * Tests the advancements: their starting state, the table row that serves a level, buying levels
 * with gold, unlock conditions and the repair of saved records. The base class supplies the world
 * w, and Boot replaces it with one that starts from given prefs. Most cases go through w.Adv, but
 * the row lookup is tested on a bare AdvInfo. Records are keyed keyAdv plus the id and hold id and
 * level segments.
 */
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;

namespace MergeDefense.Game.Tests.progress;

public sealed class AdvModuleTests : ProgressTest
{
    [Fact]
    public void A_new_player_has_seven_locked_advancements()
    {
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, w.Adv.listAdvInfo.Select(a => a.id));
        Assert.All(w.Adv.listAdvInfo, a => Assert.Equal(0, a.level));
        Assert.Equal(1, w.Adv.GetAdvInfoById(1)!.json!.id);

        // advancements without rows add nothing and have no price
        Assert.Null(w.Adv.GetAdvInfoById(7)!.json);
        Assert.Equal(0, w.Adv.GetAddNumById(7));
        Assert.Equal(0, w.Adv.GetAddNumById(99));
        Assert.Equal(-1, w.Adv.GetAdvInfoById(7)!.GetLevelUpMoney());
    }

    [Theory]
    [InlineData(0, 1, 100, 1f)]
    [InlineData(3, 1, 250, 2.5f)]
    [InlineData(5, 1, 350, 3.5f)]
    [InlineData(6, 2, 600, 5f)]
    [InlineData(15, 2, 1500, 14f)]
    public void Each_level_is_served_by_the_row_whose_range_holds_it(int level, int rowId, int price, float bonus)
    {
        // The cases for row 1 fit a price of 100 + 50 per level and a bonus of 1 + 0.5 per level.
        // Those for row 2 fit 600 + 100 and 5 + 1 per level above 6, so level 15 costs 600 + 900 =
        // 1500 and adds 14.
        var info = new AdvInfo();
        info.Init(1, level);

        Assert.Equal(rowId, info.json!.id);
        Assert.Equal(price, info.GetLevelUpMoney());
        Assert.Equal(bonus, info.GetAddNum(), 4);
    }

    [Fact]
    public void A_level_is_bought_with_gold_up_to_fifteen()
    {
        w.Give(1, 350);

        Assert.True(w.Adv.LevelUpByGold(1));
        Assert.Equal(1, w.Adv.GetAdvInfoById(1)!.level);
        Assert.Equal(250, w.Gold);
        Assert.Equal(["ChangeAdvanced 1"], w.Events);

        // 150 for level 1 to 2: not enough
        Assert.True(w.Adv.LevelUpByGold(1));
        // The balance went 350, 250, 100 over two purchases. The third fails, and a failed
        // purchase must leave level and gold alone and show one tip.
        Assert.False(w.Adv.LevelUpByGold(1));
        Assert.Equal(["金币不足"], TipsModule.Instance.listTipsString);
        Assert.Equal((2, 100), (w.Adv.GetAdvInfoById(1)!.level, w.Gold));

        // Advancement 7 exists but has no rows, and 42 does not exist; both are refused without an
        // exception.
        Assert.False(w.Adv.LevelUpByGold(7));
        Assert.False(w.Adv.LevelUpByGold(42));
        w.Restart();
        Assert.Equal(2, w.Adv.GetAdvInfoById(1)!.level);

        Boot(new() { ["keyAdv1"] = "id_1|level_15" });
        w.Give(1, 100000);
        // Gold is plentiful, so the refusal comes from the level ceiling, and the empty tip list
        // shows the player is not told that gold is short.
        Assert.False(w.Adv.LevelUpByGold(1));
        Assert.Empty(TipsModule.Instance.listTipsString);
    }

    [Theory]
    [InlineData(0, 0, false, false)]
    [InlineData(4, 15, false, false)]
    [InlineData(5, 14, true, false)]
    [InlineData(5, 15, true, true)]
    [ExpectErrors("弓手进阶表里没有该数据")]
    public void A_row_opens_when_every_row_its_condition_names_is_complete(int adv1, int adv2, bool row3, bool row4)
    {
        // Row 3 opens once advancement 1 reaches level 5. Row 4 needs advancement 2 at level 15 as
        // well: (4, 15) and (5, 14) both leave it shut.
        Boot(new() { ["keyAdv1"] = "id_1|level_" + adv1, ["keyAdv2"] = "id_2|level_" + adv2 });

        // rows 1 and 2 have an empty and an all-zero condition
        Assert.True(w.Adv.IsUnlockAdv(1));
        Assert.True(w.Adv.IsUnlockArms());
        Assert.Equal(row3, w.Adv.IsUnlockAdv(3));
        Assert.Equal(row4, w.Adv.IsUnlockAdv(4));
        Assert.False(w.Adv.IsUnlockAdv(99));
    }

    [Theory]
    [InlineData("id_2|level_x")]
    [InlineData("id_2|level_-1")]
    [InlineData("id_2|level_16")]
    [InlineData("id_3|level_4")]
    [InlineData("level_4")]
    [ExpectErrors("Error, 存档记录有误，已恢复默认值")]
    public void A_damaged_advancement_starts_locked_and_is_written_so(string value)
    {
        // Besides unreadable and out-of-range levels, a record naming another id, or none, counts
        // as damaged even if its level is valid.
        Boot(new() { ["keyAdv2"] = value });

        Assert.Equal((2, 0), (w.Adv.GetAdvInfoById(2)!.id, w.Adv.GetAdvInfoById(2)!.level));
        Assert.Equal(7, w.Adv.listAdvInfo.Count);
        Assert.True(w.Log.Contains("key = keyAdv2"));
        // The repair itself is queued for saving, so the stored text becomes valid without any
        // purchase.
        w.SavePass();
        Assert.Equal("id_2|level_0", w.Pref("keyAdv2"));
    }

    [Fact]
    [ExpectErrors("Error, AdvInfo读数据有误")]
    public void A_segment_without_its_value_is_skipped()
    {
        // The lone x is logged and passed over, and reading goes on to the level after it.
        Boot(new() { ["keyAdv2"] = "id_2|x|level_4" });

        Assert.Equal(4, w.Adv.GetAdvInfoById(2)!.level);
        Assert.True(w.Log.Contains("Error, AdvInfo读数据有误，value = id_2|x|level_4"));
    }
}
