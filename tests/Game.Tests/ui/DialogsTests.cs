/*
 * Runs the dialogs of a booted game through scripted presses and taps, and checks both what they
 * show and what they change in gold, soldiers, settings and stored preferences. The constructor
 * boots with consent given and the tutorial finished, so neither gets in the way of the input.
 * Dialogs are pooled and reused, so tests keep one reference and watch activeSelf, while Find
 * fetches an instance that is open or waiting. PutOnBench and PlaceCentre set up a soldier and
 * locate it for a tap.
 */
using System.Numerics;
using MergeDefense.assets;
using MergeDefense.battle.hud;
using MergeDefense.boot;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Platform;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;
using MergeDefense.ui;

namespace MergeDefense.Game.Tests.ui;

/// <summary>The dialogs on the real game: the question, the settings, the soldier and item information, the item icon.</summary>
public sealed class DialogsTests : IDisposable
{
    private readonly GameHarness h;

    public DialogsTests()
    {
        h = GameHarness.BootWithPrefs(new Dictionary<string, string>
        {
            ["private_finish"] = "1",
            ["keyGuide"] = "guideIndex_4|isGuideSuccess_1",
        });
        h.LoadToGame();
        h.Step(0.5);
    }

    public void Dispose() => h.Dispose();

    private static int Gold => ItemModule.Instance.GetMyItemInfoById(1).num;

    private static UI_Fight Fight => UI_Fight.Instance!;

    [Fact]
    public void A_second_question_replaces_the_first_and_only_its_action_runs_once_on_yes()
    {
        // The list records which actions ran and how often, so a double run shows up as clearly as
        // a wrong one.
        var ran = new List<string>();
        var first = PoolModule.Instance.ShowUIConfirm("第一个", () => ran.Add("first"))!;
        var second = PoolModule.Instance.ShowUIConfirm("第二个", () => ran.Add("second"))!;
        // Both calls return one pooled object, so first and the later variables all refer to the
        // same dialog.
        Assert.Same(first, second);
        Assert.Equal("第二个", second.textContent!.text);

        h.Script("press ClickSure");
        Assert.Equal(new[] { "second" }, ran);
        Assert.False(second.gameObject.activeSelf);

        // no and closing every dialog run nothing
        PoolModule.Instance.ShowUIConfirm("否", () => ran.Add("no"));
        h.Script("press ClickCancel");
        var shut = PoolModule.Instance.ShowUIConfirm("关", () => ran.Add("all"))!;
        EventCenter.BroadCast(EventListenerType.CloseAllUI);
        Assert.False(shut.gameObject.activeSelf);
        Assert.Equal(new[] { "second" }, ran);

        // the action runs while the question is still up; one that asks a new question keeps it up with the new text
        bool upDuringAction = false;
        // The action reads first rather than outer, because outer is not yet assigned where the
        // lambda is written; both are the same object.
        var outer = PoolModule.Instance.ShowUIConfirm("外", () => upDuringAction = first.gameObject.activeSelf)!;
        h.Script("press ClickSure");
        Assert.True(upDuringAction);
        Assert.False(outer.gameObject.activeSelf);
        // The outer action puts a new question on the dialog that is just being answered. Closing
        // it regardless after the action would take the inner question away unanswered.
        PoolModule.Instance.ShowUIConfirm("外", () => PoolModule.Instance.ShowUIConfirm("内", () => ran.Add("inner")));
        h.Script("press ClickSure");
        Assert.True(outer.gameObject.activeSelf);
        Assert.Equal("内", outer.textContent!.text);
        h.Script("press ClickSure");
        Assert.Equal(new[] { "second", "inner" }, ran);
        Assert.False(outer.gameObject.activeSelf);

        // a question without an action is a notice: one centred button that just closes; a question after it has both
        var bare = PoolModule.Instance.ShowUIConfirm("锁", null)!;
        var cancel = bare.transform.Find("Panel/ButtonCancel")!.gameObject;
        var sure = (RectTransform)bare.transform.Find("Panel/ButtonSure")!;
        Assert.False(cancel.activeSelf);
        Assert.Equal(0f, sure.anchoredPosition.X);
        h.Script("press ClickSure");
        Assert.False(bare.gameObject.activeSelf);
        PoolModule.Instance.ShowUIConfirm("锁", null);
        // Escape has to close the notice as well, although its cancel button is hidden.
        h.Script("key Escape");
        Assert.False(bare.gameObject.activeSelf);
        // The reused dialog must undo the notice's layout: cancel comes back and the yes button
        // leaves the centre for the right.
        PoolModule.Instance.ShowUIConfirm("问", () => ran.Add("q"));
        Assert.True(cancel.activeSelf);
        Assert.True(sure.anchoredPosition.X > 0f);
    }

    /// <summary>
    /// From level 2 on the price is 5 &lt;&lt; (level - 2): level 5 gives 5 &lt;&lt; 3 = 40. Level
    /// 1 gives half of five, rounded down to 2. Level 30 pays 1342177280; doubling that would pass
    /// the int maximum of 2147483647, so from level 31 on the price stays at that maximum.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 5)]
    [InlineData(3, 10)]
    [InlineData(5, 40)]
    [InlineData(30, 5 << 28)]
    [InlineData(31, int.MaxValue)]
    [InlineData(9999, int.MaxValue)]
    public void Recycling_pays_five_gold_doubling_per_level_and_never_wraps(int level, int gold)
    {
        Assert.Equal(gold, UI_Role.GetRemoveGold(level));
    }

    [Fact]
    public void A_tap_on_a_bench_soldier_shows_it_and_recycling_pays_and_stays_gone_after_a_restart()
    {
        // Level 3 is what makes the recycling worth 10 gold further down.
        PutOnBench(3, 1, 3);
        var p = PlaceCentre(3);
        h.Script(Down(p), "wait 0.1", Up(p), "wait 0.2");
        var ui = Find<UI_Role>();
        Assert.NotNull(ui);
        Assert.True(ui!.gameObject.activeSelf);
        var role = RoleModule.Instance.GetRoleInfoById(3)!;
        var cls = role.soldierInfo!;
        Assert.Equal(cls.jsonRole!.name, ui.textName!.text);
        Assert.Equal("3级", ui.textLv!.text);
        Assert.Equal(SoldierStats.AttUpPercent(cls.addAttPre), ui.textAtt!.text);

        // sums of float steps miss their decimal (five of 0.08 make 39.999996, eleven of 0.075 make 82.50001); both the
        // card and the dialog say 40% and 82.5%
        float saved = cls.addAttPre;
        foreach (var (bonus, shown) in new[] { (0.08f * 5, "40%"), (0.075f * 11, "82.5%") })
        {
            // The dialog and the advancement card read the same class object, so setting the bonus
            // here reaches both. The real value is put back from saved after the loop.
            cls.addAttPre = bonus;
            ui.Init(role);
            Assert.Equal(shown, ui.textAtt!.text);
            Assert.StartsWith(shown + "→", Item_Advanced.AttBeforeAfter(cls), StringComparison.Ordinal);
        }

        cls.addAttPre = saved;
        ui.Init(role);
        // A backslash followed by the letter n must not reach the player as text.
        Assert.DoesNotContain("\\n", ui.textInfo!.text, StringComparison.Ordinal);
        Assert.Equal(cls.jsonRole.roleImgName, ui.itemRole!.imageRole!.sprite!.name);

        // reopening keeps one card in the holder
        var card = ui.itemRole;
        // Init runs twice more on the reused dialog; if it added a card each time, the holder
        // would fill up with stale ones.
        PoolModule.Instance.ShowUI<UI_Role>("UI_Role")!.Init(role);
        PoolModule.Instance.ShowUI<UI_Role>("UI_Role")!.Init(role);
        Assert.Equal(1, ui.nodeRole!.childCount);
        Assert.Same(card, ui.itemRole);

        int gold = Gold;
        // ClickRemove just asks; the soldier goes when ClickSure answers the question.
        h.Script("press ClickRemove", "wait 0.1", "press ClickSure", "wait 0.1");
        Assert.Null(RoleModule.Instance.GetRoleInfoById(3));
        Assert.False(Fight.GetItemRoleById(3)!.nodeRole!.activeSelf);
        Assert.False(ui.gameObject.activeSelf);
        // The gold is read after three seconds of game time, so the payment need not arrive at
        // once.
        h.Step(3);
        Assert.Equal(gold + 10, Gold);

        // Gives the periodic save time to run, so that the restart finds both the removal and the
        // payment.
        h.Step(20);
        h.Restart();
        h.LoadToGame();
        Assert.Null(RoleModule.Instance.GetRoleInfoById(3));
        Assert.Equal(gold + 10, Gold);
    }

    [Fact]
    public void Recycling_a_soldier_merged_away_meanwhile_pays_nothing_and_leaves_the_dialog_open()
    {
        PutOnBench(2, 1, 1);
        var ui = PoolModule.Instance.ShowUI<UI_Role>("UI_Role")!;
        ui.Init(RoleModule.Instance.GetRoleInfoById(2)!);
        h.Script("press ClickRemove", "wait 0.1");
        // Takes the soldier away while the question is still up, as a merge would. The yes that
        // follows then has nobody to recycle and must not pay.
        RoleModule.Instance.RemoveRoleInfoById(2);
        int gold = Gold;
        h.Script("press ClickSure", "wait 0.1");
        Assert.Equal(gold, Gold);
        Assert.True(ui.gameObject.activeSelf);

        // another soldier standing on that place since is not the one asked about
        PutOnBench(2, 1, 4);
        // The dialog was opened for the level 1 soldier, and place 2 now holds a level 4 one. The
        // id alone still matches, so the dialog has to tell the soldiers themselves apart.
        ui.RemoveRole(2);
        Assert.NotNull(RoleModule.Instance.GetRoleInfoById(2));
        h.Script("press ClickClose");
        Assert.False(ui.gameObject.activeSelf);
    }

    [Fact]
    public void The_settings_button_opens_switches_that_follow_the_profile_and_a_double_flip_leaves_music_as_it_was()
    {
        var user = GameModule.Instance.userInfo;
        h.Script("press ClickSetting", "wait 0.1");
        var ui = Find<UI_Setting>()!;
        Assert.True(ui.gameObject.activeSelf && ui.goMusic!.activeSelf && ui.goSound!.activeSelf);

        h.Script("press ClickMusic");
        Assert.False(user.isOpenMusic);
        Assert.False(ui.goMusic.activeSelf);
        // Music is flipped for the second time and sound for the first, so one must be on again
        // and the other off, which also shows that the switches don't affect each other.
        h.Script("press ClickMusic", "press ClickSound");
        Assert.True(user.isOpenMusic && ui.goMusic.activeSelf);
        Assert.False(user.isOpenSound || ui.goSound.activeSelf);
        h.Script("press ClickClose");
        Assert.False(ui.gameObject.activeSelf);

        // the switch is kept and shown again at the next opening
        h.Step(20);
        h.Restart();
        h.LoadToGame();
        Assert.False(GameModule.Instance.userInfo.isOpenSound);
        h.Script("press ClickSetting", "wait 0.1");
        Assert.False(Find<UI_Setting>()!.goSound!.activeSelf);
    }

    [Fact]
    public void Clearing_data_asks_first_then_forgets_everything_and_the_next_start_asks_for_consent()
    {
        // Moves the gold away from a new player's 100, so the final check can't pass on data that
        // was left over.
        ItemModule.Instance.ChangeMyGold(500, true);
        h.Step(20);
        // Answering no must leave the stored keys in place and the game running.
        h.Script("press ClickSetting", "wait 0.1", "press ClickClear", "wait 0.1", "press ClickCancel");
        Assert.False(Application.IsQuitting);
        Assert.True(PlayerPrefs.HasKey("private_finish"));

        h.Script("press ClickClear", "wait 0.1");
        Find<UI_Confirm>()!.ClickSure();
        Assert.True(Application.IsQuitting);
        Assert.False(PlayerPrefs.HasKey("private_finish"));

        h.Restart();
        h.Step(0.5);
        // The flag stored as 1 at boot is gone, so consent counts as not given.
        Assert.NotEqual(1, ParentModule.Instance.isFinish);
        h.LoadToGame();
        Assert.Equal(100, Gold);
    }

    [Fact]
    public void The_item_icon_frames_by_quality_and_a_click_tells_about_the_item_unless_it_only_shows()
    {
        var root = UI_Game.Instance!.transform;
        var icon = PoolModule.Instance.ShowUI<Item_Item>("Item_Item", root)!;

        var rows = JsonModule.Instance.listItemInfoJson;
        var q3 = rows.First(r => r.quality == 3);
        // An entry is the item's id and a count joined by an underscore, here 1500 pieces.
        icon.Init(q3.id + "_1500");
        Assert.Equal("item_bg_3", icon.imgBG!.sprite!.name);
        Assert.Equal(q3.iconName, icon.imgIcon!.sprite!.name);
        Assert.Equal(CommonClient.GetNumString(1500), icon.textNum!.text);

        icon.Click();
        var tips = Find<UI_ItemTips>()!;
        Assert.True(tips.gameObject.activeSelf);
        Assert.Equal(q3.name, tips.textName!.text);
        Assert.Equal(q3.dec, tips.textContent!.text);
        // The dialog shows how many the player owns, not the 1500 written in the entry.
        Assert.Equal(CommonClient.GetNumString(ItemModule.Instance.GetMyItemInfoById(q3.id).num), tips.textNum!.text);
        var inside = tips.itemSc!;
        // Were the inner icon clickable, a click on it would open the same dialog from within
        // itself.
        Assert.False(inside.canClick);

        // the icon inside the dialog only shows; reopening keeps that one icon
        inside.Click();
        icon.Click();
        Assert.Same(inside, tips.itemSc);
        Assert.Equal(1, tips.tranInfoItemParent!.childCount);
        h.Script("press ClickClose");
        Assert.False(tips.gameObject.activeSelf);

        // an entry that names no item, and the empty icon
        icon.Init("abc");
        Assert.Equal("bg_8", icon.imgBG.sprite!.name);
        Assert.False(icon.imgIcon.gameObject.activeSelf);
        icon.SetNull();
        // The assertion fails if either flag is still on, so both the icon's own switch and the
        // button must be off.
        Assert.False(icon.canClick || icon.button!.interactable);
        Assert.Equal(string.Empty, icon.textNum.text);
        // The dialog was closed above, so it would be active again if the empty icon still
        // reacted.
        icon.Click();
        Assert.False(Find<UI_ItemTips>()!.gameObject.activeSelf);
    }

    // the open one if any, else one waiting in the pool
    private static T? Find<T>()
        where T : Behaviour
    {
        // Searches the whole scene tree and the pool, since a closed dialog may be in either.
        // OfType drops the nulls of objects without the component, and an object found in both
        // places does no harm because one match is enough.
        var all = AllUnder(UI_Game.Instance!.transform.root).Concat(PoolModule.Instance.poolUIList.Values.SelectMany(l => l))
            .Select(g => g.GetComponent<T>()).OfType<T>().ToList();
        return all.FirstOrDefault(c => c.gameObject.activeInHierarchy) ?? all.FirstOrDefault();
    }

    /// <summary>
    /// Walks depth first, a parent before its children, and doesn't look at the active state, so
    /// closed dialogs are found too.
    /// </summary>
    private static IEnumerable<GameObject> AllUnder(Transform t)
    {
        yield return t.gameObject;
        for (int i = 0; i < t.childCount; i++)
        {
            foreach (var g in AllUnder(t.GetChild(i)))
            {
                yield return g;
            }
        }
    }

    /// <summary>
    /// Places a soldier without buying it; the id is also the number of the bench place. Adding it
    /// to the module is followed by an explicit refresh of that place, so that the card there can
    /// be tapped.
    /// </summary>
    private static void PutOnBench(int id, int classId, int level)
    {
        var cls = SoldierModule.Instance.listSoldierInfo.First(s => s.id == classId);
        var role = new RoleInfo { id = id, soldierInfo = cls, level = level };
        role.UpdateInfo();
        RoleModule.Instance.AddRoleInfo(role);
        Fight.UpdateItemRoleById(id);
    }

    /// <summary>
    /// Returns the middle of the place in the same coordinates that the pointer commands take.
    /// </summary>
    private static Vector2 PlaceCentre(int id)
    {
        var r = ((RectTransform)Fight.GetItemRoleById(id)!.transform).WorldRect;
        return new Vector2(r.x + (r.width / 2), r.y + (r.height / 2));
    }

    private static string Down(Vector2 p) => "down " + Xy(p);

    private static string Up(Vector2 p) => "up " + Xy(p);

    private static string Xy(Vector2 p) => p.X.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " " + p.Y.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);
}
