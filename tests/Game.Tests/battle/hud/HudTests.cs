/*
 * Exercises the fight panel on a booted game: buying, dragging, merging, paging, automatic
 * merging, countdown labels, video rewards and overlays. The constructor boots at level 1 and
 * Dispose shuts the harness down, so each test starts from its own saved state. Helpers turn slots
 * and towns into pointer scripts, which the harness plays while time passes, and the tests then
 * read the module singletons and the panel's widgets. Merges that play a flight first need time
 * stepped before their result can be read.
 */
using System.Globalization;
using System.Numerics;
using MergeDefense.battle;
using MergeDefense.battle.hud;
using MergeDefense.boot;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;
using MergeDefense.ui;

namespace MergeDefense.Game.Tests.battle.hud;

/// <summary>The fight panel on the real boot, driven through the pointer and the event system as a player would.</summary>
public sealed class HudTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test shuts it down and boots another at a higher level; Dispose
    /// then ends whichever is current.
    /// </summary>
    private GameHarness h;

    public HudTests()
    {
        h = Boot(1);
    }

    private static UI_Fight Fight => UI_Fight.Instance!;

    private static int Gold => ItemModule.Instance.GetMyItemInfoById(1).num;

    public void Dispose() => h.Dispose();

    [Fact]
    public void Pressing_buy_puts_a_soldier_on_the_first_place_pays_the_price_and_shows_the_next_one()
    {
        var user = GameModule.Instance.userInfo;
        // Price and gold are read before the press, because buying raises the price and the
        // payment is checked against the old one.
        int price = user.buyArcherGold;
        int gold = Gold;
        Assert.Equal(price.ToString(CultureInfo.InvariantCulture), Fight.textBuyGold!.text);
        Assert.Equal("Lv" + GameController.Instance.curSoldierInfo.buyLevel.ToString(CultureInfo.InvariantCulture), Fight.textBuyLv!.text);

        h.Script("press ClickBuy");

        Assert.Equal(gold - price, Gold);
        var item = Fight.GetItemRoleById(0)!;
        Assert.NotNull(item.roleInfo);
        Assert.True(item.nodeRole!.activeSelf);
        Assert.Equal(item.roleInfo!.soldierInfo!.jsonRole!.roleImgName, item.imageRole!.sprite!.name);
        Assert.Equal("1", item.textLevel!.text);
        Assert.Same(item, Fight.GetFirstItemRole());
        Assert.Equal(user.buyArcherGold.ToString(CultureInfo.InvariantCulture), Fight.textBuyGold.text);
        Assert.True(user.buyArcherGold > price);
        Assert.False(Fight.GetItemRoleById(1)!.nodeRole!.activeSelf);
    }

    [Fact]
    public void A_soldier_dragged_from_the_bench_to_a_town_and_back_moves_with_it_and_the_field_count_follows()
    {
        h.Script("press ClickBuy");
        var town = GameController.Instance.listTownCtrl[0];
        int maxField = RoleModule.Instance.maxFightRoleNum;
        Assert.Equal("<color='#37FF37'>0</color>/" + maxField.ToString(CultureInfo.InvariantCulture), Fight.textFightRoleNum!.text);

        // Lift 0 aims at the town's own point, while 0.8 below aims higher, at the body of the
        // soldier standing there.
        Drag(PlaceCentre(0), TownPoint(town, 0));

        Assert.Null(RoleModule.Instance.GetRoleInfoById(0));
        Assert.NotNull(RoleModule.Instance.GetRoleInfoById(town.id));
        Assert.NotNull(town.roleCtrl);
        Assert.False(Fight.GetItemRoleById(0)!.nodeRole!.activeSelf);
        Assert.False(Fight.imageTouchRole!.gameObject.activeSelf);
        Assert.StartsWith("<color='#37FF37'>1</color>/", Fight.textFightRoleNum.text, StringComparison.Ordinal);

        // picked up by its body, it goes back onto another place of the bench
        Drag(TownPoint(town, 0.8f), PlaceCentre(7));

        Assert.Null(RoleModule.Instance.GetRoleInfoById(town.id));
        Assert.NotNull(RoleModule.Instance.GetRoleInfoById(7));
        Assert.True(Fight.GetItemRoleById(7)!.nodeRole!.activeSelf);
        Assert.Equal(-1, GameController.Instance.id_touchRole);
        Assert.False(Fight.isTouchRole);
    }

    [Fact]
    public void Two_equal_soldiers_merge_when_one_is_dragged_onto_the_other_and_an_empty_place_starts_no_drag()
    {
        PutOnBench(0, 1, 1);
        PutOnBench(1, 1, 1);

        Drag(PlaceCentre(1), PlaceCentre(0));

        Assert.Null(RoleModule.Instance.GetRoleInfoById(1));
        // The target slot keeps the result, at level 1 + 1 = 2, and the source slot is emptied.
        Assert.Equal(2, RoleModule.Instance.GetRoleInfoById(0)!.level);
        Assert.Equal("2", Fight.GetItemRoleById(0)!.textLevel!.text);
        Assert.False(Fight.GetItemRoleById(1)!.nodeRole!.activeSelf);

        // Press and release are separate scripts, so the state can be checked while the button is
        // still down.
        h.Script(Down(PlaceCentre(5)), "wait 0.1");
        Assert.Equal(-1, GameController.Instance.id_touchRole);
        Assert.False(Fight.imageTouchRole!.gameObject.activeSelf);
        h.Script(Up(PlaceCentre(5)), "wait 0.1");
        Assert.False(Fight.isTouchRole);
    }

    [Fact]
    public void While_the_mage_page_is_locked_its_tab_shows_the_cover_and_keeps_the_archer_page()
    {
        Assert.True(Fight.nodeUnlockMega!.activeSelf);
        Assert.True(Fight.nodeUnlockAutoMakeUp!.activeSelf);
        Assert.True(Fight.nodeUnlockDoubleAtt!.activeSelf);
        Assert.True(Fight.nodeUnlockMission!.activeSelf);

        // The click goes to the second tab; with the cover on it, page 0 has to stay and the
        // places still start at slot 0.
        h.Script("click " + PathBelowCanvas(Fight.scPageMenu!.listButtonMenu[1].transform));

        Assert.Equal(0, GameController.Instance.curPage);
        Assert.Equal(0, Fight.scPageMenu.curPageIndex);
        Assert.Equal(0, Fight.listItemRole[0].id);
    }

    [Fact]
    public void The_open_mage_page_points_the_places_at_slots_18_to_35_and_puts_mages_on_sale()
    {
        // The running game is shut down before the next boot, since both use the same singletons.
        h.Dispose();
        h = Boot(3);
        Assert.False(Fight.nodeUnlockMega!.activeSelf);
        Assert.False(Fight.nodeUnlockMission!.activeSelf);
        Assert.True(Fight.nodeUnlockAutoMakeUp!.activeSelf);
        var tab = Fight.scPageMenu!.listButtonMenu[1].transform;

        h.Script("click " + PathBelowCanvas(tab));

        Assert.Equal(1, GameController.Instance.curPage);
        // The list of places now carries the second page's ids, from 18 to 18 + 17 = 35.
        Assert.Equal(Enumerable.Range(18, 18), Fight.listItemRole.Select(i => i.id));
        Assert.Equal(SoldierType.Mage, GameController.Instance.curSoldierInfo.type);
        Assert.Equal(GameModule.Instance.userInfo.buyMageGold.ToString(CultureInfo.InvariantCulture), Fight.textBuyGold!.text);
        Assert.True(tab.Find("Image1")!.gameObject.activeSelf);
        Assert.False(tab.Find("Image2")!.gameObject.activeSelf);

        h.Script("press ClickBuy");
        var mage = Fight.GetItemRoleById(18)!.roleInfo;
        Assert.Equal(SoldierType.Mage, mage!.soldierInfo!.type);

        h.Script("click " + PathBelowCanvas(Fight.scPageMenu.listButtonMenu[0].transform));
        Assert.Equal(0, Fight.listItemRole[0].id);
        // The mage bought at slot 18 is not found, since the lookup covers just the places of the
        // open page.
        Assert.Null(Fight.GetFirstItemRole());

        // the open mission button opens the mission list; the locked boost says its level instead of offering a video
        TipsModule.Instance.listTipsString.Clear();
        h.Script("press ClickMission", "press ClickAutoMakeUp");
        Assert.NotNull(GameObject.Find("UI_Mission"));
        Assert.Empty(TipsModule.Instance.listTipsString);
    }

    [Fact]
    public void Automatic_merging_joins_one_pair_of_three_equal_soldiers_after_the_flight()
    {
        PutOnBench(2, 1, 1);
        PutOnBench(4, 1, 1);
        PutOnBench(9, 1, 1);

        GameController.Instance.ChangeAutoMakeUp(true, 1200);
        Assert.True(GameController.Instance.isAutoMaking);
        Assert.True(Fight.imageTouchRole!.gameObject.activeSelf);
        h.Step(0.3);
        // After 0.3 seconds the flight is still under way, and nothing has merged yet.
        Assert.Equal(3, BenchLevels().Count);

        h.Step(0.4);
        Assert.False(GameController.Instance.isAutoMaking);
        // One pair makes a level 2 soldier, and the third at level 1 has no equal left, so the
        // merging rests.
        Assert.Equal(new[] { 1, 2 }, BenchLevels().Order());
        // the label keeps its own second, so it trails the boost's tick by less than one
        h.Step(2.1);
        // By now 0.3 + 0.4 + 2.1 = 2.8 seconds have passed: two whole seconds off 1200 leave 1198,
        // or 19:58, and a label one second behind reads 19:59.
        Assert.Contains(Fight.cd_autoMake!.text!.text, new[] { "19:58", "19:59" });
    }

    [Fact]
    public void A_flight_cut_short_by_the_panel_switching_off_does_not_stop_automatic_merging()
    {
        PutOnBench(2, 1, 1);
        PutOnBench(4, 1, 1);
        GameController.Instance.ChangeAutoMakeUp(true, 1200);
        h.Step(0.2);
        // At 0.2 seconds the flight is still in the air, so the panel has to let go by itself: the
        // flag, the flying picture and the touch state of both places are checked at once, with no
        // step between.
        Fight.enabled = false;
        Assert.False(GameController.Instance.isAutoMaking);
        Assert.False(Fight.imageTouchRole!.gameObject.activeSelf);
        Assert.All(new[] { 2, 4 }, id => Assert.False(Fight.GetItemRoleById(id)!.isTouch));
        Fight.enabled = true;

        // the next soldier on the bench sets it going again
        PutOnBench(9, 1, 1);
        h.Step(1);
        Assert.Equal(new[] { 1, 2 }, BenchLevels().Order());
    }

    /// <summary>
    /// Under an hour the label reads minutes and seconds, with the fraction cut off (59.9 gives
    /// 00:59); past an hour it reads hours and minutes, so 3601 gives 01:00 and drops the odd
    /// second. Nothing left gives an empty label.
    /// </summary>
    [Theory]
    [InlineData(1200f, "20:00")]
    [InlineData(59.9f, "00:59")]
    [InlineData(3601f, "01:00")]
    [InlineData(0f, "")]
    [InlineData(-5f, "")]
    public void A_countdown_label_shows_minutes_and_seconds_or_hours_and_minutes(float left, string shown)
    {
        var go = new GameObject("Countdown");
        var label = go.AddComponent<Text>();
        var cd = go.AddComponent<TextCountDown>();
        cd.Init(new CountDownInfo { lastTime = left, isDo = left > 0 });
        Assert.Equal(shown, label.text);
    }

    [Fact]
    public void A_gold_video_pays_twenty_times_the_higher_price_without_wrapping()
    {
        var user = GameModule.Instance.userInfo;
        user.buyArcherGold = 30;
        user.buyMageGold = 45;
        int gold = Gold;
        // The event is what the reward listens to, so no video has to play; the pay is 20 * 45 =
        // 900, from the dearer of 30 and 45.
        EventCenter.BroadCast(EventListenerType.Ad_VideoAd_FinishClose, AdType.BugGold);
        Assert.Equal(gold + 900, Gold);
        Assert.True(h.Log.Contains("播放完成！"));

        // Twenty times this price does not fit in an int: wrapped to 32 bits it would be -20, and
        // the gold would drop to gold + 880, below the bound checked next.
        user.buyMageGold = int.MaxValue;
        EventCenter.BroadCast(EventListenerType.Ad_VideoAd_FinishClose, AdType.BugGold);
        Assert.True(Gold >= gold + 900);

        TipsModule.Instance.listTipsString.Clear();
        EventCenter.BroadCast(EventListenerType.Ad_VideoAd_FinishClose, AdType.DoubleAtt);
        EventCenter.BroadCast(EventListenerType.Ad_VideoAd_FinishClose, AdType.AutoMakeUp);
        var game = GameController.Instance;
        Assert.Equal((true, 1200f, true, 1200f), (game.cd_doubleAtt.isDo, game.cd_doubleAtt.lastTime, game.cd_autoMakeUp.isDo, game.cd_autoMakeUp.lastTime));
        Assert.Equal(new[] { "开启双倍攻击", "开启自动合成" }, TipsModule.Instance.listTipsString);
    }

    [Fact]
    public void Overlays_appear_over_the_picture_where_the_world_point_is_shown()
    {
        var town = GameController.Instance.listTownCtrl[0];
        var screen = TownPoint(town, 0);
        // Screen points count from a corner and panel points from the centre, so half the screen
        // size comes off each axis.
        var panel = new Vector3(screen.X - (Screen.width / 2), screen.Y - (Screen.height / 2), 0);

        Fight.ShowHit(37, town.transform.position, true);
        var hit = Shown<Item_Hit>().Single();
        Assert.Equal("37", hit.transform.Find("Text")!.GetComponent<Text>()!.text);
        Assert.True(Vector3.Distance(panel, hit.transform.localPosition) < 60);

        Fight.ShowParticle(town.transform.position, new List<string> { "1_5", "2_1" });
        int drops = Shown<Item_Drop>().Count;
        // Two rewards give two icons, and the kill adds 3 to 6 more drops of its own, so 5 to 8
        // are expected.
        Assert.InRange(drops, 2 + 3, 2 + 6);

        // a kill whose table row lists a flood of rewards still flies only a handful of icons
        foreach (var d in Shown<Item_Drop>())
        {
            // Hidden drops are no longer counted by Shown, so the next count starts from none.
            d.Hide();
        }

        Fight.ShowParticle(town.transform.position, Enumerable.Repeat("1_1", 5000).ToList());
        Assert.InRange(Shown<Item_Drop>().Count, UI_Fight.MaxRewardIcons + 3, UI_Fight.MaxRewardIcons + 6);

        Fight.ShowGameLevel();
        Assert.Single(Shown<Item_Level>());
    }

    private static GameHarness Boot(int maxLevel)
    {
        // The level goes into the saved values before the boot, as the game reads them while it
        // loads; 5000 gold covers the purchases of the tests.
        string lv = maxLevel.ToString(CultureInfo.InvariantCulture);
        var g = GameHarness.BootWithPrefs(new Dictionary<string, string>
        {
            ["private_finish"] = "1",
            ["keyGuide"] = "guideIndex_4|isGuideSuccess_1",
            ["level"] = lv,
            ["maxLevel"] = lv,
            ["isNewUser"] = "0",
            ["keyItem1"] = "id_1|num_5000",
        });
        g.LoadToGame();
        g.Step(0.1);
        return g;
    }

    private static List<T> Shown<T>()
        where T : Component
    {
        var list = new List<T>();
        Fight.nodeShow!.gameObject.GetComponentsInChildren(list);
        return list;
    }

    private static List<int> BenchLevels()
    {
        // Slots from PageSize up belong to the second page or to towns, and are left out.
        return RoleModule.Instance.listRoleInfo.Where(r => r.id < RoleModule.PageSize).Select(r => r.level).ToList();
    }

    private static void PutOnBench(int id, int classId, int level)
    {
        var cls = SoldierModule.Instance.listSoldierInfo.First(s => s.id == classId);
        var role = new RoleInfo { id = id, soldierInfo = cls, level = level };
        role.UpdateInfo();
        RoleModule.Instance.AddRoleInfo(role);
        Fight.UpdateItemRoleById(id);
    }

    private void Drag(Vector2 from, Vector2 to)
    {
        // The stop halfway and the waits let frames run between the steps, so the panel sees a
        // press, a drag and a release rather than one jump.
        var mid = (from + to) / 2;
        h.Script(Down(from), "wait 0.1", "move " + Xy(mid), "wait 0.1", "move " + Xy(to), "wait 0.1", Up(to), "wait 0.1");
    }

    private static string Down(Vector2 p) => "down " + Xy(p);

    private static string Up(Vector2 p) => "up " + Xy(p);

    private static string Xy(Vector2 p) => FightPoints.Xy(p);

    private static Vector2 PlaceCentre(int id) => FightPoints.PlaceCentre(id);

    private static Vector2 TownPoint(TownController town, float lift) => FightPoints.TownPoint(town, lift);

    private static string PathBelowCanvas(Transform t)
    {
        var names = new List<string>();
        // Climbs from the button to the canvas and puts each name in front, so a child B under A
        // gives "A/B"; without a canvas above, the climb ends at the root.
        for (var x = t; x != null && x.gameObject.name != "Canvas"; x = x.Parent)
        {
            names.Insert(0, x.gameObject.name);
        }

        return string.Join('/', names);
    }
}
