/*
 * Boots the game on the headless host and follows it from the consent dialog through the loading
 * stages to the running game. The private_finish preference decides the path: only "1" lets
 * loading begin, anything else keeps the dialog up. Once loading runs, LoadingController counts
 * the started stages in loadIndex, UI_LoadingScene shows the progress, and the LoadingFinish
 * broadcast ends the sequence. The timing tests poll these from RunUntil, whose condition is
 * evaluated as the frames go by.
 */
using MergeDefense.assets;
using MergeDefense.battle;
using MergeDefense.boot;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Hosting;
using MergeDefense.Engine.Platform;
using MergeDefense.Game.Tests.Harness;

namespace MergeDefense.Game.Tests.boot;

/// <summary>The consent gate and the staged loading of a real boot on the headless host.</summary>
public sealed class BootTests
{
    [Fact]
    public void First_start_waits_for_consent_then_agreeing_stores_it_and_loads()
    {
        using var h = GameHarness.Boot();
        h.Step(3);
        Assert.True(GameObject.Find("UI_PrivateTips") != null, "the consent dialog is shown");
        Assert.False(JsonModule.HasInstance, "nothing loads before consent");
        Assert.Equal(string.Empty, PlayerPrefs.GetString("private_finish"));

        h.Script("press ClickSure");
        Assert.Equal("1", PlayerPrefs.GetString("private_finish"));
        Assert.Null(GameObject.Find("UI_PrivateTips"));
        h.RunUntil(() => !UI_LoadingScene.Instance.gameObject.activeSelf, 10, "loading to finish");

        // agreeing wrote the flag to disk at once
        var onDisk = new PreferenceStore(Path.Combine(h.SaveDir, "prefs.json"), _ => { });
        Assert.Equal("1", onDisk.GetString("private_finish"));
    }

    [Fact]
    public void Refusing_quits_and_stores_nothing()
    {
        using var h = GameHarness.Boot();
        // The cancel press goes through the host's own script runner, so the run can end by the
        // game quitting; 30 is the limit for it.
        h.Host.Script = new ScriptRunner(InputScript.Parse("wait 0.5\npress ClickCancel"));
        h.Host.RunScript(30);
        Assert.True(Application.IsQuitting);
        Assert.False(PlayerPrefs.HasKey("private_finish"));
        Assert.False(JsonModule.HasInstance);
    }

    [Theory]
    [InlineData("")]
    [InlineData("0")]
    [InlineData("yes")]
    [InlineData("2")]
    public void Anything_but_1_keeps_the_gate_closed(string stored)
    {
        var prefs = new Dictionary<string, string>();
        // The empty case leaves the key out altogether instead of storing an empty value.
        if (stored.Length > 0)
        {
            prefs["private_finish"] = stored;
        }

        using var h = GameHarness.BootWithPrefs(prefs);
        h.Step(2);
        Assert.NotNull(GameObject.Find("UI_PrivateTips"));
        Assert.False(JsonModule.HasInstance);
    }

    [Fact]
    public void Stages_start_every_0_4_s_and_the_finish_follows_stage_6_by_0_3_s()
    {
        using var h = GameHarness.BootWithPrefs(new Dictionary<string, string> { ["private_finish"] = "1" });
        var starts = new List<double>();
        double finish = -1;
        GameState stateAtFinish = GameState.ReStart;
        int seen = 0;
        bool subscribed = false;
        void OnFinish()
        {
            // the broadcast runs inside the frame that ends at Clock + one frame
            finish = h.Host.Clock + HeadlessHost.FrameTime;
            stateAtFinish = GameModule.Instance.curGameState;
        }

        h.RunUntil(
            () =>
            {
                var lc = LoadingController.HasInstance ? LoadingController.Instance : null;
                // loadIndex counts started stages, so a rise marks a new start: stage 0 shows as
                // 1, stage 6 as 7.
                if (lc != null && lc.loadIndex > seen)
                {
                    seen = lc.loadIndex;
                    starts.Add(h.Host.Clock);
                }

                // The listener is added from inside the loop because GameModule only comes into
                // being during loading, and the flag keeps it to a single subscription.
                if (!subscribed && GameModule.HasInstance)
                {
                    EventCenter.AddListener(EventListenerType.LoadingFinish, OnFinish);
                    subscribed = true;
                }

                return finish >= 0;
            },
            10,
            "LoadingFinish");

        // Seven starts, for stages 0 to 6; on failure the message lists their times.
        Assert.True(starts.Count == 7, string.Join(", ", starts));
        const double frame = HeadlessHost.FrameTime;
        for (int k = 0; k < 7; k++)
        {
            // the clock is read after the frame that ran the tick
            Assert.True(Math.Abs(starts[k] - (0.2 + (0.4 * k))) < 2 * frame, string.Join(", ", starts));
        }

        Assert.InRange(finish - starts[6], 0.3 - frame, 0.3 + (2 * frame));
        Assert.Equal(GameState.Game, stateAtFinish);
        Assert.False(UI_LoadingScene.Instance.gameObject.activeSelf);
        Assert.Equal("100%", UI_LoadingScene.Instance.text!.text);
    }

    [Fact]
    public void Stages_spread_a_step_a_frame_still_start_the_same_game_with_the_same_log()
    {
        // Runs one whole load and returns what it left behind. The values are taken before the
        // using disposes the harness, and the errors are sorted so that only their content counts,
        // not the order in which they were logged.
        static (GameState State, int Towns, bool Prewarming, string[] Errors) Load()
        {
            using var h = GameHarness.BootWithPrefs(new Dictionary<string, string> { ["private_finish"] = "1" });
            h.RunUntil(() => UI_LoadingScene.HasView && LoadingController.Instance.loadIndex >= 7 && !UI_LoadingScene.Instance.gameObject.activeSelf, 20, "loading");
            var errors = h.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).Order(StringComparer.Ordinal).ToArray();
            return (GameModule.Instance.curGameState, GameController.Instance.listTownCtrl.Count, PoolModule.Instance.IsPrewarming, errors);
        }

        // The run with the usual budget comes first, as the yardstick for the spread one.
        var usual = Load();

        // no time at all: every frame runs exactly one step (for the next run only)
        LoadingController.StepBudgetMs = 0;
        var spread = Load();
        Assert.Equal(GameState.Game, spread.State);
        Assert.True(spread.Towns > 0);
        Assert.Equal(usual.Towns, spread.Towns);
        Assert.False(spread.Prewarming);
        Assert.Equal(usual.Errors, spread.Errors);
        // The budget is back at 8 after the run, so the zero set above doesn't leak into later
        // tests.
        Assert.Equal(8, LoadingController.StepBudgetMs);
    }

    [Fact]
    public void A_stored_consent_skips_the_dialog_and_loads_at_once()
    {
        using var h = GameHarness.Boot();
        h.LoadToGame();
        h.Restart();
        h.Host.Frame();
        Assert.Null(GameObject.Find("UI_PrivateTips"));
        // The first stage is due at 0.2 seconds, so one frame and 0.25 seconds are enough to see
        // it.
        h.Step(0.25);
        Assert.True(LoadingController.Instance.loadIndex >= 1, "loading started within the start step");
    }

    /// <summary>
    /// The fraction is cut off, not rounded: 64.9 gives 64% and 99.99 stays at 99%, so 100% appears
    /// only at the end.
    /// </summary>
    [Theory]
    [InlineData(64.9f, "64%")]
    [InlineData(0f, "0%")]
    [InlineData(99.99f, "99%")]
    [InlineData(100f, "100%")]
    public void The_label_shows_the_integer_part(float value, string label)
    {
        using var h = GameHarness.Boot();
        h.Host.Frame();
        UI_LoadingScene.Instance.SetNum(value);
        Assert.Equal(label, UI_LoadingScene.Instance.text!.text);
        Assert.Equal(value, UI_LoadingScene.Instance.slider!.value, 3);
    }

    [Fact]
    public void Each_stage_animates_on_from_where_the_bar_got_to()
    {
        using var h = GameHarness.BootWithPrefs(new Dictionary<string, string> { ["private_finish"] = "1" });
        float last = 0;
        bool backwards = false;
        h.RunUntil(
            () =>
            {
                if (!UI_LoadingScene.HasView)
                {
                    return false;
                }

                float v = UI_LoadingScene.Instance.curNum;
                // Compares with the frame before and keeps any drop found; the 1e-4 lets float
                // noise pass.
                backwards |= v + 1e-4f < last;
                last = v;
                return !UI_LoadingScene.Instance.gameObject.activeSelf;
            },
            10,
            "loading");
        Assert.False(backwards, "the bar never moves backwards");
        // Last holds the bar's value from the frame in which the loading screen was hidden.
        Assert.Equal(100f, last, 2);
    }
}
