/*
 * Checks the widgets drawn over the battle in a running game: health bars tied to enemies, damage
 * numbers, flying reward icons and the level banner. The constructor loads the game, stops the
 * waves and marks the picture as shown, after which the tests bring in their own enemies and move
 * time forward with Step. Enemies and widgets come out of PoolModule, so state left by an earlier
 * owner matters, and one test looks for it on purpose. Places are compared with a camera
 * projection for the bars and with fixed or looked-up points for the rest.
 */
using System.Numerics;
using MergeDefense.assets;
using MergeDefense.battle;
using MergeDefense.battle.hud;
using MergeDefense.boot;
using MergeDefense.camera;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.ui;

namespace MergeDefense.Game.Tests.ui;

/// <summary>The widgets over the battle picture on the real game: enemy bars, damage numbers, flying rewards, the level banner.</summary>
public sealed class ScreenOverlayTests : IDisposable
{
    private readonly GameHarness h;

    public ScreenOverlayTests()
    {
        h = GameHarness.BootPlayer();
        h.LoadToGame();
        // With the waves stopped, the tests decide through Walking which enemies are on the field.
        GameHarness.StopWaves();

        // the widgets follow the picture only where one is seen
        Presentation.IsShown = true;
    }

    private static GameController Gc => GameController.Instance;

    private static Transform NodeShow => UI_Fight.Instance!.nodeShow!;

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Takes an enemy from the pool, sets it up with the first configured record whose boss flag
    /// matches, and adds it to the controller's list by hand, as no wave does so here. The half
    /// second lets it reach the Run state, and the assert ends the test early if it has not.
    /// </summary>
    private EnemyController Walking(bool boss = false)
    {
        var e = PoolModule.Instance.GetPoolObj<EnemyController>("Enemy", PoolType.GameObj, Gc.nodeEnemy)!;
        e.Init(1, 1, JsonModule.Instance.listEnemyInfoJson.First(r => (r.isBoss == 1) == boss), 0);
        Gc.listEnemyCtrl.Add(e);
        h.Step(0.5);
        Assert.Equal(EnemyState.Run, e.curEnemyState);
        return e;
    }

    /// <summary>
    /// Projects a point 1.5 units above the enemy to the screen and shifts it by the centre of the
    /// parent's rectangle to get the bar's local position. Z carries no position but the expected
    /// scale, 8 divided by the projected Z: 16 gives 0.5.
    /// </summary>
    private static Vector3 Expected(EnemyController e, Item_EnemyHp bar)
    {
        var v = MainCameraController.Instance.WorldToScreenPoint(e.transform.position + new Vector3(0, 1.5f, 0));
        var c = ((RectTransform)bar.transform.Parent!).rect.center;
        return new Vector3(v.X + c.X, v.Y + c.Y, 8 / v.Z);
    }

    [Fact]
    public void A_hit_shows_the_bar_over_its_enemy_which_follows_it_and_fades_five_seconds_after_the_last_hit()
    {
        var e = Walking();
        var bar = e.itemHp!;
        Assert.Same(UI_Fight.Instance!.tranTopRaw, bar.transform.Parent);
        // The enemy owns its bar from the start, but the bar stays hidden until the first hit.
        Assert.False(bar.gameObject.activeSelf);

        e.Hit(Vector3.Zero, 1, false);
        Assert.True(bar.gameObject.activeSelf);
        Assert.Equal(e.enemyInfo.maxHp, bar.slider!.maxValue);
        Assert.Equal(e.enemyInfo.maxHp - 1, bar.slider.value);

        var before = bar.transform.localPosition;
        h.Step(1);
        // Computed after the step, because the enemy has walked on and the bar must match where it
        // is now.
        var want = Expected(e, bar);
        Assert.NotEqual(before, bar.transform.localPosition);
        Assert.Equal(want.X, bar.transform.localPosition.X, 0.5f);
        Assert.Equal(want.Y, bar.transform.localPosition.Y, 0.5f);
        Assert.Equal(want.Z, bar.transform.localScale.X, 0.001f);

        // a second hit 3 s later keeps the bar up for 5 s from then
        h.Step(2);
        e.Hit(Vector3.Zero, 1, false);
        // This is 4.5 s after the second hit but 7.5 s after the first, so a bar still timed from
        // the first hit would be gone. Another 0.7 s makes 5.2 s and passes the limit.
        h.Step(4.5);
        Assert.True(bar.gameObject.activeSelf);
        h.Step(0.7);
        Assert.False(bar.gameObject.activeSelf);
    }

    [Fact]
    public void A_boss_walks_with_its_bar_always_up_larger_and_tagged_and_plain_enemies_reusing_the_pools_show_neither()
    {
        var boss = Walking(boss: true);
        var bar = boss.itemHp!;
        Assert.True(bar.gameObject.activeSelf);
        Assert.True(bar.transform.Find("BossTag")!.gameObject.activeSelf);
        Assert.True(boss.transform.Find("BossAura")!.gameObject.activeSelf);
        // Longer than a plain bar stays up, and without a single hit, so the boss's bar cannot be
        // following the hide timer.
        h.Step(Item_EnemyHp.ShowTime + 1);
        Assert.True(bar.gameObject.activeSelf);
        Assert.Equal(Expected(boss, bar).Z * Item_EnemyHp.BossScale, bar.transform.localScale.X, 0.001f);

        // the pooled bar and body go to a plain enemy next: no tag, no ring, hidden until a hit
        foreach (var e in Gc.listEnemyCtrl)
        {
            e.Hide();
        }

        // Emptied after the loop, since changing a list while it is being enumerated throws.
        Gc.listEnemyCtrl.Clear();
        // Several enemies in a row give the boss's returned body and bar more than one chance to
        // be handed out again.
        for (int i = 0; i < 4; i++)
        {
            var plain = Walking();
            Assert.False(plain.itemHp!.gameObject.activeSelf);
            // Accepts a bar that has no tag child at all (null) as well as one whose tag is
            // switched off.
            Assert.NotEqual(true, plain.itemHp.transform.Find("BossTag")?.gameObject.activeSelf);
            Assert.False(plain.transform.Find("BossAura")!.gameObject.activeSelf);
        }
    }

    [Fact]
    public void A_kill_takes_the_bar_away_at_once_and_the_removal_gives_it_back_to_the_pool()
    {
        var e = Walking();
        var bar = e.itemHp!;
        // Makes the bar visible first; without this hit the check after the kill would pass on a
        // bar that was never shown.
        e.Hit(Vector3.Zero, 1, false);
        e.Hit(Vector3.Zero, int.MaxValue, false);
        Assert.False(bar.gameObject.activeSelf);

        // The bar is hidden at the kill, but the body stays in the list for a while. The enemy's
        // link to the bar and the bar's return to the pool are checked once it has left.
        h.RunUntil(() => !Gc.listEnemyCtrl.Contains(e), 10, "the body to go");
        Assert.Null(e.itemHp);
        Assert.Contains(bar.gameObject, PoolModule.Instance.poolUIList["Item_EnemyHp"]);
    }

    /// <summary>
    /// A critical hit swells to 1.3 in red, while a plain one stops at 1 with red and green both
    /// full.
    /// </summary>
    [Theory]
    [InlineData(true, 1.3f, 1f, 0.23f)]
    [InlineData(false, 1f, 1f, 1f)]
    public void A_damage_number_pops_up_in_its_colour_and_is_gone_after_a_second(bool isCrits, float peak, float red, float green)
    {
        var hit = PoolModule.Instance.ShowUI<Item_Hit>("Item_Hit", NodeShow)!;
        // Counted after the widget is fetched and before Init, so a difference could only come
        // from Init.
        int tweens = MergeDefense.Engine.Tweening.Tweens.Count;
        hit.Init("128", new Vector3(10, 20, 0), isCrits);

        // shown at every hit: the pop runs on the widget's own fields, no tween objects
        Assert.Equal(tweens, MergeDefense.Engine.Tweening.Tweens.Count);
        Assert.Equal("128", hit.text!.text);
        Assert.Equal((red, green), (hit.text.color.r, hit.text.color.g));
        Assert.Equal(0.1f, hit.transform.localScale.X, 0.001f);

        // Steps of 0.45, 0.45 and 0.2 s look at 0.45, 0.9 and 1.1 s: first 50 above the start (20
        // to 70) at peak scale, then still visible, then hidden at 100.
        h.Step(0.45);
        Assert.Equal(peak, hit.transform.localScale.X, 0.001f);
        Assert.Equal(70, hit.transform.localPosition.Y, 0.01f);
        h.Step(0.45);
        Assert.True(hit.gameObject.activeSelf);
        h.Step(0.2);
        Assert.False(hit.gameObject.activeSelf);
        Assert.Equal(100, hit.transform.localPosition.Y, 0.01f);
    }

    [Fact]
    public void A_reward_icon_pops_out_and_lands_on_the_gold_counter()
    {
        var end = UI_Game.Instance!.item_top!.GetGoldUIPos();
        // Makes sure the target is a real place far from the start, so that landing on it proves a
        // flight.
        Assert.True(end.Y > 700, "the gold counter is at the top of the screen");
        var drop = PoolModule.Instance.ShowUI<Item_Drop>("Item_Drop", NodeShow)!;
        drop.Init("icon_item_20111", new Vector3(-100, 0, 0), end);
        Assert.Equal("icon_item_20111", drop.imgIcon!.sprite!.name);

        // At 0.45 s the icon has only risen by 50 from its start. It is still flying at 1.05 s and
        // has been hidden at the counter by 1.25 s.
        h.Step(0.45);
        Assert.Equal(new Vector3(-100, 50, 0), drop.transform.localPosition);
        h.Step(0.6);
        Assert.True(drop.gameObject.activeSelf);
        h.Step(0.2);
        Assert.False(drop.gameObject.activeSelf);
        Assert.Equal(end.X, drop.transform.localPosition.X, 0.01f);
        Assert.Equal(end.Y, drop.transform.localPosition.Y, 0.01f);
    }

    [Fact]
    public void The_level_banner_slides_in_rests_and_leaves_to_the_left()
    {
        // Set ahead of Init, which writes the level into the text.
        GameModule.Instance.userInfo.level = 12;
        var banner = PoolModule.Instance.ShowUI<Item_Level>("Item_Level", NodeShow)!;
        Assert.Equal((new Vector2(740, 660), new Vector2(0, 660), new Vector2(-740, 660)), (banner.stPos, banner.mdPos, banner.edPos));
        banner.Init();
        Assert.Equal("12", banner.text!.text);
        Assert.Equal(new Vector3(740, 660, 0), banner.transform.localPosition);

        // The centre is reached by 0.8 s, the banner is still up at 1.5 s, and by 1.7 s it is
        // hidden at its left stop.
        h.Step(0.8);
        Assert.Equal(new Vector3(0, 660, 0), banner.transform.localPosition);
        h.Step(0.7);
        Assert.True(banner.gameObject.activeSelf);
        h.Step(0.2);
        Assert.False(banner.gameObject.activeSelf);
        Assert.Equal(new Vector3(-740, 660, 0), banner.transform.localPosition);
    }
}
