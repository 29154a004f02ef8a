/*
 * Covers the chain of online boxes: each box counts down in whole seconds, opens at zero through
 * RewardBox, pays and starts the next. The test tables hold three boxes, so id 4 stands for a
 * finished chain, which waits for UpdateInfoByNewDay to return to box 1. The tests move time with
 * Step and use Boot to start in the middle of a chain.
 */
using MergeDefense.config;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;

namespace MergeDefense.Game.Tests.progress;

public sealed class OnlineBoxModuleTests : ProgressTest
{
    private OnlineBoxInfo Cur => w.Box.curInfo;

    [Fact]
    public void The_first_box_opens_after_its_time_and_starts_the_next()
    {
        Assert.Equal((1, 60, true), (Cur.id, Cur.diffTime, Cur.canReward));

        // 59.5 s holds 59 ticks and leaves 1 second. The extra half second keeps the checks away
        // from a tick boundary; one more second brings the 60th tick.
        w.Step(59.5f);
        Assert.Equal(1, Cur.diffTime);
        Assert.False(w.Box.RewardBox());
        Assert.Equal(59, w.Events.Count(e => e == "OnlineBox_UpdateTime"));

        w.Step(1);
        Assert.Equal(0, Cur.diffTime);
        w.Events.Clear();
        Assert.True(w.Box.RewardBox());

        Assert.Equal(100, w.Gold);
        Assert.Equal((2, 180), (Cur.id, Cur.diffTime));
        Assert.Equal(["Reward_RewardItem", "OnlineBox_Reward", "Mission_Change"], w.Events);
        // Opening a box also counts towards mission 5, which is where the closing Mission_Change
        // comes from.
        Assert.Equal(1, w.Missions.GetMissionInfoById(5)!.num);
        Assert.False(w.Box.RewardBox());
    }

    [Fact]
    public void The_remaining_seconds_survive_a_restart()
    {
        w.Step(30.5f);
        w.Restart();

        Assert.Equal((1, 30), (Cur.id, Cur.diffTime));
        w.Step(30.5f);
        Assert.True(w.Box.RewardBox());
    }

    [Fact]
    public void After_the_last_box_the_countdown_stops_until_the_new_day()
    {
        Boot(new() { ["keyOnlineBox"] = "id_3|diffTime_0" });
        Assert.True(w.Box.RewardBox());

        Assert.True(w.Box.IsRewardAll());
        Assert.Equal((4, false, 0), (Cur.id, Cur.canReward, Cur.diffTime));
        Assert.False(w.Box.RewardBox());
        // Gives the repeating tick time to end before checking that it is no longer scheduled.
        w.Step(2);
        Assert.False(w.Box.IsInvoking(w.Box.InvokeUpdate1s));

        w.Events.Clear();
        w.Box.UpdateInfoByNewDay();
        Assert.Equal((1, 60, true), (Cur.id, Cur.diffTime, Cur.canReward));
        Assert.Equal(["OnlineBox_Reward"], w.Events);
        // Ten ticks take 60 down to 50, which proves that the new day also restarted the countdown
        // that had stopped.
        w.Step(10.5f);
        Assert.Equal(50, Cur.diffTime);
        w.SavePass();
        Assert.Equal("id_1|diffTime_50", w.Pref("keyOnlineBox"));
    }

    [Fact]
    public void A_new_day_replaces_a_box_still_counting_with_box_one_at_its_full_time()
    {
        Boot(new() { ["keyOnlineBox"] = "id_2|diffTime_20" });

        w.Box.UpdateInfoByNewDay();

        Assert.Equal((1, 60), (Cur.id, Cur.diffTime));
    }

    [Fact]
    [ExpectErrors("Error, 物品数据有误")]
    public void A_reward_that_fails_leaves_the_box_openable()
    {
        Boot(new() { ["keyOnlineBox"] = "id_1|diffTime_0" });
        // The first entry is valid and the second is not; the claim fails and the box stays at id
        // 1 with no time left, ready for another try.
        JsonModule.Instance.listOnlineBoxInfoJson[0].listRewardInfo = "1_100|x";

        Assert.False(w.Box.RewardBox());
        Assert.Equal((1, 0), (Cur.id, Cur.diffTime));
    }

    /// <summary>
    /// An unreadable or missing time and an id without a table row all lead back to box 1 at 60
    /// seconds, and the next save pass overwrites the bad record.
    /// </summary>
    [Theory]
    [InlineData("id_2|diffTime_x", "Error, OnlineBoxInfo读数据有误, value = ")]
    [InlineData("id_2|diffTime", "Error, OnlineBoxInfo读数据有误, value = ")]
    [InlineData("id_0|diffTime_5", "key = keyOnlineBox")]
    [InlineData("id_-3|diffTime_5", "key = keyOnlineBox")]
    [ExpectErrors("OnlineBox表里没有该数据", "Error, 存档记录有误，已恢复默认值", "Error, OnlineBoxInfo读数据有误")]
    public void A_box_that_cannot_be_read_restarts_the_chain(string value, string line)
    {
        Boot(new() { ["keyOnlineBox"] = value });

        Assert.Equal((1, 60, true), (Cur.id, Cur.diffTime, Cur.canReward));
        Assert.True(w.Log.Contains(line));
        w.SavePass();
        Assert.Equal("id_1|diffTime_60", w.Pref("keyOnlineBox"));
    }

    [Fact]
    [ExpectErrors("Error, OnlineBoxInfo读数据有误", "Error, 存档记录有误，已恢复默认值")]
    public void Empty_segments_are_skipped_and_a_finished_chain_stays_finished()
    {
        Boot(new() { ["keyOnlineBox"] = "id_2||diffTime_7" });
        Assert.Equal((2, 7), (Cur.id, Cur.diffTime));
        Assert.True(w.Log.Contains("Error, OnlineBoxInfo读数据有误，value = id_2||diffTime_7"));

        // the three-box chain is finished at box 4; a box past that names nothing and starts the chain again
        Boot(new() { ["keyOnlineBox"] = "id_4|diffTime_7" });
        Assert.True(w.Box.IsRewardAll());
        // The saved 7 seconds are dropped, since a finished chain has nothing to count.
        Assert.Equal((false, 0), (Cur.canReward, Cur.diffTime));

        Boot(new() { ["keyOnlineBox"] = "id_9|diffTime_7" });
        Assert.Equal((1, 60, true), (Cur.id, Cur.diffTime, Cur.canReward));
        Assert.True(w.Log.Contains("key = keyOnlineBox"));
    }
}
