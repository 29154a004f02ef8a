/*
 * Compares the hover card and the soldier dialog with numbers the tests work out themselves from
 * the class table, and with what a soldier does in a running battle. The constructor loads a game
 * at level 8 with the waves stopped; Put places a soldier, the pointer script hovers or taps it,
 * and the card is read through its labels. The last test needs no pointer: it sets the text of the
 * critical chances against 20000 rolled shots.
 */
using System.Globalization;
using MergeDefense.battle;
using MergeDefense.battle.hud;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;
using MergeDefense.ui;
using static MergeDefense.Game.Tests.Harness.FightPoints;

namespace MergeDefense.Game.Tests.battle.hud;

/// <summary>The hover card and the soldier dialog tell the numbers the battle uses.</summary>
public sealed class SoldierCardTests : IDisposable
{
    private static readonly CultureInfo Ci = CultureInfo.InvariantCulture;

    private readonly GameHarness h = GameHarness.BootWithPrefs(new Dictionary<string, string>
    {
        ["private_finish"] = "1",
        ["keyGuide"] = "guideIndex_4|isGuideSuccess_1",
        ["isNewUser"] = "0",
        ["level"] = "8",
        ["maxLevel"] = "8",
    });

    public SoldierCardTests()
    {
        h.LoadToGame();
        GameHarness.StopWaves();
        h.Step(0.1);
    }

    public void Dispose() => h.Dispose();

    private static UI_Fight Fight => UI_Fight.Instance!;

    private static RoleInfo Put(int id, int classId, int level)
    {
        var role = RoleModule.Instance.AddRoleInfo(new RoleInfo { id = id, soldierInfo = SoldierModule.Instance.GetSoldierInfoById(classId)!, level = level })!;
        // The record handed back by AddRoleInfo is the one updated and returned, so tests read the
        // counts of the soldier in play.
        role.UpdateInfo();
        if (id >= RoleModule.FirstTownId)
        {
            // Town soldiers are refreshed through the game controller, bench soldiers through the
            // panel.
            GameController.Instance.UpdateRole(id);
        }
        else
        {
            Fight.UpdateItemRoleById(id);
        }

        return role;
    }

    // the attack of one hit from the class table: the first level's attack, times the growth per level, times the bonus
    private static int TableAttack(int classId, int level, bool doubled)
    {
        var c = SoldierModule.Instance.GetSoldierInfoById(classId)!;
        // Level 1 raises the growth to the power 0, so it leaves lv1_att as it is; fire classes
        // from grade 3 add 0.5 to the bonus.
        double att = c.json!.lv1_att * Math.Pow(c.json.att_coe, level - 1) * (1 + c.addAttPre + (c.attType == AttType.Fire && c.gradeLevel >= 3 ? 0.5 : 0));
        // Rounded down after doubling: 10.5 gives 10 plain, but 21 doubled.
        return (int)Math.Floor(att * (doubled ? 2 : 1));
    }

    [Theory]
    [InlineData(1, 3, "穿透")]
    [InlineData(2, 5, "弹射")]
    [InlineData(3, 2, "暴击")]
    [InlineData(4, 4, "火焰")]
    [InlineData(5, 1, "冰冻")]
    [InlineData(6, 6, "毒素")]
    public void The_card_over_a_bench_soldier_shows_the_attack_the_table_gives_and_the_dialog_agrees(int classId, int level, string effect)
    {
        Put(3, classId, level);
        h.Script("move " + Xy(PlaceCentre(3)), "wait 0.4");
        var card = FieldPreview.Instance.card!;
        Assert.True(card.Root.gameObject.activeInHierarchy);

        var c = SoldierModule.Instance.GetSoldierInfoById(classId)!;
        Assert.Contains(SoldierStats.ClassMark(classId) + c.jsonRole!.name, card.Title, StringComparison.Ordinal);
        Assert.EndsWith("Lv" + level.ToString(Ci), card.Title, StringComparison.Ordinal);
        Assert.Equal(CommonClient.GetNumString(TableAttack(classId, level, false)), card.Value("每次攻击"));
        // 1 / 2.9 is 0.3448, shown as 0.34, for each class and level in the rows.
        Assert.Equal((1 / 2.9).ToString("0.00", Ci) + "次/秒", card.Value("攻击速度"));
        Assert.Equal(c.json!.att_radius.ToString("0.#", Ci), card.Value("攻击范围"));
        Assert.StartsWith(effect, card.Effect, StringComparison.Ordinal);

        // a tap opens the dialog with the same numbers
        h.Script("down " + Xy(PlaceCentre(3)), "up " + Xy(PlaceCentre(3)), "wait 0.3");
        var dialog = GameObject.Find("Canvas")!.transform.Find("UI_Role")!.GetComponent<UI_Role>()!;
        Assert.True(dialog.gameObject.activeInHierarchy);
        foreach (var label in new[] { "每次攻击", "攻击速度", "攻击范围", "本局击杀", "本局伤害" })
        {
            Assert.Equal(card.Value(label), dialog.StatValue(label));
        }

        Assert.Equal(card.Effect, dialog.StatEffect);
    }

    [Fact]
    public void The_card_follows_double_attack_and_the_run_and_a_soldier_never_shoots_faster_than_it_says()
    {
        var role = Put(100, 1, 5);
        var town = GameController.Instance.GetTownCtrlById(100)!;
        GameController.Instance.StartGame();
        h.Step(40);
        GameHarness.StopWaves();

        h.Script("move " + Xy(TownPoint(town, 0.8f)), "wait 0.4");
        var card = FieldPreview.Instance.card!;
        Assert.True(role.runDamage > 0, "the soldier should have hit something");
        Assert.Equal(role.runKills.ToString(Ci), card.Value("本局击杀"));
        Assert.Equal(CommonClient.GetNumString(role.runDamage), card.Value("本局伤害"));
        // One shot may fall at the very start, hence the + 1: at 1 / 2.9 shots a second, 40
        // seconds allow 13.8 + 1, so at most 14.
        Assert.True(town.roleCtrl!.shotCount <= (40 * SoldierStats.ShotsPerSecond(role)) + 1, "shots: " + town.roleCtrl.shotCount);

        GameController.Instance.ChangeDoubleAtt(true, 60);
        // The pointer leaves for the bench and comes back, so the soldier is hovered anew after
        // the boost begins.
        h.Script("move " + Xy(PlaceCentre(0)), "move " + Xy(TownPoint(town, 0.8f)), "wait 0.4");
        Assert.Equal(CommonClient.GetNumString(TableAttack(1, 5, true)), card.Value("每次攻击"));
    }

    // a draw of 0 to 99 meets a tier of value v when it is at most v: a tier of 50 is a 51% chance, and a larger
    // multiplier's tier takes its draws away from the smaller ones
    [Theory]
    [InlineData(new float[] { }, "")]
    [InlineData(new float[] { 50, 2 }, "，51%×2")]
    [InlineData(new float[] { 50, 2, 25, 3, 12, 4 }, "，25%×2，13%×3，13%×4")]
    [InlineData(new float[] { 50, 1.5f, 25, 2 }, "，25%×1.5，26%×2")]
    [InlineData(new float[] { 25, 3, 50, 2 }, "，25%×2，26%×3")]
    public void Critical_chances_read_as_a_shot_rolls_them(float[] flat, string expected)
    {
        var tiers = new List<List<float>>();
        for (int i = 0; i + 1 < flat.Length; i += 2)
        {
            tiers.Add(new List<float> { flat[i], flat[i + 1] });
        }

        // With tiers 50, 25 and 12 the draws 0 to 12 go to ×4 (13), 13 to 25 to ×3 (13) and 26 to
        // 50 to ×2 (25). The text runs from the smallest multiplier up, in whatever order the rows
        // give the tiers.
        Assert.Equal(expected, SoldierStats.CritShares(tiers, "{0}%×{1}"));

        // the shares add up to what the shots roll
        var role = new RoleInfo { att = 10 };
        role.listPower.AddRange(tiers);
        Common.ResetRandom(3);
        int crits = 0;
        const int shots = 20000;
        for (int k = 0; k < shots; k++)
        {
            crits += role.GetHitNum(AttType.Power).isPower;
        }

        // Adds the chances just before each percent sign and skips the multipliers, as 25 + 13 +
        // 13 = 51; an empty text gives 0.
        int claimed = System.Text.RegularExpressions.Regex.Matches(expected, @"(\d+)%").Sum(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        // Over 20000 shots one standard deviation is about 0.35 points at 51%, so the margin of
        // 1.5 is more than four of them.
        Assert.InRange(crits * 100.0 / shots, claimed - 1.5, claimed + 1.5);
    }
}
