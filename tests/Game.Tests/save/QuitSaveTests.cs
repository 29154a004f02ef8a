using MergeDefense.boot;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Hosting;
using MergeDefense.Engine.Platform;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;

namespace MergeDefense.Game.Tests.save;

/// <summary>A normal quit keeps the last seconds of play; quitting after clearing all data writes nothing back.</summary>
public sealed class QuitSaveTests
{
    private static int Gold => ItemModule.Instance.GetMyItemInfoById(1).num;

    [Fact]
    public void A_quit_between_two_save_ticks_keeps_what_changed_since_the_last_one()
    {
        using var h = GameHarness.BootPlayer();
        h.LoadToGame();
        h.Step(GameModule.TickTime + 0.5);
        ItemModule.Instance.ChangeMyGold(1234, false);
        GameModule.Instance.ChangeLevel(3);
        int gold = Gold;
        int maxLevel = GameModule.Instance.userInfo.maxLevel;
        h.Step(1);

        // the window's close button and the quit menu both end in this call
        Application.Quit();
        var onDisk = new PreferenceStore(Path.Combine(h.SaveDir, "prefs.json"), _ => { });
        Assert.Equal(maxLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), onDisk.GetString("maxLevel"));

        h.Restart();
        h.LoadToGame();
        Assert.Equal(gold, Gold);
        Assert.Equal(maxLevel, GameModule.Instance.userInfo.maxLevel);
    }

    [Fact]
    public void Clearing_all_data_then_quitting_leaves_an_empty_save_even_with_unsaved_changes()
    {
        using var h = GameHarness.BootPlayer();
        h.LoadToGame();
        h.Step(GameModule.TickTime + 0.5);
        ItemModule.Instance.ChangeMyGold(777, false);
        GameModule.Instance.ChangeLevel(2);

        h.Script("press ClickSetting", "wait 0.1", "press ClickClear", "wait 0.1", "press ClickSure");
        Assert.True(Application.IsQuitting);

        // the frame in which the player confirmed still ends, and a save tick may fall into it
        GameModule.Instance.InvokeUpdate5s();
        h.Host.Frame();
        HostSetup.Stop();
        string prefs = Path.Combine(h.SaveDir, "prefs.json");
        Assert.Equal("{}", File.ReadAllText(prefs).Trim());

        h.Restart();
        h.Step(0.5);
        Assert.NotEqual(1, ParentModule.Instance.isFinish);
        h.LoadToGame();
        Assert.Equal(GameModule.NewUserGold, Gold);
        Assert.Equal(1, GameModule.Instance.userInfo.maxLevel);
    }
}
