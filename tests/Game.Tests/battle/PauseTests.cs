/*
 * Checks that the battle clock stops for each of three reasons: the player's pause, a playing
 * video and a hidden window. The constructor boots the whole game from saved preferences and runs
 * it until a wave is on the field; each test then freezes the clock, lets harness time pass and
 * compares battle values. Time.timeScale is the shared result, 0 while any reason holds and the
 * chosen speed otherwise.
 */
using System.Numerics;
using MergeDefense.ads;
using MergeDefense.battle;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.ui;

namespace MergeDefense.Game.Tests.battle;

/// <summary>The battle clock stands still while the player pauses, a video plays or the window is hidden.</summary>
public sealed class PauseTests : IDisposable
{
    private readonly GameHarness h;

    public PauseTests()
    {
        h = GameHarness.BootWithPrefs(new Dictionary<string, string>
        {
            ["private_finish"] = "1",
            ["keyGuide"] = "guideIndex_4|isGuideSuccess_1",
            ["level"] = "10",
            ["maxLevel"] = "10",
            ["isNewUser"] = "0",
        });
        h.LoadToGame();
        // Waits for an active enemy that has left the origin. Snapshot reads the first entry of
        // the enemy list and would throw on an empty one, so the tests need a wave before they
        // start.
        h.RunUntil(() => GameController.Instance.listEnemyCtrl.Any(e => e.gameObject.activeInHierarchy && e.transform.position != Vector3.Zero), 30, "a wave on the field");
        h.Step(1);
    }

    public void Dispose() => h.Dispose();

    private static GameController Gc => GameController.Instance;

    /// <summary>
    /// Gathers four values that change as the battle runs. Tuples compare by value, so one equality
    /// check covers them all, and it can be exact because a frozen clock leaves no drift.
    /// </summary>
    private static (float Boost, Vector3 Enemy, float Wave, int OnField) Snapshot() =>
        (Gc.cd_doubleAtt.lastTime, Gc.listEnemyCtrl[0].transform.position, Gc.curWaitTimeCreateEnemy, Gc.listEnemyCtrl.Count);

    private static GameObject? Overlay => PauseModule.Instance.overlay;

    /// <summary>
    /// The same checks run for all three ways to freeze. The boost is first seen to count down from
    /// 30, so that its standing still afterwards means something.
    /// </summary>
    [Theory]
    [InlineData("key")]
    [InlineData("hidden")]
    [InlineData("video")]
    public void A_boost_countdown_and_a_wave_stand_still_while_frozen_and_go_on_after(string how)
    {
        Gc.cd_doubleAtt.AddTime(30, true);
        h.Step(2.1);
        Assert.True(Gc.cd_doubleAtt.lastTime is > 25 and < 30);

        switch (how)
        {
            case "key":
                h.Script("key P");
                Assert.True(Overlay!.activeInHierarchy);
                Assert.Equal("游戏已暂停", Overlay.transform.Find("Card/Text")!.GetComponent<Text>()!.text);
                break;
            case "hidden":
                Application.SetVisible(false);
                break;
            case "video":
                h.Script("press ClickDoubleAtt", "press ClickSure");
                Assert.NotNull(GameObject.Find("Canvas")!.transform.Find("VideoAd"));

                // the player's pause key does nothing over a video
                h.Script("key P");
                Assert.False(GamePause.IsPlayerPaused);
                break;
        }

        Assert.Equal(0f, Time.timeScale);
        var before = Snapshot();
        // Runs one second longer than the video. In the video case the clock must still stand and
        // no reward may have been added, since both wait for the close button.
        h.Step(LocalRewardVideoAd.duration + 1);
        Assert.Equal(before, Snapshot());

        switch (how)
        {
            case "key":
                h.Script("press ClickResume");
                Assert.False(Overlay!.activeInHierarchy);
                break;
            case "hidden":
                Application.SetVisible(true);
                break;
            case "video":
                h.Script("press ClickClose");
                break;
        }

        Assert.Equal(1f, Time.timeScale);
        // Takes a new starting point after the freeze, because closing the video can raise the
        // boost. About 3 s of play must then lower it by 2 to 4.
        var resumed = Snapshot();
        h.Step(3.05);
        var after = Snapshot();
        Assert.NotEqual(before.Enemy, after.Enemy);

        // the video may have added its own boost time; from here the countdown runs on
        Assert.InRange(after.Boost, resumed.Boost - 4, resumed.Boost - 2);
    }

    /// <summary>
    /// The reasons are held separately. Pressing the key while the window is hidden ends the
    /// player's pause and closes the overlay, yet the clock stays at 0 until the window is visible
    /// again. The overlay thus follows the player's pause alone.
    /// </summary>
    [Fact]
    public void The_pause_key_toggles_and_reasons_hold_the_clock_until_the_last_lets_go()
    {
        h.Script("key P");
        Assert.True(GamePause.IsPlayerPaused);
        Application.SetVisible(false);
        h.Script("key P");
        Assert.False(GamePause.IsPlayerPaused);
        Assert.False(Overlay!.activeInHierarchy);

        // still hidden: the clock waits for the window too
        Assert.Equal(0f, Time.timeScale);
        Application.SetVisible(true);
        Assert.Equal(1f, Time.timeScale);

        // the mouse has its button on the battle picture
        h.Script("press ClickPause");
        Assert.True(GamePause.IsPlayerPaused);
        Assert.True(Overlay.activeInHierarchy);
        h.Script("press ClickResume");
        Assert.False(GamePause.IsPlayerPaused);

        // a later speed setting gives way to a pause and comes back after it
        GamePause.Speed = 2f;
        h.Script("key P");
        Assert.Equal(0f, Time.timeScale);
        h.Script("key P");
        Assert.Equal(2f, Time.timeScale);
    }
}
