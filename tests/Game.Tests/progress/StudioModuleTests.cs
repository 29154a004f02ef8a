/*
 * Checks what studios cost, what bonus they give, what a purchase changes and how their records
 * are read back. Price and bonus are worked out on hand-built StudioInfo objects, while purchases
 * run through LevelUpByGold in an economy world that starts with 100 gold. A purchase pays, raises
 * the level, queues the record and broadcasts ChangeStudio; studios 1 and 2 also double the price
 * of buying archers or mages. The record tests start their own world from saved keys and compare
 * the level that was read with what the log reports.
 */
using MergeDefense.config;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;
using MergeDefense.save;

namespace MergeDefense.Game.Tests.progress;

public sealed class StudioModuleTests : IDisposable
{
    private readonly ModuleWorld w = ModuleWorld.Economy();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Builds a studio directly instead of through Init, so a case can combine a rule, a level and
    /// a base price that no table row has. The rule text is kind_factor: kind 1 is linear and kind
    /// 2 is growth.
    /// </summary>
    private static StudioInfo Studio(string money_coe, int level, int lv1_money = 100, int maxLevel = -1)
    {
        var info = new StudioInfo
        {
            id = 9,
            level = level,
            json = new StudioInfoJsonItem { id = 9, lv1_num = 2, num_coe = 1, maxLevel = maxLevel, lv1_money = lv1_money, money_coe = money_coe },
        };
        return info;
    }

    [Theory]
    [InlineData("2_1.5", 0, 100)] // not bought: the base price
    [InlineData("2_1.5", 2, 225)] // growth: 100 x 1.5 x 1.5
    [InlineData("1_40", 3, 220)] // linear: 40 x 3 + 100
    [InlineData("1_40", 0, 100)]
    [InlineData("3_2", 1, 999999)] // an unknown rule
    [InlineData("2_3", 200, int.MaxValue)] // growth past the 32-bit range saturates
    [InlineData("2_1", 2000000000, 100)] // a factor of one stays put, at once
    [InlineData("1_-80", 3, 0)] // a falling price never turns into a payment
    public void Prices_follow_both_rules(string money_coe, int level, int price)
    {
        // The level is the one already reached, so the result is the price of the next. The
        // falling case works out as -80 x 3 + 100 = -140 and is held at 0.
        Assert.Equal(price, Studio(money_coe, level).GetLevelUpMoney());
    }

    [Theory]
    [InlineData("2")]
    [InlineData("")]
    [InlineData("2_x")]
    [ExpectErrors("Error, 表有问题 json.money_coe")]
    public void A_damaged_price_rule_costs_999999_and_names_itself(string money_coe)
    {
        // The high fallback price stands in for a rule that can't be read, and the log entry
        // repeats the text so the faulty row can be found.
        Assert.Equal(999999, Studio(money_coe, 1).GetLevelUpMoney());
        Assert.True(w.Log.Contains("Error, 表有问题 json.money_coe " + money_coe));
    }

    [Fact]
    public void Bonus_is_zero_until_bought_then_grows_per_level()
    {
        Assert.Equal(0, Studio("1_1", 0).GetAddNum());
        Assert.Equal(2, Studio("1_1", 1).GetAddNum());
        // The first level gives lv1_num and each further one adds num_coe: 2 + 1 x 2 = 4 at level
        // 3.
        Assert.Equal(4, Studio("1_1", 3).GetAddNum());
        // Without a table row there is no price, and -1 marks that; an unknown studio id gives a
        // bonus of 0.
        Assert.Equal(-1, new StudioInfo().GetLevelUpMoney());
        Assert.Equal(0, w.Studio.GetAddNumById(42));
    }

    [Fact]
    public void Buying_pays_raises_queues_and_broadcasts()
    {
        w.Events.Clear();
        Assert.True(w.Studio.LevelUpByGold(3));
        Assert.Equal(0, w.Gold); // the first level costs the base of 100
        Assert.Equal(1, w.Studio.GetStudioInfoById(3)!.level);
        Assert.Equal(10, w.Studio.GetAddNumById(3));
        Assert.Contains("ChangeStudio 3", w.Events);
        // Runs the save step by hand, since a purchase only queues the record.
        w.Game.InvokeSetSQL();
        Assert.Equal("id_3|level_1", w.Pref("keyStudio3"));
    }

    [Fact]
    public void Without_the_gold_the_tip_shows_and_nothing_changes()
    {
        // Leaves 50 gold, half of what the first level costs.
        Assert.True(w.Items.ChangeMyGold(-50, false));
        w.Events.Clear();
        Assert.False(w.Studio.LevelUpByGold(3));
        Assert.Equal(new[] { "金币不足" }, TipsModule.Instance.listTipsString);
        Assert.Equal(50, w.Gold);
        Assert.Equal(0, w.Studio.GetStudioInfoById(3)!.level);
        Assert.Empty(w.Events);
    }

    [Fact]
    public void Studio_1_doubles_the_archer_price_and_stops_at_its_ceiling_without_a_tip()
    {
        Assert.True(w.Items.ChangeMyGold(10000, false));
        for (int i = 0; i < 3; i++)
        {
            Assert.True(w.Studio.LevelUpByGold(1));
        }

        // Three purchases double the starting price of 5 three times: 10, 20, 40. The mage price
        // belongs to studio 2 and stays at 5.
        Assert.Equal(40, w.User.buyArcherGold);
        Assert.Equal(5, w.User.buyMageGold);
        // The doubled price has to be on the very object that UserSQL holds, or it would not reach
        // the save.
        Assert.Same(w.User, UserSQL.Instance.userInfo);
        Assert.True(w.Studio.GetStudioInfoById(1)!.IsMaxLevel());

        int gold = w.Gold;
        // The player still has gold, so this refusal comes from the ceiling of 3, and the
        // missing-gold tip must not appear.
        Assert.False(w.Studio.LevelUpByGold(1));
        Assert.Equal(gold, w.Gold);
        Assert.Empty(TipsModule.Instance.listTipsString);
    }

    [Fact]
    public void No_ceiling_never_stops_purchases_and_the_doubled_price_saturates()
    {
        Assert.True(w.Items.ChangeMyGold(int.MaxValue, false));
        for (int i = 0; i < 50; i++)
        {
            Assert.True(w.Studio.LevelUpByGold(3));
        }

        Assert.Equal(50, w.Studio.GetStudioInfoById(3)!.level);

        // Twice this value is 2147483666, just past the int limit of 2147483647, so plain doubling
        // would turn negative.
        w.User.buyMageGold = int.MaxValue / 2 + 10;
        Assert.True(w.Studio.LevelUpByGold(2));
        Assert.Equal(int.MaxValue, w.User.buyMageGold);
    }

    [Fact]
    public void Unknown_studios_cannot_be_bought()
    {
        Assert.False(w.Studio.LevelUpByGold(42));
        Assert.Equal(100, w.Gold);
    }

    [Fact]
    public void The_real_studio_prices_are_reachable_at_every_level()
    {
        using var real = ModuleWorld.Economy(WorldTables.Real);
        Assert.Equal(8, real.Studio.listStudioInfo.Count);
        foreach (var info in real.Studio.listStudioInfo)
        {
            Assert.Equal(0, info.level);
            int last = 0;
            for (int level = 0; level < info.json!.maxLevel; level++)
            {
                // Works on a separate object, so that prices at high levels can be read without
                // paying for the levels below.
                var at = new StudioInfo();
                at.Init(info.id, level);
                int price = at.GetLevelUpMoney();
                // Prices may not fall from one level to the next, nor be 0, nor reach
                // int.MaxValue, which would mean that the growth had saturated.
                Assert.InRange(price, Math.Max(1, last), int.MaxValue - 1);
                last = price;
            }
        }

        // The range check alone would accept the 999999 of an unreadable rule, so the log has to
        // confirm that none was met.
        Assert.False(real.Log.Contains("表有问题"));
    }
}

/// <summary>
/// Has no shared world, because a test here may need its own saved keys in place before the modules
/// load.
/// </summary>
public sealed class StudioRecordTests
{
    [Theory]
    [InlineData("id_3|level_7", 7, false)]
    [InlineData("id_3|bogus|level_7", 7, false)] // a segment without a value is skipped
    [InlineData("id_3|level_x", 0, true)]
    [InlineData("id_4|level_2", 0, true)] // the text of another studio
    [InlineData("level_2", 0, true)] // no id
    [InlineData("id_3|level_-4", 0, true)]
    [ExpectErrors("Studio表里没有该数据", "Error, 存档记录有误，已恢复默认值", "Error, StudioInfo读数据有误")]
    public void A_saved_studio_record_reads_or_starts_again(string saved, int level, bool reset)
    {
        using var w = ModuleWorld.Economy(prefs: new Dictionary<string, string> { ["keyStudio3"] = saved });
        var info = w.Studio.GetStudioInfoById(3)!;
        Assert.Equal(level, info.level);
        Assert.Equal(8, w.Studio.listStudioInfo.Count);
        // The key is named in the log exactly when the record was reset; a skipped segment alone
        // must not name it.
        Assert.Equal(reset, w.Log.Contains("key = keyStudio3"));
        if (reset)
        {
            // the next pass mends the key
            w.Game.InvokeSetSQL();
            Assert.Equal("id_3|level_0", w.Pref("keyStudio3"));
        }
    }

    [Fact]
    [ExpectErrors("Error, 存档记录有误，已恢复默认值")]
    public void A_level_above_the_ceiling_is_brought_down_to_it()
    {
        using var w = ModuleWorld.Economy(prefs: new Dictionary<string, string> { ["keyStudio1"] = "id_1|level_50" });
        // Unlike a damaged record, a level that is too high keeps what the ceiling allows: 50
        // becomes 3 and not 0. The key is still logged.
        Assert.Equal(3, w.Studio.GetStudioInfoById(1)!.level);
        Assert.True(w.Log.Contains("key = keyStudio1"));
    }

    [Fact]
    public void Records_round_trip_through_a_restart()
    {
        using var w = ModuleWorld.Economy();
        Assert.True(w.Items.ChangeMyGold(1000, false));
        Assert.True(w.Studio.LevelUpByGold(4));
        Assert.True(w.Studio.LevelUpByGold(4));
        w.Restart();
        Assert.Equal(2, w.Studio.GetStudioInfoById(4)!.level);
        Assert.Equal(10, w.Studio.GetAddNumById(4));
        // After the reload the list holds all the studios in id order, including those that were
        // never bought.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8 }, w.Studio.listStudioInfo.Select(s => s.id));
    }
}
