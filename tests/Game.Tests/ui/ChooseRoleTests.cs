/*
 * Drives the attack-type panel of a soldier on a town in a booted game: which cards are locked,
 * what a switch costs, where the panel sits and what opens it. The constructor gives each test its
 * own harness with the waves stopped, and Dispose ends it. Tests put a soldier on town 100 with
 * PutOnTown, unlock types with Open, act through the cards or scripted input, and read the outcome
 * back from the module singletons.
 */
using System.Globalization;
using System.Numerics;
using MergeDefense.assets;
using MergeDefense.battle;
using MergeDefense.battle.hud;
using MergeDefense.camera;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;
using MergeDefense.ui;

namespace MergeDefense.Game.Tests.ui;

/// <summary>The attack-type choice of an archer on a town, on the real game.</summary>
public sealed class ChooseRoleTests : IDisposable
{
    private readonly GameHarness h;

    public ChooseRoleTests()
    {
        h = GameHarness.BootPlayer();
        h.LoadToGame();
        GameHarness.StopWaves();
        h.Step(0.2);
    }

    public void Dispose() => h.Dispose();

    private static GameController Gc => GameController.Instance;

    private static TownController Town => Gc.GetTownCtrlById(100)!;

    /// <summary>
    /// Puts the soldier straight into the role module, with no purchase or drag, and then
    /// broadcasts its id so that listeners learn of it. The role's id equals the town's, 100, which
    /// ties the soldier to Town and to Show(100). A class id missing from the list makes First
    /// throw.
    /// </summary>
    private static RoleInfo PutOnTown(int classId, int level)
    {
        var cls = SoldierModule.Instance.listSoldierInfo.First(s => s.id == classId);
        var role = new RoleInfo { id = 100, soldierInfo = cls, level = level };
        role.UpdateInfo();
        RoleModule.Instance.AddRoleInfo(role);
        EventCenter.BroadCast(EventListenerType.UpdateRoleInfo, new List<int> { 100 });
        return role;
    }

    /// <summary>
    /// Unlocks types by initialising their advancement entries. The ids line up with the soldier
    /// classes used here: Open(2) unlocks the second card, Open(1) the first.
    /// </summary>
    private static void Open(params int[] advIds)
    {
        foreach (var id in advIds)
        {
            AdvModule.Instance.GetAdvInfoById(id)!.Init(id, 1);
        }
    }

    /// <summary>
    /// Gold is the count of item 1, read anew at each use, so a value kept in a local serves as the
    /// "before" of a comparison.
    /// </summary>
    private static int Gold => ItemModule.Instance.GetMyItemInfoById(1).num;

    /// <summary>
    /// Gives a point the pointer script can hit. The camera's result is taken as an offset from the
    /// middle of the battle picture, so the centre of that picture's rectangle is added. The lift
    /// of 0.5 aims at the soldier's body rather than at the foot of the slot.
    /// </summary>
    private static Vector2 TownPoint()
    {
        var p = MainCameraController.Instance.WorldToScreenPoint(Town.transform.position + new Vector3(0, 0.5f, 0));
        var r = ((RectTransform)UI_Fight.Instance!.tranTopRaw!).WorldRect;
        return new Vector2(p.X + r.x + (r.width / 2), p.Y + r.y + (r.height / 2));
    }

    /// <summary>
    /// The invariant culture keeps a dot as the decimal sign on any machine, so the script can read
    /// the two numbers back.
    /// </summary>
    private static string Xy(Vector2 p) => p.X.ToString("0.#", CultureInfo.InvariantCulture) + " " + p.Y.ToString("0.#", CultureInfo.InvariantCulture);

    [Fact]
    public void A_new_player_sees_every_attack_type_locked_and_a_choice_switches_nothing()
    {
        var role = PutOnTown(1, 3);
        // Plenty of gold, so the refusal further down can't be due to the price.
        ItemModule.Instance.ChangeMyGold(10000, false);
        var ui = UI_ChooseRole.Show(100)!;
        // AnyOpen is about unlocked types, not about the panel, which has just been shown.
        Assert.False(UI_ChooseRole.AnyOpen());
        Assert.Equal(3, ui.listItem.Count);
        Assert.Equal(new[] { AttType.Penetration, AttType.Ejection, AttType.Power }, ui.listItem.Select(c => c.attType));

        // the soldier's own type is marked, not covered; the other two are locked
        Assert.True(ui.listItem[0].goCur!.activeSelf);
        Assert.Equal(new[] { false, true, true }, ui.listItem.Select(c => c.goLock!.activeSelf));

        int gold = Gold;
        TipsModule.Instance.listTipsString.Clear();
        ui.listItem[1].ClickChoose();
        Assert.Equal(1, role.soldierInfo!.id);
        Assert.Equal(gold, Gold);
        Assert.Equal(new[] { "进阶解锁后可切换" }, TipsModule.Instance.listTipsString);
        Assert.True(ui.gameObject.activeSelf);
    }

    [Fact]
    public void An_open_type_costs_the_switching_price_keeps_the_level_and_is_saved()
    {
        var role = PutOnTown(1, 4);
        Open(2);
        // At level 4 the switch costs 400. The test tries 399 first and then exactly 400, the two
        // sides of the limit.
        Assert.Equal(400, role.GetSwitchSoldierGold());
        var ui = UI_ChooseRole.Show(100)!;
        Assert.False(ui.listItem[1].goLock!.activeSelf);
        Assert.True(ui.listItem[2].goLock!.activeSelf);
        Assert.Contains("400", ui.textPrice!.text, StringComparison.Ordinal);

        // too little gold: a tip, nothing paid, still open
        ItemModule.Instance.ChangeMyGold(-Gold, false);
        ItemModule.Instance.ChangeMyGold(399, false);
        TipsModule.Instance.listTipsString.Clear();
        ui.listItem[1].ClickChoose();
        Assert.Equal(new[] { "金币不足" }, TipsModule.Instance.listTipsString);
        Assert.Equal(399, Gold);
        Assert.True(ui.gameObject.activeSelf);

        // Brings the 399 to exactly 400, so a paid switch must leave 0.
        ItemModule.Instance.ChangeMyGold(1, false);
        var card = ((RectTransform)ui.listItem[1].transform).WorldRect;
        var c = new Vector2(card.x + (card.width / 2), card.y + (card.height / 2));
        // A pointer press on the middle of the card, so the hit test and the button are exercised
        // too, unlike the direct ClickChoose above.
        h.Script("down " + Xy(c), "up " + Xy(c));
        // Looks the soldier up again, so the checks hold whether the switch alters the old object
        // or puts a new one in its place.
        var now = RoleModule.Instance.GetRoleInfoById(100)!;
        Assert.Equal(AttType.Ejection, now.soldierInfo!.attType);
        Assert.Equal(4, now.level);
        Assert.Equal(0, Gold);
        Assert.False(ui.gameObject.activeSelf);
        // The soldier standing on the town must change along with the module's record, or the
        // battle would go on with the old class.
        Assert.Equal(now.soldierInfo.id, Town.roleCtrl!.roleInfo!.soldierInfo!.id);

        h.Restart();
        h.LoadToGame();
        Assert.Equal(AttType.Ejection, RoleModule.Instance.GetRoleInfoById(100)!.soldierInfo!.attType);
    }

    [Fact]
    public void The_panel_follows_its_slot_when_the_camera_turns()
    {
        PutOnTown(1, 2);
        var ui = UI_ChooseRole.Show(100)!;
        var before = ui.nodePanel!.anchoredPosition;
        MainCameraController.Instance.CameraRotation(40, 0);
        Assert.NotEqual(before, ui.nodePanel.anchoredPosition);

        // the panel sits 140 pixels over the point 1.2 above the slot
        var v = MainCameraController.Instance.WorldToScreenPoint(Town.transform.position + new Vector3(0, 1.2f, 0));
        var r = ((RectTransform)UI_Fight.Instance!.tranTopRaw!).WorldRect;
        // The rectangle's coordinates start at a corner of the 1080 by 1920 canvas, while the
        // anchored position counts from its middle, hence the 540 and 960 taken off.
        var slot = new Vector2(v.X + r.x + (r.width / 2) - 540, v.Y + r.y + (r.height / 2) - 960);
        Assert.Equal(UI_ChooseRole.PanelPosition(slot, ui.nodePanel.sizeDelta, new Vector2(1080, 1920)), ui.nodePanel.anchoredPosition);
    }

    /// <summary>
    /// The panel is 800 by 470 on a 1080 by 1920 screen, so its centre may move (1080 - 800) / 2 =
    /// 140 to either side. Above the slot its centre lies 140 + 235 = 375 higher, which turns -950
    /// into -575. From 600 that would be 975, with the upper edge at 1210, past the top at 960, so
    /// the panel goes below: 600 - 375 = 225.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 375)]        // room above: lower edge 140 over the slot
    [InlineData(0, 600, 0, 225)]      // no room above: upper edge 140 under it
    [InlineData(-530, 0, -140, 375)]  // near a side: kept on screen
    [InlineData(530, -950, 140, -575)]
    public void The_panel_stays_whole_on_screen(float x, float y, float ex, float ey)
    {
        Assert.Equal(new Vector2(ex, ey), UI_ChooseRole.PanelPosition(new Vector2(x, y), new Vector2(800, 470), new Vector2(1080, 1920)));
    }

    [Fact]
    public void It_opens_from_a_right_click_or_from_the_soldier_dialog_of_an_archer_on_a_town()
    {
        // Class 2 is the second card, which is why listItem[1] carries the mark of the current
        // type below.
        PutOnTown(2, 2);
        var p = TownPoint();

        // a right click on the soldier
        h.Script("move " + Xy(p), "key Mouse1", "wait 0.1");
        // The panel may be listed in the pool or hang directly under the canvas, so both places
        // are tried.
        var ui = PoolModule.Instance.poolUIList.Values.SelectMany(l => l).Select(g => g.GetComponent<UI_ChooseRole>()).OfType<UI_ChooseRole>().FirstOrDefault()
                 ?? GameObject.Find("Canvas")!.transform.Find("UI_ChooseRole")!.GetComponent<UI_ChooseRole>()!;
        Assert.True(ui.gameObject.activeSelf);
        Assert.True(ui.listItem[1].goCur!.activeSelf);
        h.Script("press ClickClose");
        Assert.False(ui.gameObject.activeSelf);

        // tap: range ring; tap again: the soldier's dialog, whose switch shows once a type is open
        h.Script("down " + Xy(p), "wait 0.1", "up " + Xy(p), "wait 0.1");
        h.Script("down " + Xy(p), "wait 0.1", "up " + Xy(p), "wait 0.1");
        var dialog = GameObject.Find("Canvas")!.transform.Find("UI_Role")!.GetComponent<UI_Role>()!;
        Assert.Equal(100, dialog.roleInfo!.id);
        Assert.False(dialog.goSwitch!.activeSelf);
        dialog.ClickClose();

        // Class 1 is not the soldier's own, so there is now something to switch to and the dialog
        // can offer it.
        Open(1);
        h.Script("down " + Xy(p), "wait 0.1", "up " + Xy(p), "wait 0.1");
        h.Script("down " + Xy(p), "wait 0.1", "up " + Xy(p), "wait 0.1");
        // The dialog variable still fits after the reopening because the same object is shown
        // again.
        Assert.True(dialog.goSwitch.activeSelf);
        h.Script("press ClickSwitch");
        Assert.False(dialog.gameObject.activeSelf);
        Assert.True(ui.gameObject.activeSelf);
        Assert.False(ui.listItem[0].goLock!.activeSelf);
    }

    [Fact]
    public void Mages_and_bench_soldiers_are_not_offered_the_choice()
    {
        var mage = SoldierModule.Instance.listSoldierInfo.First(s => s.type == SoldierType.Mage);
        var role = new RoleInfo { id = 100, soldierInfo = mage, level = 2 };
        RoleModule.Instance.AddRoleInfo(role);
        Assert.Null(UI_ChooseRole.Show(100));
        // Id 3 is a place on the bench, while 100 is a town.
        Assert.False(UI_ChooseRole.CanChoose(new RoleInfo { id = 3, soldierInfo = SoldierModule.Instance.listSoldierInfo[0], level = 1 }));

        // the module itself refuses a type no class of the soldier's own kind has
        RoleModule.Instance.SwitchRoleAttType(100, AttType.Penetration);
        // Compares references: the soldier must still hold the very same class object.
        Assert.Same(mage, role.soldierInfo);
    }

    [Fact]
    public void The_battle_picture_is_the_built_in_render_texture()
    {
        var tex = Common.LoadTexture("Other/RenderTextureMain");
        Assert.IsType<RenderTexture>(tex);
        Assert.Equal((1080, 1000), (tex!.width, tex.height));
        // Loading the name again must give the same object. The camera draws into this texture and
        // the raw image shows it, so with two separate textures the picture would stay empty.
        Assert.Same(tex, Common.LoadTexture("Other/RenderTextureMain"));
        Assert.Same(tex, UI_Fight.Instance!.tex);
        Assert.Same(tex, UI_Fight.Instance.rawImage!.texture);
        Assert.Same(tex, MainCameraController.Instance.camera!.targetTexture);
        Assert.Null(Common.LoadTexture("Other/NoSuchTexture"));
    }
}
