/*
 * Boots the whole game from prepared preferences, opens a screen by its menu button and compares
 * what the cards and panels show with the module and table data. Open has to run first, because
 * Advanced and Studio are looked up through the live UI_Game. Tests change state in two ways:
 * SetOwned goes through the item module, whose change event redraws shown cards, while values
 * written straight into an info or a table row appear only after a later event, Init or
 * UpdateText.
 */
using System.Globalization;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;
using MergeDefense.ui;

namespace MergeDefense.Game.Tests.progress;

/// <summary>The advancement and studio screens on the real game.</summary>
public sealed class UpgradesTests
{
    /// <summary>
    /// Only the best level is saved, so the current level starts at its default of 1.
    /// UnlockModuleTests finds ids 1 to 6 of the real unlock table open by level 10.
    /// </summary>
    private static Dictionary<string, string> Prefs() => new()
    {
        ["private_finish"] = "1",
        ["keyGuide"] = "guideIndex_4|isGuideSuccess_1",
        ["maxLevel"] = "10",
    };

    /// <summary>
    /// Looked up anew on each read, so it follows the running game; before a boot there is no
    /// instance and the read throws.
    /// </summary>
    private static UI_Advanced Advanced => UI_Game.Instance!.ui_advanced!.GetComponent<UI_Advanced>()!;

    private static UI_Studio Studio => UI_Game.Instance!.ui_studio!.GetComponent<UI_Studio>()!;

    private static int Owned(int id) => ItemModule.Instance.GetMyItemInfoById(id).num;

    /// <summary>
    /// ChangeMyItem takes a difference, so the wanted count is turned into one: going from 1000
    /// owned to 999 passes -1. Using the module instead of writing num makes the screens hear of
    /// it.
    /// </summary>
    private static void SetOwned(int id, int num) => ItemModule.Instance.ChangeMyItem(id, num - Owned(id), true);

    /// <summary>
    /// The step after the press gives the screen time to open before a test reads it. The caller
    /// owns the returned harness and must dispose it.
    /// </summary>
    private static GameHarness Open(string menu)
    {
        var h = GameHarness.BootWithPrefs(Prefs());
        h.LoadToGame();
        h.Script("press " + menu);
        h.Step(1);
        return h;
    }

    [Fact]
    public void The_archer_advancements_are_bought_level_by_level_and_open_after_their_conditions()
    {
        using var h = Open("ClickAdvanced");
        var screen = Advanced;
        Assert.Equal(1, screen.curAdvId);
        Assert.Equal("穿透精通", screen.textInfoName!.text);
        Assert.Equal("0/15级", screen.textInfoLv!.text);
        Assert.True(screen.goUnlock!.activeSelf);
        Assert.Equal("1.0k金币", screen.textInfoMoney!.text);
        Assert.Equal(CommonClient.GetColor(ColorType.While), screen.textInfoMoney.color);

        // short of gold: the module's tip, no level
        SetOwned(1, 999);
        // Emptied so that the tip found below can only come from this press. 999 gold is one short
        // of the price of 1000.
        TipsModule.Instance.listTipsString.Clear();
        h.Script("press ClickLevelUpAdv");
        Assert.Equal(0, AdvModule.Instance.GetAdvInfoById(1)!.level);
        Assert.Contains("金币不足", TipsModule.Instance.listTipsString);

        SetOwned(1, 100000);
        // The colour follows the item change alone; nothing was pressed since the gold arrived.
        Assert.Equal(CommonClient.GetColor(ColorType.Green), screen.textInfoMoney.color);
        h.Script("press ClickLevelUpAdv");
        Assert.Equal(1, AdvModule.Instance.GetAdvInfoById(1)!.level);
        Assert.Equal("1/15级", screen.textInfoLv.text);
        Assert.Equal(100000 - 1000, Owned(1));
        Assert.True(UI_ChooseRole.IsOpen(AttType.Penetration));

        // the second waits for the first to finish its first row
        screen.pageSwitch!.listButtonMenu[1].Press();
        // Button index 1 shows advancement 2, because the buttons count from 0 and the ids from 1.
        Assert.Equal(2, screen.curAdvId);
        Assert.False(screen.goUnlock.activeSelf);
        Assert.True(screen.goLock!.activeSelf);
        Assert.Equal("需先将穿透精通升到5级", screen.textInfoLock!.text);
        screen.ClickLevelUpAdv(); // its button is hidden; the handler refuses too
        Assert.Equal(0, AdvModule.Instance.GetAdvInfoById(2)!.level);

        // a level bought elsewhere refreshes the panel while shown
        AdvModule.Instance.GetAdvInfoById(1)!.Init(1, 5);
        // Advancement 1 now has the level 5 that the lock text asks for. The panel shows
        // advancement 2, so it must redraw for a change made to another advancement.
        EventCenter.BroadCast(EventListenerType.ChangeAdvanced, 1);
        Assert.True(screen.goUnlock.activeSelf);

        AdvModule.Instance.GetAdvInfoById(2)!.Init(2, 15);
        // Level 15 is the last one, so the price gives way to the full-level text. This second
        // event type has to refresh the panel too.
        EventCenter.BroadCast(EventListenerType.ChangeArms);
        Assert.Equal("已满级", screen.textInfoMoney.text);
    }

    [Fact]
    public void Advancement_cards_show_each_class_and_refresh_on_item_changes_while_shown()
    {
        using var h = Open("ClickAdvanced");
        var screen = Advanced;
        var classes = SoldierModule.Instance.listSoldierInfo;
        Assert.True(screen.gameObject.activeSelf);
        Assert.Equal(classes.Count, screen.listItem.Count);
        // Compares order as well as content: card i belongs to class i of the module's list.
        Assert.Equal(classes, screen.listItem.Select(c => c.soldierInfo));

        var card = screen.listItem[0];
        var info = card.soldierInfo!;
        Assert.Equal(info.jsonRole!.name, card.textName!.text);
        // Looks for a backslash followed by n, which would mean that an escape in the table text
        // was shown instead of a line break.
        Assert.DoesNotContain("\\n", card.textInfo!.text, StringComparison.Ordinal);

        info.addAttPre = 0.25f;
        info.gradeLevel = 1;
        // The price is a list of id_count pairs: 500 of item 1 and 3 of item 20112. With 200 and 5
        // owned the card must read 200/500, not payable, and 5/3, payable. These writes come
        // before SetOwned, whose event makes the card read them.
        info.jsonRole.gradeUpUseItem = "1_500|20112_3";
        SetOwned((int)MoneyId.gold, 200);
        SetOwned((int)MoneyId.gradeUp, 5);

        // an item change refreshes every card
        // the bonus now and after the next attack-up
        string shown = string.Format(CultureInfo.InvariantCulture, "25%→{0:G7}%", (0.25f + info.json!.add_attPre) * 100);
        // G7 keeps seven digits, so float noise from the sum and the multiplication does not get
        // into the expected text.
        Assert.Equal(shown, card.textAtt!.text);
        Assert.Equal("200/500", card.textGradeUpMoney2!.text);
        Assert.Equal(Item_Advanced.PriceColor(false), card.textGradeUpMoney2.color);
        Assert.Equal("5/3", card.textGradeUpMoney1!.text);
        Assert.Equal(Item_Advanced.PriceColor(true), card.textGradeUpMoney1.color);
        Assert.True(card.goGradeUp!.activeSelf);
        Assert.All(screen.listItem.Skip(1), c => Assert.StartsWith("200/", c.textGradeUpMoney2!.text, StringComparison.Ordinal));

        // one picture widget however often the card refreshes
        for (int i = 0; i < 5; i++)
        {
            EventCenter.BroadCast(EventListenerType.Item_ChangeItem, 7);
        }

        var widgets = new List<Item_ItemAdv>();
        // Passing true counts inactive widgets as well, so a hidden leftover would fail the check
        // for a single one.
        card.nodeRole!.gameObject.GetComponentsInChildren(widgets, true);
        Assert.Single(widgets);
        Assert.Same(info, card.itemRole!.soldierInfo);

        // the last grade: the panel goes and its prices are left as they were
        info.gradeLevel = 3;
        // A redraw of the prices would now give 900/500, so the old 200/500 below proves they were
        // skipped.
        SetOwned((int)MoneyId.gold, 900);
        Assert.False(card.goGradeUp.activeSelf);
        Assert.Equal("200/500", card.textGradeUpMoney2.text);

        // hidden, the cards stop listening
        h.Script("press ClickFight");
        h.Step(1);
        Assert.False(screen.gameObject.activeSelf);
        info.addAttPre = 0.5f;
        // The same kind of change that redrew the cards earlier. A card still listening would now
        // start with 50%.
        SetOwned((int)MoneyId.gold, 100);
        Assert.Equal(shown, card.textAtt.text);

        // opening the screen again shows what changed meanwhile, price colours included
        info.gradeLevel = 1;
        // Grade 1 has a next grade, so the price panel is drawn again. The owned 1834 is shortened
        // to 1.8k while the price stays 500.
        SetOwned((int)MoneyId.gold, 1834);
        h.Script("press ClickAdvanced");
        Assert.StartsWith("50%→", card.textAtt.text, StringComparison.Ordinal);
        Assert.Equal("1.8k/500", card.textGradeUpMoney2.text);
        Assert.Equal(Item_Advanced.PriceColor(true), card.textGradeUpMoney2.color);
    }

    [Fact]
    public void The_description_box_shows_every_table_text_whole_and_scrolls_only_a_longer_one()
    {
        using var h = Open("ClickAdvanced");
        var card = Advanced.listItem[0];
        var info = card.soldierInfo!;
        // Relies on the nesting ScrollRect, box, content, text. Another layer in between would
        // make the casts or the height below refer to the wrong object.
        var content = (RectTransform)card.textInfo!.transform.Parent!;
        var box = ((RectTransform)content.Parent!).rect.height;
        var scroll = content.Parent!.Parent!.GetComponent<ScrollRect>()!;

        // every class's text at every grade fits the box in whole lines: nothing to scroll
        foreach (var row in JsonModule.Instance.listRoleInfoJson)
        {
            // One card takes all the rows in turn, so Init has to work out the scrolling afresh
            // each time.
            info.jsonRole = row;
            card.Init(info);
            Assert.True(card.textInfo.preferredHeight <= box, row.name + " needs " + card.textInfo.preferredHeight + " of " + box);
            Assert.False(scroll.enabled);
        }

        // a longer text scrolls, and a refresh brings it back to its top
        info.jsonRole!.des = string.Concat(Enumerable.Repeat("穿透箭：箭矢笔直飞行，贯穿沿途的每一个敌人。", 4));
        card.Init(info);
        Assert.True(scroll.enabled);
        // Stands for a player who has scrolled down; the next Init has to put the offset back to
        // 0.
        content.anchoredPosition = new System.Numerics.Vector2(0, 37);
        card.Init(info);
        Assert.Equal(0, content.anchoredPosition.Y);
    }

    [Fact]
    public void Attack_up_spends_the_material_and_grade_up_asks_first()
    {
        using var h = Open("ClickAdvanced");
        var card = Advanced.listItem[0];
        var info = card.soldierInfo!;

        // Read before the purchase. Owning exactly this amount must already count as enough and
        // leave 0 afterwards.
        int cost = info.GetAddMoney();
        SetOwned((int)MoneyId.attUp, cost);
        Assert.Equal(Item_Advanced.PriceColor(true), card.textAttUpMoney!.color);
        int attLevel = info.addAttPreLevel;
        card.ClickAttUp();
        Assert.Equal(attLevel + 1, info.addAttPreLevel);
        Assert.Equal(0, Owned((int)MoneyId.attUp));
        // addAttPre has already been raised here, so the first number is the new bonus and the
        // second is one further step.
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "{0:G7}%→{1:G7}%", info.addAttPre * 100, (info.addAttPre + info.json!.add_attPre) * 100), card.textAtt!.text);

        // enough for the grade: cancelling changes nothing, confirming grades up
        SetOwned((int)MoneyId.gold, 1_000_000);
        SetOwned((int)MoneyId.gradeUp, 999);
        int grade = info.gradeLevel;
        int gold = Owned((int)MoneyId.gold);
        // Only opens the question; the short step lets it appear before its button is pressed.
        card.ClickGradeUp();
        h.Step(0.1);
        h.Script("press ClickCancel");
        Assert.Equal((grade, gold), (info.gradeLevel, Owned((int)MoneyId.gold)));

        card.ClickGradeUp();
        h.Step(0.1);
        h.Script("press ClickSure");
        Assert.Equal(grade + 1, info.gradeLevel);
        Assert.True(Owned((int)MoneyId.gold) < gold);
        // Grading up can bring another role row, so the name is compared with the row the info
        // holds now.
        Assert.Equal(info.jsonRole!.name, card.textName!.text);
    }

    [Fact]
    public void Studio_cards_follow_the_table_and_their_levels()
    {
        using var h = Open("ClickStudio");
        var screen = Studio;
        var rows = JsonModule.Instance.listStudioInfoJson;
        Assert.True(screen.gameObject.activeSelf);
        Assert.Equal(Enumerable.Range(1, rows.Count), screen.listItem.Select(c => c.info!.id));
        float cardH = ((RectTransform)screen.listItem[0].transform).sizeDelta.Y;
        // Cards stand 20 apart with no gap after the last. Three cards of height 100 would need
        // 120 * 3 - 20 = 340, with their tops at 0, -120 and -240.
        Assert.Equal(((cardH + 20) * rows.Count) - 20, ((RectTransform)screen.tranContent!).sizeDelta.Y, 0.01f);
        var tops = screen.listItem.Select(c => ((RectTransform)c.transform).anchoredPosition.Y).ToList();
        Assert.Equal(tops.Select((_, j) => -j * (cardH + 20)), tops);

        // level 0: says there is no bonus yet, level 1's as the next
        var card = screen.listItem[0];
        var row = rows[0];
        card.info!.level = 0;
        // The level was written directly, so the card has to be told to redraw.
        card.UpdateText();
        Assert.Equal((row.name, "Lv 0", Item_Studio.NoBonusText), (card.textName!.text, card.textLevel!.text, card.textCurDec!.text));
        Assert.Equal(Item_Studio.Dec(row.dec, row.lv1_num), card.textNextDec!.text);

        // The bonus is lv1_num plus num_coe for each level after the first: level 3 gives 2 + 2 *
        // 0.5 = 3, level 4 gives 3.5 and level 10 gives 2 + 9 * 0.5 = 6.5.
        row.dec = "攻击+{0}%";
        (row.lv1_num, row.num_coe, row.maxLevel) = (2, 0.5f, 10);
        card.info.level = 3;
        card.UpdateText();
        Assert.Equal(("攻击+3%", "攻击+3.5%"), (card.textCurDec.text, card.textNextDec.text));
        Assert.Equal(CommonClient.GetNumString(card.info.GetLevelUpMoney()), card.textGold!.text);

        // the last level: the bonus stays, no next one and no button
        card.info.level = 10;
        card.UpdateText();
        Assert.False(card.nodeButton!.activeSelf);
        Assert.Equal(("攻击+6.5%", Item_Studio.MaxLevelText), (card.textCurDec.text, card.textNextDec.text));
        // A maxLevel of -1 means no last level, so even level 500 keeps its button.
        row.maxLevel = -1;
        card.info.level = 500;
        card.UpdateText();
        Assert.True(card.nodeButton.activeSelf);

        // a broken format text shows as it stands
        row.dec = "坏{0";
        // The unclosed brace makes string formatting throw, so the card has to fall back to the
        // raw text.
        card.UpdateText();
        Assert.Equal("坏{0", card.textNextDec.text);

        // the level-up button refreshes its own card at once
        var other = screen.listItem[2];
        SetOwned((int)MoneyId.gold, 1_000_000);
        int level = other.info!.level;
        // Unlike above, the test does not call UpdateText: the click itself must redraw the card.
        // The third card is used because the first one's row was altered.
        other.ClickButton();
        Assert.Equal(level + 1, other.info.level);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "Lv {0}", level + 1), other.textLevel!.text);
    }
}
