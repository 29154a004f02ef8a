/*
 * Moves the game's clock past midnight while the game runs and checks that missions and online box
 * reset exactly once. Common.Now supplies the date, while h.Step advances the running game, so the
 * two are moved separately.
 */
using MergeDefense.core;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;

namespace MergeDefense.Game.Tests.progress;

/// <summary>A whole game that runs across midnight resets the daily missions and the online box, once.</summary>
public sealed class NewDayTests
{
    [Fact]
    public void A_new_calendar_day_resets_missions_and_the_online_box_once()
    {
        var today = new DateTime(2026, 12, 23, 23, 59, 0);
        // Set before the boot so that the start already sees this date.
        Common.Now = () => today;
        using var h = GameHarness.BootWithPrefs(new Dictionary<string, string> { ["private_finish"] = "1" });
        h.LoadToGame();
        // Lets the new-day reset of a first launch pass; otherwise it would wipe the count made
        // below.
        h.Step(6);

        var missions = MissionModule.Instance;
        var box = OnlineBoxModule.Instance;
        missions.ChangeMissionInfo(MissionType.KillEnemy, 3);
        var kill = missions.listMissionInfo.First(m => m.json != null && m.json.type == (int)MissionType.KillEnemy);
        Assert.Equal(3, kill.num);
        h.Step(4);
        int boxTimeBefore = box.curInfo.diffTime;

        // the same day: the next ticks change nothing
        h.Step(5);
        Assert.Equal(3, kill.num);
        Assert.True(box.curInfo.diffTime < boxTimeBefore, "the box keeps counting down");

        // 23:59 plus two minutes is 00:01 on the next date.
        var tomorrow = today.AddMinutes(2);
        Common.Now = () => tomorrow;
        h.Step(5.5);
        Assert.Equal(0, missions.listMissionInfo.First(m => m.id == kill.id).num);
        Assert.Equal(1, box.curInfo.id);
        int resetTime = box.curInfo.diffTime;

        // A fresh count of 2 that outlives ten more seconds shows that the reset did not repeat.
        missions.ChangeMissionInfo(MissionType.KillEnemy, 2);
        h.Step(10);
        Assert.Equal(2, missions.listMissionInfo.First(m => m.id == kill.id).num);
        Assert.True(box.curInfo.diffTime < resetTime, "no second reset on the same new day");
    }
}
