/*
 * Watches the effects that the battle screen adds under UI_Fight's nodeShow: merge bursts and the
 * banners for a lost run, a boss wave and a gained level. The constructor boots from saved
 * preferences with known level and gold, enters the battle and stops the waves, so the effects
 * seen come from the test's own calls. Each test triggers an event through the roster or the
 * GameController, finds the effect by name with Effects, then steps time to see it end. Bursts are
 * destroyed when done, while a banner is only hidden and used again.
 */
using MergeDefense.battle;
using MergeDefense.battle.hud;
using MergeDefense.boot;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;

namespace MergeDefense.Game.Tests.battle;

/// <summary>What the battle shows when something happens: merges, a lost run, a boss wave, a level gained.</summary>
public sealed class BattleFeedbackTests : IDisposable
{
    private readonly GameHarness h;

    public BattleFeedbackTests()
    {
        // Level 5 leaves room to fall to 4 and rise to 6 in the banner texts, and 100000 of item
        // 1, the gold, pays for the soldiers bought in the merge tests.
        h = GameHarness.BootWithPrefs(new Dictionary<string, string>
        {
            ["private_finish"] = "1",
            ["keyGuide"] = "guideIndex_4|isGuideSuccess_1",
            ["level"] = "5",
            ["maxLevel"] = "5",
            ["isNewUser"] = "0",
            ["keyItem1"] = "id_1|num_100000",
        });
        h.LoadToGame();
        GameHarness.StopWaves();
    }

    public void Dispose() => h.Dispose();

    private static Transform Show => UI_Fight.Instance!.nodeShow!;

    private static List<Transform> Effects(string name)
    {
        // Looks at direct children only and includes hidden ones, so a banner that has finished
        // still counts.
        var list = new List<Transform>();
        for (int i = 0; i < Show.childCount; i++)
        {
            var c = Show.GetChild(i);
            if (c.gameObject.name == name)
            {
                list.Add(c);
            }
        }

        return list;
    }

    private static string BannerText(Transform banner, string part) => banner.Find("Band/" + part)!.GetComponent<Text>()!.text;

    // buys two soldiers and merges them on the bench; the place that holds the result
    private Item_Role MergeTwoBought()
    {
        // On an empty bench the two purchases land in places 0 and 1.
        h.Script("press ClickBuy", "press ClickBuy");

        // the shop picks a class at random: make the second soldier the first one's twin
        var roles = RoleModule.Instance;
        var twin = roles.GetRoleInfoById(1)!;
        // Copying the whole record also copies id 0, so the id has to be set back to 1 before the
        // merge, or both records would claim the same place.
        twin.StringToInfo(roles.GetRoleInfoById(0)!.InfoToString());
        twin.id = 1;
        // The second argument is where the result stays: place 0 empties and place 1 holds the
        // level 2 soldier.
        roles.MakeUp(0, 1);
        return UI_Fight.Instance!.GetItemRoleById(1)!;
    }

    [Fact]
    public void A_merge_bursts_on_its_place_and_pops_the_new_level_then_the_effect_goes()
    {
        var item = MergeTwoBought();
        var burst = Assert.Single(Effects("FxBurst"));
        Assert.Equal("2", item.textLevel!.text);
        // Read before any time passes, so the label has to be enlarged at the moment of the merge
        // and not a frame later.
        Assert.True(item.textLevel.transform.localScale.X > 1.5f);
        h.Step(1);
        Assert.Equal(1f, item.textLevel.transform.localScale.X, 0.01f);
        Assert.True(burst.gameObject.IsDestroyed || !burst.gameObject.activeInHierarchy);
        Assert.DoesNotContain(Effects("FxBurst"), t => !t.gameObject.IsDestroyed);
    }

    [Fact]
    public void A_merge_effect_cut_short_by_its_panel_going_away_is_removed_and_leaves_the_label_at_its_size()
    {
        var item = MergeTwoBought();
        var burst = Assert.Single(Effects("FxBurst"));
        h.Step(0.1);

        // the panel hides and the bench place goes back mid-effect; neither comes back half done
        Show.gameObject.SetActive(false);
        item.gameObject.SetActive(false);
        // The label is reset by the hiding itself, with no step in between, whereas the burst may
        // take until the next step to go.
        Assert.Equal(1f, item.textLevel!.transform.localScale.X);
        h.Step(0.1);
        Assert.True(burst.gameObject.IsDestroyed);
        Show.gameObject.SetActive(true);
        item.gameObject.SetActive(true);
        // A full second with both shown again would reveal an animation that had only been paused
        // and now went on.
        h.Step(1);
        Assert.Equal(1f, item.textLevel.transform.localScale.X);
    }

    [Fact]
    public void A_lost_run_says_so_and_names_the_level_it_goes_back_to()
    {
        var gc = GameController.Instance;
        // Life is set to 0 and the finish started directly, without an enemy walking the path; the
        // finish itself lowers the level from 5 to 4.
        gc.curLife = 0;
        gc.StartGameFinish();
        Assert.Equal(4, GameModule.Instance.userInfo.level);
        var banner = Assert.Single(Effects("FxBannerLost"));
        Assert.Equal("防线失守", BannerText(banner, "Title"));
        Assert.Equal("本关失败，退回第 4 关", BannerText(banner, "Sub"));
        h.Step(BattleFx.BannerTime + 0.2);
        Assert.False(banner.gameObject.activeSelf);

        // the next lost run shows the same banner again, from its start, with its new level
        GameModule.Instance.userInfo.level = 3;
        gc.curLife = 0;
        gc.StartGameFinish();
        // The same object is found again, so repeated losses do not pile up banners under the
        // panel.
        Assert.Same(banner, Assert.Single(Effects("FxBannerLost")));
        Assert.True(banner.gameObject.activeSelf);
        Assert.Equal("本关失败，退回第 2 关", BannerText(banner, "Sub"));
        // The earlier show has ended, so full opacity proves that the colour is reset for the
        // second one.
        Assert.Equal(1f, banner.Find("Band/Title")!.GetComponent<Text>()!.color.a);

        // its panel going away mid-show ends it: it does not come back with the panel
        h.Step(0.5);
        Show.gameObject.SetActive(false);
        h.Step(0.1);
        Show.gameObject.SetActive(true);
        h.Step(0.05);
        Assert.False(banner.gameObject.activeSelf);
    }

    [Fact]
    public void A_wave_with_a_boss_is_announced_and_a_level_gained_is_celebrated()
    {
        var gc = GameController.Instance;
        // Finds the first level whose row has a group with a boss and a count above 0. The
        // null-conditional lookup lets a group with an unknown enemy id count as no boss instead
        // of throwing.
        int bossLevel = JsonModule.Instance.listGameLevelInfoJson.First(row =>
            Common.StringToListString(row.strListEnemyInfo, '|')
                .Select(g => Common.StringToListInt(g, '_'))
                .Any(p => JsonModule.Instance.GetEnemyInfoJsonItemById(p[0])?.isBoss == 1 && p[1] > 0)).id;
        gc.curEnemyLevel = bossLevel;
        gc.CreateEnemy();
        var boss = Assert.Single(Effects("FxBannerBoss"));
        Assert.Equal("首领来袭", BannerText(boss, "Title"));

        // a plain wave says nothing
        gc.curEnemyLevel = 1;
        gc.CreateEnemy();
        Assert.Single(Effects("FxBannerBoss"));

        GameHarness.StopWaves();
        // With the waves stopped, CheckGame finds the player's level finished and raises it from 5
        // to 6, which brings up the banner.
        gc.CheckGame();
        Assert.Equal(6, GameModule.Instance.userInfo.level);
        var won = Assert.Single(Effects("FxBannerLevelUp"));
        Assert.Equal("进入第 6 关", BannerText(won, "Sub"));
        // The confetti hangs under the banner itself, so Effects, which searches the panel's
        // direct children, would not find it.
        Assert.Contains(Enumerable.Range(0, won.childCount), i => won.GetChild(i).gameObject.name == "Confetti");
    }
}
