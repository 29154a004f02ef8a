/*
 * Checks which static state survives from one booted run to another. The first test replaces the
 * clock before booting and expects it to hold through loading and a restart. The second changes
 * several statics inside one harness, disposes it, boots another and looks for leftovers. The test
 * cases touch process-wide state, so a reset left out of the boot or the disposal shows up here.
 */
using MergeDefense.ads;
using MergeDefense.battle;
using MergeDefense.boot;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Game.Tests.Harness;

namespace MergeDefense.Game.Tests.core;

/// <summary>Each boot is a run of its own: what a test set before it stays, what a run changed does not reach the next.</summary>
public sealed class RunStateTests
{
    [Fact]
    public void A_clock_set_before_the_boot_holds_through_the_boot_and_a_restart()
    {
        var day = new DateTime(2028, 2, 29, 12, 0, 0);
        // The assignment has to come before the boot, because the stored lastDayTime is taken from
        // the clock while the game loads.
        Common.Now = () => day;
        using var h = GameHarness.BootPlayer();
        h.LoadToGame();
        Assert.Equal(day, Common.Now());
        Assert.Equal(day, GameModule.Instance.userInfo.lastDayTime);

        h.Restart();
        Assert.Equal(day, Common.Now());
    }

    [Fact]
    public void What_one_run_changed_is_gone_in_the_next()
    {
        int heard = 0;
        // The block disposes the first harness before the second boots, so the two runs do not
        // overlap.
        using (var h = GameHarness.BootPlayer())
        {
            h.LoadToGame();
            Common.myPlatform = Platform.WX;
            GamePause.Set(PauseReason.Player, true);
            EventCenter.AddListener(EventListenerType.Mission_Change, () => heard++);
            LocalRewardVideoAd.duration = 0.5f;
        }

        using var next = GameHarness.BootPlayer();
        next.LoadToGame();
        Assert.Equal(Platform.TapTap, Common.myPlatform);
        Assert.False(GamePause.IsPaused);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(5f, LocalRewardVideoAd.duration);
        // Broadcasting in the new run would raise heard to 1 if the old run's listener were still
        // registered.
        EventCenter.BroadCast(EventListenerType.Mission_Change);
        Assert.Equal(0, heard);
        Assert.NotNull(GameController.Instance);
        Assert.True(GameController.Instance.gameObject.activeInHierarchy);
    }
}
