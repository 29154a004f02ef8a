/*
 * Exercises the developer log console and frame counter on a booted start scene. The constructor
 * turns the switch on and boots, and Dispose undoes both, so a test starts with the tools present
 * and the console closed. Log lines enter through Log or directly through HandleLog, land in the
 * console's list, and appear as text rows after a frame has passed. Tests on data read logs or
 * ShownLogs, while tests on the window read the view's rows after a short step.
 */
using System.Numerics;
using MergeDefense.devtools;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Tests.Harness;

namespace MergeDefense.Game.Tests.devtools;

/// <summary>The log console and the frame counter of the start scene, with the developer switch on.</summary>
public sealed class DevToolsTests : IDisposable
{
    private readonly GameHarness h;

    public DevToolsTests()
    {
        // The switch is static and has to be on before the boot, because a boot with it off leaves
        // the tools node inactive.
        DevTools.enabled = true;
        h = GameHarness.BootPlayer();
        h.Step(0.1);
    }

    public void Dispose()
    {
        // The switch goes back only after the run has ended, so later test classes boot without
        // the tools.
        h.Dispose();
        DevTools.enabled = false;
    }

    /// <summary>
    /// Looked up again on each access, so after a second boot it gives the new run's node rather
    /// than a stale one.
    /// </summary>
    private static GameObject Node => GameObject.Find("Canvas")!.transform.Find("DevTools")!.gameObject;

    private static WindowLog Console => Node.GetComponent<WindowLog>()!;

    /// <summary>
    /// The key flips the console, so it is pressed only when the console is hidden; pressing it
    /// blindly could close an open one. The short step afterwards lets the rows be laid out.
    /// </summary>
    private void Show()
    {
        if (!Console.visible)
        {
            h.Script("key BackQuote");
        }

        h.Step(0.05);
    }

    /// <summary>
    /// Inactive rows are left out, since the view can keep row objects that show nothing at the
    /// moment.
    /// </summary>
    private List<string> ShownRows() => Console.View!.Rows.Where(r => r.gameObject.activeSelf).Select(r => r.text).ToList();

    [Fact]
    public void The_switch_off_leaves_the_tools_out_for_players()
    {
        // Ends the run the constructor booted, to make room for one with the switch off. Dispose
        // calls this again after the test, so the harness has to accept a second call.
        h.Dispose();
        DevTools.enabled = false;
        using var player = GameHarness.BootPlayer();
        player.Step(0.1);
        Assert.False(Node.activeSelf);
        Log.Info("无人接收");
        Assert.Empty(Console.logs);
    }

    [Fact]
    [ExpectErrors("Error, 坏了")]
    public void Every_line_reaches_the_console_beside_the_other_sinks_until_it_is_disabled()
    {
        Log.Info("第一行");
        Assert.Equal("第一行", Console.logs[^1].message);
        Assert.True(h.Log.Contains("第一行"));

        Log.Error("Error, 坏了\n  at Somewhere()");
        // The text is split at the first line break: the head becomes the message and the rest the
        // stack, with its indent kept. The kind is Exception although the line was written with
        // Error.
        Assert.Equal(new WindowLog.LogEntry("Error, 坏了", "  at Somewhere()", LogType.Exception), Console.logs[^1]);

        // Deactivating the node disconnects the console alone; the harness log still receives the
        // next line.
        Node.SetActive(false);
        Log.Info("关闭之后");
        Assert.DoesNotContain(Console.logs, e => e.message == "关闭之后");
        Assert.True(h.Log.Contains("关闭之后"));
    }

    [Fact]
    public void A_line_from_another_thread_arrives_on_the_main_thread()
    {
        var t = new Thread(() => Log.Warning("来自后台"));
        t.Start();
        t.Join();
        // Join guarantees the line has been logged by now, so its absence shows that it is waiting
        // for a main-thread frame and not merely late.
        Assert.DoesNotContain(Console.logs, e => e.message == "来自后台");
        h.Step(0.05);
        Assert.Contains(new WindowLog.LogEntry("来自后台", string.Empty, LogType.Warning), Console.logs);
    }

    [Fact]
    public void Collapse_hides_a_message_equal_to_the_one_just_before()
    {
        Console.ClickClear();
        // Only neighbours are compared, so of the six lines the second and third drop out and four
        // remain. The later 甲 stays because 乙 stands between it and the earlier ones.
        foreach (var m in new[] { "甲", "甲", "甲", "乙", "甲", "乙" })
        {
            Console.HandleLog(m, string.Empty, LogType.Log);
        }

        Assert.Equal(6, Console.ShownLogs().Count);
        Console.collapse = true;
        Assert.Equal(new[] { "甲", "乙", "甲", "乙" }, Console.ShownLogs().Select(e => e.message));

        // the switch in the window sets it
        Console.collapse = false;
        // The window has to be open before the toggle can be clicked. The click must then change
        // both the flag and the rows drawn.
        Show();
        h.Script("click DevTools/Console/Toolbar/ToggleCollapse");
        Assert.True(Console.collapse);
        h.Step(0.05);
        Assert.Equal(new[] { "甲", "乙", "甲", "乙" }, ShownRows());
    }

    [Theory]
    [InlineData(true, 1000, "行1")]
    [InlineData(false, 1001, "行0")]
    public void A_restricted_list_drops_its_oldest_past_the_limit(bool restrict, int count, string first)
    {
        Console.ClickClear();
        Console.restrictLogCount = restrict;
        // The loop adds 行0 to 行1000, which is 1001 lines. With the limit on, the last one pushes
        // out 行0 and 1000 are left; with it off, all stay.
        for (int i = 0; i < 1001; i++)
        {
            Console.HandleLog("行" + i, string.Empty, LogType.Log);
        }

        Assert.Equal(count, Console.logs.Count);
        Assert.Equal(first, Console.logs[0].message);
        Assert.Equal("行1000", Console.logs[^1].message);
    }

    [Fact]
    [ExpectErrors("错误行")]
    public void Lines_are_coloured_by_kind_and_the_list_follows_new_lines()
    {
        Show();
        // Cleared so that the three lines below fill the first rows, whatever the boot logged.
        Console.ClickClear();
        Log.Error("错误行");
        Log.Warning("警告行");
        Log.Info("信息行");
        h.Step(0.05);

        var rows = Console.View!.Rows.Where(r => r.gameObject.activeSelf).ToList();
        Assert.Equal(new[] { "错误行", "警告行", "信息行" }, rows.Select(r => r.text).Take(3));
        Assert.Equal(WindowLog.red, rows[0].color);
        Assert.Equal(WindowLog.yellow, rows[1].color);
        Assert.Equal(Color.white, rows[2].color);
        Assert.True(rows[0].color.r > 0.9f && rows[0].color.g < 0.5f);

        // many lines: only the rows in sight exist, and the view stays at the newest
        for (int i = 0; i < 400; i++)
        {
            Log.Info("滚动" + i);
        }

        h.Step(0.05);
        // The list holds over 400 lines here, so a count under 60 shows that rows are made for the
        // visible part only and not for each entry.
        Assert.True(Console.View.Rows.Count < 60);
        Assert.Contains("滚动399", ShownRows());
        Assert.True(Console.scrollPosition.Y > 0);
    }

    [Fact]
    public void The_back_quote_key_flips_the_console_and_a_shake_only_opens_it()
    {
        Assert.False(Console.visible);
        h.Script("key BackQuote");
        Assert.True(Console.visible);
        Assert.True(GameObject.Find("Canvas")!.transform.Find("DevTools/Console")!.gameObject.activeSelf);
        h.Script("key BackQuote");
        Assert.False(Console.visible);
        h.Step(0.05);
        Assert.False(GameObject.Find("Canvas")!.transform.Find("DevTools/Console")!.gameObject.activeSelf);

        // the desktop never shakes; a device that does opens the console and leaves it open
        h.Step(1);
        Assert.False(Console.visible);
        // A reading of 2 opens the console. It stays at 2 through the next half second, so a shake
        // that flipped the console would close it again in that time.
        Console.acceleration = () => new Vector3(2, 0, 0);
        h.Step(0.05);
        Assert.True(Console.visible);
        h.Step(0.5);
        Assert.True(Console.visible);
        // This reading, about 1.58 long, does not open the console. It is set before the key press
        // because a reading of 2 could reopen the console in the same frames.
        Console.acceleration = () => new Vector3(1.5f, 0.5f, 0);
        h.Script("key BackQuote");
        Assert.False(Console.visible);
    }

    [Fact]
    public void The_window_has_its_defaults_moves_by_its_title_bar_and_clears_with_a_tooltip()
    {
        Assert.Equal(new Rect(20, 20, 1040, 1880), Console.windowRect);
        Assert.Equal(new Rect(0, 0, 1000, 40), Console.titleBarRect);
        Show();
        var window = Console.View!.Window;
        Assert.Equal("Console", window.gameObject.name);
        Assert.Equal(123456, WindowLog.windowID);

        // drag the title bar 100 right and 200 down
        var bar = Console.View.TitleBar.WorldRect;
        // The pointer's y grows upwards while windowRect's y grows downwards. Moving the pointer
        // by 100 and -200 therefore takes the rect from (20, 20) to (120, 220), and the anchored
        // position has the y negated.
        float x = bar.x + 300;
        float y = bar.y + (bar.height / 2);
        h.Script($"down {x} {y}", $"move {x + 50} {y - 100}", $"move {x + 100} {y - 200}", $"up {x + 100} {y - 200}");
        Assert.Equal(new Rect(120, 220, 1040, 1880), Console.windowRect);
        Assert.Equal(new Vector2(120, -220), window.anchoredPosition);

        // hovering names what the control does
        var clear = ((RectTransform)Console.View.ClearButton.transform).WorldRect;
        h.Script($"move {clear.x + 10} {clear.y + 10}", "wait 0.05");
        Assert.Equal("Clear the contents of the console.", Console.View.Tooltip.text);
        var collapse = ((RectTransform)Console.View.CollapseToggle.transform).WorldRect;
        h.Script($"move {collapse.x + 10} {collapse.y + 10}", "wait 0.05");
        Assert.Equal("Hide repeated messages.", Console.View.Tooltip.text);

        Log.Info("清除前");
        h.Script("press ClickClear", "wait 0.05");
        Assert.DoesNotContain(Console.logs, e => e.message == "清除前");
        Assert.DoesNotContain("清除前", ShownRows());
    }

    [Fact]
    public void At_sixty_frames_a_second_the_counter_reads_sixty_each_half_second()
    {
        var fps = Node.transform.Find("TextFPS")!.GetComponent<TextFPS>()!;
        var label = fps.GetComponent<Text>()!;

        // the first period also holds the frame the counter started in
        h.Step(0.5);
        // A half second holds 30 frames at this rate, and 30 / 0.5 gives 60. Four periods in a row
        // show that the count starts again for each one.
        for (int period = 0; period < 4; period++)
        {
            h.Step(0.5);
            Assert.Equal("FPS: 60", label.text);
        }
    }
}
