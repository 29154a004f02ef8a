/*
 * Checks the next-wave strip against real spawns and against a hand-made table row. The
 * constructor boots a level 3 player into the game, and since xUnit builds a new instance for each
 * case, each one has its own harness, released in Dispose. Spawned starts a run and counts the
 * enemies it puts out, which gives the expected icons without trusting the strip's own reading of
 * the table.
 */
using MergeDefense.battle;
using MergeDefense.battle.hud;
using MergeDefense.boot;
using MergeDefense.config;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Tests.Harness;

namespace MergeDefense.Game.Tests.battle.hud;

/// <summary>The next-wave strip shows what the wave table sends, boss marked.</summary>
public sealed class WaveStripTests : IDisposable
{
    private readonly GameHarness h = GameHarness.BootWithPrefs(new Dictionary<string, string>
    {
        ["private_finish"] = "1",
        ["keyGuide"] = "guideIndex_4|isGuideSuccess_1",
        ["isNewUser"] = "0",
        ["level"] = "3",
        ["maxLevel"] = "3",
    });

    public WaveStripTests()
    {
        h.LoadToGame();
        h.Step(0.1);
    }

    public void Dispose() => h.Dispose();

    private static WaveStrip S => WaveStrip.Instance;

    // what a run at this level actually spawns, by kind in the order they come
    private List<(int EnemyId, int Count)> Spawned(int level)
    {
        GameHarness.StopWaves();
        GameModule.Instance.userInfo.level = level;
        GameController.Instance.StartGame();
        h.Step(0.1);
        var list = new List<(int EnemyId, int Count)>();
        foreach (var e in GameController.Instance.listEnemyCtrl)
        {
            int id = e.enemyInfo.json_enemy!.id;
            // Kinds keep the place of their first enemy: spawns 1, 2, 1 give (1, 2), (2, 1).
            int at = list.FindIndex(g => g.EnemyId == id);
            if (at >= 0)
            {
                list[at] = (id, list[at].Count + 1);
            }
            else
            {
                list.Add((id, 1));
            }
        }

        return list;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(49)]

    // past the table's last level the rows repeat from level 11 on
    [InlineData(69)]
    public void The_strip_during_a_run_shows_the_wave_the_next_level_then_sends(int level)
    {
        // Called only to start the run; the returned list isn't needed here.
        Spawned(level);
        h.Step(0.1);
        Assert.Equal(level + 1, S.shownLevel);
        // Copied into a list now, because the next call to Spawned starts another run and the
        // strip moves on with it.
        var shown = S.shown.Select(x => (x.EnemyId, x.Count)).ToList();
        Assert.NotEmpty(shown);

        // The strip has room for MaxKinds icons, so only that many of the spawned kinds are
        // compared.
        Assert.Equal(Spawned(level + 1).Take(WaveStrip.MaxKinds), shown);
    }

    [Fact]
    public void Kinds_add_up_bosses_are_marked_and_bad_groups_are_left_out()
    {
        int next = WaveStrip.NextLevel();
        var row = JsonModule.Instance.GetGameLevelInfoJsonItemById(GameController.WaveRowId(next))!;
        int boss = JsonModule.Instance.listEnemyInfoJson.First(e => e.isBoss == 1).id;
        // 1_2 and 1_3 add up to five of enemy 1, and 2_0 adds nothing to the one from 2_1. The
        // unknown id 999 and the malformed x give no icon.
        row.strListEnemyInfo = "1_2|" + boss + "_1|1_3|999_4|x|2_0|2_1";
        // The row changes while the level stays the same; a level that matches no wave makes the
        // strip read the row again.
        S.shownLevel = -1;
        h.Step(0.1);

        Assert.Equal(new[] { (1, 5, false), (boss, 1, true), (2, 1, false) }, S.shown.Select(x => (x.EnemyId, x.Count, x.Boss)));
        var icon = S.strip!.Find("Icon1")!;
        Assert.Equal(("王", "×1", true), (icon.Find("Sign")!.GetComponent<Text>()!.text, icon.Find("Count")!.GetComponent<Text>()!.text, icon.Find("Boss")!.gameObject.activeSelf));
        Assert.False(S.strip.Find("Icon0/Boss")!.gameObject.activeSelf);
        // Three kinds fill Icon0 to Icon2; a fourth icon may be absent or just hidden.
        Assert.False(S.strip.Find("Icon3")?.gameObject.activeSelf ?? false);

        // a wave of nothing the table knows hides the strip
        row.strListEnemyInfo = "999_4";
        S.shownLevel = -1;
        h.Step(0.1);
        Assert.False(S.strip.gameObject.activeSelf);
    }
}
