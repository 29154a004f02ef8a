/*
 * Tests item balances: gains, payments, rewards, cost checks and their saved form. A change made
 * through w.Items alters the entry list, broadcasts an event and queues the item for saving;
 * InvokeSetSQL then runs a save pass that writes the queued items and empties the queue. The
 * starting gold goes through the same path, so tests that count events or queued items clear them
 * first. The second class covers the reading side, from saved records and from short item texts.
 */
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;
using MergeDefense.save;

namespace MergeDefense.Game.Tests.progress;

public sealed class ItemModuleTests : IDisposable
{
    private readonly ModuleWorld w = ModuleWorld.Economy();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// An item with no entry reads as 0, so callers need not check first whether it is held.
    /// </summary>
    private int Num(int id) => w.Items.GetMyItemInfoById(id).num;

    [Fact]
    public void A_new_player_gets_100_gold_once_and_the_record_is_written_on_the_next_pass()
    {
        Assert.Equal(100, w.Gold);
        Assert.Equal(0, w.User.isNewUser);
        // Runs the save pass directly, with no timer to wait for.
        w.Game.InvokeSetSQL();
        Assert.Equal("id_1|num_100", w.Pref("keyItem1"));

        w.Restart();
        Assert.Equal(100, w.Gold);
    }

    [Theory]
    [InlineData(20111, 999999, 1, 999999)] // a material stops at the ceiling
    [InlineData(20111, 999990, 100, 999999)]
    [InlineData(1, 999999, 1, 1000000)] // money has none
    [InlineData(1, int.MaxValue - 5, 100, int.MaxValue)] // but never wraps past the 32-bit range
    public void Gains_on_a_held_stack_apply_the_ceiling_and_saturate(int id, int held, int gain, int expected)
    {
        // Adds only the difference, so the stack ends at exactly held even though gold starts at
        // 100. For the second case, 999990 + 100 would be 1000090 and is cut to 999999.
        Assert.True(w.Items.ChangeMyItem(id, held - Num(id), false));
        Assert.True(w.Items.ChangeMyItem(id, gain, false));
        Assert.Equal(expected, Num(id));
    }

    [Fact]
    public void A_loose_item_gains_an_entry_per_gain_and_a_first_gain_is_not_clipped()
    {
        int before = w.Items.listItemInfo.Count;
        // The amount is above the 999999 at which a held material stops, yet it is kept whole. The
        // next gain then makes its own entry instead of adding to this one.
        Assert.True(w.Items.ChangeMyItem(WorldTables.Loose, 2000000, false));
        Assert.True(w.Items.ChangeMyItem(WorldTables.Loose, 3, false));
        Assert.Equal(before + 2, w.Items.listItemInfo.Count);
        Assert.Equal(new[] { 2000000, 3 }, w.Items.listItemInfo.Skip(before).Select(e => e.num));
    }

    [Fact]
    public void A_payment_above_the_balance_fails_and_changes_nothing()
    {
        Assert.True(w.Items.ChangeMyGold(-91, false));
        // The payment of 91 raised an event of its own; it is cleared so that the empty list below
        // speaks for the refused payment only.
        w.Events.Clear();
        Assert.False(w.Items.ChangeMyGold(-10, false));
        Assert.Equal(9, w.Gold);
        Assert.Empty(w.Events);

        // an item held at 0 cannot pay even nothing more
        Assert.False(w.Items.ChangeMyItem(20112, -1, false));
    }

    [Fact]
    public void Spending_the_last_unit_removes_the_entry_and_writes_zero()
    {
        Assert.True(w.Items.ChangeMyGold(-100, true));
        Assert.False(w.Items.HasItemInfoById(w.Items.listItemInfo, 1));
        Assert.Equal(0, w.Gold);
        w.Game.InvokeSetSQL();
        // The entry is gone from the list, but its key must still be written as zero, or a balance
        // saved earlier would come back at the next start.
        Assert.Equal("id_1|num_0", w.Pref("keyItem1"));

        Assert.True(w.Items.ChangeMyGold(30, false));
        Assert.True(w.Items.HasItemInfoById(w.Items.listItemInfo, 1));
        w.Game.InvokeSetSQL();
        Assert.Equal("id_1|num_30", w.Pref("keyItem1"));
    }

    [Fact]
    public void Spending_everything_and_gaining_again_before_a_pass_saves_the_new_balance()
    {
        // This removes the gold entry and the gain below creates a new one, both before a save.
        // The pass has to write the new entry's 40, not the zero queued by the removal.
        Assert.True(w.Items.ChangeMyGold(-100, false));
        Assert.True(w.Items.ChangeMyGold(40, false));
        w.Game.InvokeSetSQL();
        Assert.Equal("id_1|num_40", w.Pref("keyItem1"));
    }

    [Fact]
    public void A_change_of_zero_succeeds_queues_and_broadcasts()
    {
        // Empties the queue of what the starting gold put there, so the single entry counted below
        // comes from the zero change.
        w.Game.InvokeSetSQL();
        w.Events.Clear();
        Assert.True(w.Items.ChangeMyItem(2, 0, false));
        Assert.Equal(new[] { "Item_ChangeItem 2" }, w.Events);
        Assert.Single(ItemSQL.Instance.listChangeInfo);
    }

    [Fact]
    public void Three_changes_of_one_item_write_its_key_once_with_the_latest_count()
    {
        w.Game.InvokeSetSQL();
        for (int i = 0; i < 3; i++)
        {
            Assert.True(w.Items.ChangeMyItem(20111, 5, false));
        }

        // The queue holds an item once however often it changes. The amount written is 3 x 5 = 15,
        // the total and not the first gain.
        Assert.Single(ItemSQL.Instance.listChangeInfo);
        w.Game.InvokeSetSQL();
        Assert.Equal("id_20111|num_15", w.Pref("keyItem20111"));
        Assert.Empty(ItemSQL.Instance.listChangeInfo);
    }

    [Fact]
    [ExpectErrors("=========")]
    public void An_item_the_table_lacks_is_refused_with_its_line_and_no_event()
    {
        w.Events.Clear();
        Assert.False(w.Items.ChangeMyItem(777, 5, false));
        Assert.True(w.Log.Contains("========="));
        Assert.Empty(w.Events);
    }

    [Fact]
    [ExpectErrors("Error, 物品数据有误")]
    public void A_reward_list_stops_at_an_entry_without_two_numbers()
    {
        w.Events.Clear();
        // Entries are paid in order: 2_5 is granted, 20111 has no amount and ends the run, and
        // 1_50 is not reached. What was granted before stays, and no reward event goes out.
        Assert.False(w.Items.RewardMyItemByListStr(new List<string> { "2_5", "20111", "1_50" }, true));
        Assert.Equal(5, Num(2));
        Assert.Equal(100, w.Gold);
        Assert.DoesNotContain("Reward_RewardItem", w.Events);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("1_0", true)] // gold held: a cost of nothing is affordable
    [InlineData("2_0", false)] // an item not held is not, even at 0
    [InlineData("1_100", true)]
    [InlineData("1_101", false)]
    [InlineData("1_50|20111_1", false)]
    [InlineData("1_x", false)]
    [ExpectErrors("Error, 物品数据有误")]
    public void CheckIsEnough_needs_every_amount_held(string cost, bool expected)
    {
        // The amounts in a cost must all be covered, so 1_50|20111_1 fails on the material
        // although the gold is enough. An empty cost passes, and an unreadable one counts as not
        // affordable.
        Assert.Equal(expected, w.Items.CheckIsEnough(w.Items.listItemInfo, cost));
    }

    [Fact]
    public void Records_round_trip_through_a_restart()
    {
        Assert.True(w.Items.ChangeMyItem(2, 7, false));
        Assert.True(w.Items.ChangeMyItem(20112, 3, false));
        w.Restart();
        Assert.Equal(new[] { 100, 7, 0, 3 }, new[] { Num(1), Num(2), Num(20111), Num(20112) });
    }
}

public sealed class ItemRecordTests
{
    [Theory]
    [InlineData("id_2|num_7", 2, 7, null)]
    [InlineData("id_2||num_7", 2, 7, "Error, ItemInfo读数据有误，value = id_2||num_7")] // an empty segment is skipped
    [InlineData("id_2|num_x", -1, 0, "Error, ItemInfo读数据有误, value = id_2|num_x")] // a dead entry
    [InlineData("id_2|num", -1, 0, "Error, ItemInfo读数据有误, value = id_2|num")]
    [InlineData("id_1|num_500", -1, 0, "key = keyItem2")] // another item's text would be a second entry of it
    [InlineData("rubbish", -1, 0, "key = keyItem2")]
    [InlineData("id_2|num_-5", 2, 0, "key = keyItem2")] // no balance is negative
    [InlineData("id_2|num_99999999999", -1, 0, "value = id_2|num_99999999999")]
    [ExpectErrors("Error, ItemInfo读数据有误", "Error, 存档记录有误，已恢复默认值", "Error, 存档记录无法读取，该物品按未持有处理")]
    public void A_saved_diamond_record_reads_or_recovers(string saved, int id, int num, string? line)
    {
        using var w = ModuleWorld.Economy(prefs: new Dictionary<string, string> { ["keyItem2"] = saved });
        // Index 1 holds the entry read from keyItem2, behind the gold. It is taken by position
        // because a dead entry has id -1 and could not be found by its id.
        var entry = w.Items.listItemInfo[1];
        Assert.Equal((id, num), (entry.id, entry.num));
        if (line != null)
        {
            Assert.True(w.Log.Contains(line), string.Join("\n", w.Log.Lines.Select(l => l.Message)));
        }

        // the next gain makes a sound entry that the save pass writes over the damage
        Assert.True(w.Items.ChangeMyItem(2, 4, false));
        // A dead entry counts as 0, so the gain gives 4, while the readable 7 becomes 11.
        Assert.Equal(num + 4, w.Items.GetMyItemInfoById(2).num);
        w.Game.InvokeSetSQL();
        Assert.Equal("id_2|num_" + (num + 4), w.Pref("keyItem2"));
    }

    [Theory]
    [InlineData("2_5", 2, 5)]
    [InlineData("20111_1", 20111, 1)]
    [InlineData("2", -1, 0)]
    [InlineData("x_5", -1, 0)]
    [InlineData("999_5", -1, 5)]
    public void An_item_entry_text_makes_a_record(string entry, int id, int num)
    {
        // The world has to be up first, because Init turns an id the item table lacks into -1.
        using var w = ModuleWorld.Economy();
        var info = new ItemInfo();
        // The text is an id and an amount joined by an underscore. Text that cannot be read gives
        // (-1, 0), but an unknown id such as 999 still keeps its amount of 5, so a caller has to
        // test the id and not the amount.
        info.Init(entry);
        Assert.Equal((id, num), (info.id, info.num));
    }
}
