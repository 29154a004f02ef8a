using MergeDefense.core;
using MergeDefense.Engine.Platform;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;

namespace MergeDefense.Game.Tests.progress;

/// <summary>The progression records through real boots: saved by the 5 s pass, read back by the next start.</summary>
public sealed class ProgressRestartTests
{
    private static GameHarness BootToGame(GameHarness? again = null)
    {
        var h = again ?? GameHarness.BootWithPrefs(new Dictionary<string, string> { ["private_finish"] = "1" });
        h.LoadToGame();
        return h;
    }

    [Fact]
    public void A_restart_restores_the_roster_the_classes_the_advancements_the_missions_the_box_and_the_guide()
    {
        using var h = BootToGame();

        // the first tick of a first launch is a new day, which restarts missions and box: let it pass
        h.Step(6);
        var roles = RoleModule.Instance;
        var items = ItemModule.Instance;

        // the guide's two purchases buy the first archer class; they merge and the result goes to a town
        Assert.NotNull(roles.AddRoleInfo(null));
        GuideModule.Instance.NextIndex();
        Assert.NotNull(roles.AddRoleInfo(null));
        GuideModule.Instance.NextIndex();
        roles.MakeUp(1, 0);
        GuideModule.Instance.NextIndex();
        roles.MakeUp(0, 100);
        Assert.True(items.ChangeMyItem((int)MoneyId.attUp, 3, false));
        Assert.True(SoldierModule.Instance.LevelUpAddAttByGold(1));
        Assert.True(items.ChangeMyGold(5000, false));
        Assert.True(AdvModule.Instance.LevelUpByGold(1));
        int boxLeft = OnlineBoxModule.Instance.curInfo.diffTime;
        h.Step(20);

        // the tutorial screen of a new player moves its own steps on the merges too: the restart must bring back
        // whatever the record was, and the steps above leave it at least past the buying
        var guideBefore = (GuideModule.Instance.guideInfo.isGuideSuccess, GuideModule.Instance.guideInfo.guideIndex);
        Assert.True(guideBefore.guideIndex >= 2);

        h.Restart();
        BootToGame(h);

        var town = RoleModule.Instance.GetRoleInfoById(100);
        Assert.NotNull(town);
        Assert.Equal((1, 2), (town.soldierInfo!.id, town.level));
        Assert.Single(RoleModule.Instance.listRoleInfo);
        Assert.Equal(2, SoldierModule.Instance.GetSoldierInfoById(1)!.addAttPreLevel);
        Assert.Equal(1, AdvModule.Instance.GetAdvInfoById(1)!.level);
        Assert.Equal(1, MissionModule.Instance.listMissionInfo.Where(m => m.json!.type == (int)MissionType.MakeUpRole).Max(m => m.num));
        Assert.Equal(1, MissionModule.Instance.listMissionInfo.Where(m => m.json!.type == (int)MissionType.AttUpRole).Max(m => m.num));
        Assert.Equal(guideBefore, (GuideModule.Instance.guideInfo.isGuideSuccess, GuideModule.Instance.guideInfo.guideIndex));

        // the countdown went on for the twenty seconds and resumes where the last pass saved it (up to 5 s earlier),
        // less the seconds of the second loading
        int resumed = OnlineBoxModule.Instance.curInfo.diffTime;
        Assert.InRange(resumed, boxLeft - 28, boxLeft - 14);
    }

    [Fact]
    [ExpectErrors("Role表里没有该数据", "Error, 读SQL报错", "Soldier表里没有该数据", "OnlineBox表里没有该数据", "Error, 存档记录有误，已恢复默认值", "Error, 存档记录有误，已移除该士兵", "Error, SoldierInfo读数据有误", "Error, OnlineBoxInfo读数据有误", "Error, MissionItemInfo读数据有误")]
    public void A_damaged_save_of_every_progress_key_still_starts_the_game()
    {
        var prefs = new Dictionary<string, string> { ["private_finish"] = "1" };
        foreach (var key in new[] { "keyRole0", "keyRole100", "keySoldier1", "keyAdv1", "keyMission1", "keyOnlineBox", "keyGuide" })
        {
            prefs[key] = "id_|#:x|_#level_99999999999|soldierId_-1";
        }

        using var h = GameHarness.BootWithPrefs(prefs);
        h.LoadToGame();
        h.Step(6);

        Assert.Empty(RoleModule.Instance.listRoleInfo);
        Assert.Equal(1, SoldierModule.Instance.GetSoldierInfoById(1)!.gradeLevel);
        Assert.Equal(0, AdvModule.Instance.GetAdvInfoById(1)!.level);
        Assert.Equal(1, OnlineBoxModule.Instance.curInfo.id);
        Assert.Equal(string.Empty, PlayerPrefs.GetString("keyRole0"));
        Assert.Equal("id_1|level_0", PlayerPrefs.GetString("keyAdv1"));
        Assert.False(h.Log.Contains("Error, 储存出错"));
    }
}
