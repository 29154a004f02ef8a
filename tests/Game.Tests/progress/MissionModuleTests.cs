/*
 * Pins how daily missions count, complete, pay, reset and survive a save. A mission moves from
 * state 1 (counting) to 2 (goal reached) to 3 (reward taken); state 0 is what a record without a
 * state yields. The tests feed counts through ChangeMissionInfo, claim through RewardMission, and
 * then read the mission, the gold and the recorded events. Boot swaps in a world started on a
 * given save, so table edits come after it.
 */
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;

namespace MergeDefense.Game.Tests.progress;

public sealed class MissionModuleTests : ProgressTest
{
    private MissionInfo M(int id) => w.Missions.GetMissionInfoById(id)!;

    [Fact]
    public void Merges_count_on_every_merge_mission_and_stop_at_the_goal()
    {
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, w.Missions.listMissionInfo.Select(m => m.id));
        Assert.All(w.Missions.listMissionInfo, m => Assert.Equal((0, 1), (m.num, m.state)));

        // MakeUpRole and 2 name the same mission type, so mission 2 stands at 2 after both calls,
        // one short of its goal of 3.
        w.Missions.ChangeMissionInfo(MissionType.MakeUpRole, 1);
        w.Missions.ChangeMissionInfo(2, 1);
        Assert.Equal(["Mission_Change", "Mission_Change"], w.Events);

        w.Events.Clear();
        w.Missions.ChangeMissionInfo(2, 1);
        // Missions 2 and 3 both count here, yet the call broadcasts a single Mission_Change;
        // Mission_ChangeState follows because mission 2 went from 2 to 3 and completed.
        Assert.Equal(["Mission_Change", "Mission_ChangeState"], w.Events);
        Assert.Equal((3, 2), (M(2).num, M(2).state));
        Assert.True(w.Missions.HaveRewardMission());

        w.Missions.ChangeMissionInfo(2, 1);
        Assert.Equal((3, 2), (M(2).num, M(2).state));
        Assert.Equal((4, 1), (M(3).num, M(3).state));
        Assert.Equal(0, M(1).num);

        // nothing counts this type: no event
        w.Events.Clear();
        w.Missions.ChangeMissionInfo(MissionType.KillEnemy, 1);
        Assert.Empty(w.Events);
    }

    [Fact]
    public void A_count_past_the_goal_is_clipped_to_it()
    {
        Boot(new() { ["keyMission3"] = "id:3#missionType:3#num:8#state:1" });

        // Mission 3 would reach 8 + 5 = 13 and is held at its goal of 10; mission 2 is held at 3.
        w.Missions.ChangeMissionInfo(2, 5);

        Assert.Equal((10, 2), (M(3).num, M(3).state));
        Assert.Equal((3, 2), (M(2).num, M(2).state));
    }

    [Fact]
    public void A_complete_mission_pays_once_with_the_reward_screen()
    {
        w.Missions.ChangeMissionInfo(1, 5);
        Assert.False(w.Missions.RewardMission(M(2)));
        Assert.False(w.Missions.RewardMission(null));

        w.Events.Clear();
        Assert.True(w.Missions.RewardMission(M(1)));

        Assert.Equal(50, w.Gold);
        Assert.Equal(3, M(1).state);
        Assert.Equal(["Reward_RewardItem", "Mission_Change", "Mission_ChangeState"], w.Events);
        Assert.False(w.Missions.RewardMission(M(1)));
        Assert.Equal(50, w.Gold);
        Assert.False(w.Missions.HaveRewardMission());

        // State 3 has to survive the restart, or the same reward could be claimed again.
        w.Restart();
        Assert.Equal((5, 3), (M(1).num, M(1).state));
    }

    [Fact]
    [ExpectErrors("Error, 物品数据有误")]
    public void A_malformed_reward_keeps_the_mission_complete()
    {
        Boot(new() { ["keyMission1"] = "id:1#missionType:3#num:5#state:2" });
        // The first entry is well formed and the second lacks its amount; the claim must fail as a
        // whole and leave state 2, so that it can be tried again.
        JsonModule.Instance.listMissionInfoJson[0].listReward = "1_50|2";

        Assert.False(w.Missions.RewardMission(M(1)));
        Assert.Equal(2, M(1).state);
    }

    [Fact]
    public void A_new_day_starts_every_mission_again()
    {
        w.Missions.ChangeMissionInfo(1, 5);
        w.Missions.RewardMission(M(1));
        w.Missions.ChangeMissionInfo(2, 3);
        w.Missions.ChangeMissionInfo(5, 1);
        w.Events.Clear();

        w.Missions.UpdateInfoByNewDay();

        Assert.All(w.Missions.listMissionInfo, m => Assert.Equal((0, 1), (m.num, m.state)));
        Assert.Equal(["Mission_Change"], w.Events);
        w.SavePass();
        Assert.Equal("id:1#missionType:3#num:0#state:1", w.Pref("keyMission1"));
    }

    [Fact]
    public void A_saved_mission_without_a_state_neither_counts_nor_pays_until_the_next_day()
    {
        Boot(new() { ["keyMission2"] = "id:2#missionType:3#num:1" });

        w.Missions.ChangeMissionInfo(2, 5);
        Assert.Equal((1, 0), (M(2).num, M(2).state));
        Assert.False(w.Missions.RewardMission(M(2)));

        w.Missions.UpdateInfoByNewDay();
        w.Missions.ChangeMissionInfo(2, 1);
        Assert.Equal((1, 1), (M(2).num, M(2).state));
    }

    /// <summary>
    /// Fields are read from left to right. A num without a readable value ends the reading, so
    /// state stays 0 although the text has state:1; an empty segment is logged and skipped, so num
    /// 2 and state 1 still arrive.
    /// </summary>
    [Theory]
    [InlineData("id:2#missionType:3#num:x#state:1", "Error, MissionItemInfo读数据有误, value = ", 0, 0)]
    [InlineData("id:2#missionType:3#num#state:1", "Error, MissionItemInfo读数据有误, value = ", 0, 0)]
    [InlineData("id:2##num:2#state:1", "Error, MissionItemInfo读数据有误，value = ", 2, 1)]
    [ExpectErrors("Error, MissionItemInfo读数据有误")]
    public void A_reading_that_stops_keeps_the_fields_read_before(string value, string line, int num, int state)
    {
        Boot(new() { ["keyMission2"] = value });

        Assert.Equal((num, state), (M(2).num, M(2).state));
        Assert.True(w.Log.Contains(line + value));
    }

    [Theory]
    [InlineData("missionType:3#num:2#state:1")]
    [InlineData("id:x#num:2#state:1")]
    [InlineData("id:4#missionType:3#num:2#state:1")]
    [ExpectErrors("Error, 存档记录有误，已恢复默认值", "Error, MissionItemInfo读数据有误")]
    public void A_saved_mission_without_its_own_id_starts_fresh(string value)
    {
        // The id must match the key it was saved under: a missing, unreadable or foreign id gives
        // mission 2 its defaults, and the list still holds five missions.
        Boot(new() { ["keyMission2"] = value });

        Assert.Equal((2, 0, 1), (M(2).id, M(2).num, M(2).state));
        Assert.Equal(5, w.Missions.listMissionInfo.Count);
        Assert.True(w.Log.Contains("key = keyMission2"));
        w.SavePass();
        Assert.Equal("id:2#missionType:3#num:0#state:1", w.Pref("keyMission2"));
    }

    [Fact]
    public void Counts_saturate_instead_of_wrapping()
    {
        Boot(new() { ["keyMission2"] = "id:2#missionType:3#num:2147483000#state:1" });
        JsonModule.Instance.listMissionInfoJson[1].num_finish = int.MaxValue;

        // 2147483000 + 1000 passes int.MaxValue by 353; a wrapped sum would be negative and miss
        // the goal.
        w.Missions.ChangeMissionInfo(2, 1000);

        Assert.Equal((int.MaxValue, 2), (M(2).num, M(2).state));
    }
}
