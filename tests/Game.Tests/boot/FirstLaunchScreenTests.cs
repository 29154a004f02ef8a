/*
 * Checks the first screens of a fresh profile and the number texts of a rich one. The first test
 * samples the online box once a second and compares its label with the module's counter; the
 * second boots with large stored amounts and reads the labels on the fight, top bar and studio
 * screens.
 */
using MergeDefense.battle.hud;
using MergeDefense.boot;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;
using MergeDefense.ui;

namespace MergeDefense.Game.Tests.boot;

/// <summary>What a new player sees first, and the numbers on the main screens.</summary>
public sealed class FirstLaunchScreenTests
{
    [Fact]
    public void On_a_first_launch_the_loading_bar_waits_for_consent_and_the_first_box_counts_down_without_a_jump()
    {
        using var h = GameHarness.Boot();
        h.Step(0.5);
        Assert.False(UI_LoadingScene.Instance.slider!.gameObject.activeInHierarchy);
        h.LoadToGame();
        Assert.True(UI_OnlineBox.Instance!.gameObject.activeInHierarchy);

        // the first daily check (a fresh profile's last day is the minimum date) falls before the box is shown
        var seen = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            seen.Add(OnlineBoxModule.Instance.curInfo.diffTime);
            Assert.Equal(UI_OnlineBox.TimeText(seen[^1]), UI_OnlineBox.Instance.textTime!.text);
            h.Step(1);
        }

        // Pairs each sample with the next one: a step may lose nothing or one second, but never
        // rise or skip.
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.InRange(p.First - p.Second, 0, 1));
        // Twelve samples span eleven seconds, so a fall of ten allows for one lost to rounding.
        Assert.True(seen[0] - seen[^1] >= 10);
        Assert.True(Common.IsSameDay(Common.Now(), GameModule.Instance.userInfo.lastDayTime));
    }

    [Fact]
    public void Prices_and_counts_use_the_short_number_form_on_every_screen()
    {
        using var h = GameHarness.BootWithPrefs(new Dictionary<string, string>
        {
            ["private_finish"] = "1",
            ["keyGuide"] = "guideIndex_4|isGuideSuccess_1",
            ["level"] = "10",
            ["maxLevel"] = "10",
            ["isNewUser"] = "0",
            ["buyArcherGold"] = "2000000000",
            ["keyItem2"] = "id_2|num_123456",
        });
        h.LoadToGame();
        var fight = UI_Fight.Instance!;
        // Two thousand million is written 2000m, and 123456 below is cut to 123k.
        Assert.Equal("2000m", fight.textBuyGold!.text);
        Assert.Equal("123k", UI_Game.Instance!.GetComponentInChildren<Item_GameTop>()!.textDiamond!.text);

        var studio = UI_Game.Instance.ui_studio!.GetComponent<UI_Studio>()!;
        // Only a price of 1000 or more has a short form to check, so the test looks for such a
        // card.
        var card = studio.listItem.First(c => c.info!.GetLevelUpMoney() >= 1000);
        Assert.Equal(CommonClient.GetNumString(card.info!.GetLevelUpMoney()), card.textGold!.text);
        // The line above would also pass if GetNumString returned the plain digits; the k rules
        // that out.
        Assert.EndsWith("k", card.textGold.text, StringComparison.Ordinal);
    }
}
