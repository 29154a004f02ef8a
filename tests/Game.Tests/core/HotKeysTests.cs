/*
 * Drives the keyboard shortcuts through real boots, sending keys either as harness script lines or
 * as events queued straight into the input system. The first test loads the game and stacks a
 * confirm dialog on the settings dialog, then peels them off with Escape. The second stays at the
 * start scene with a fresh player's privacy dialog up. Its full-screen steps share one running
 * state, so their order matters.
 */
using MergeDefense.assets;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.InputSystem;
using MergeDefense.Engine.Platform;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.ui;

namespace MergeDefense.Game.Tests.core;

/// <summary>The keyboard shortcuts on the real game: Escape on dialogs and on the privacy dialog, the full-screen keys.</summary>
public sealed class HotKeysTests
{
    [Fact]
    public void Escape_closes_the_topmost_dialog_as_its_close_button_would_and_never_quits()
    {
        using var h = GameHarness.BootPlayer();
        h.LoadToGame();
        h.Step(0.5);
        h.Script("press ClickSetting");
        var setting = GameObject.Find("Canvas/UI_Setting")!;
        Assert.True(setting.activeInHierarchy);
        bool yes = false;
        // The callback runs only on acceptance, so yes staying false shows that Escape did not
        // count as consent.
        var confirm = PoolModule.Instance.ShowUIConfirm("确定吗", () => yes = true)!;

        h.Script("key Escape");
        Assert.False(confirm.gameObject.activeInHierarchy);
        Assert.False(yes);
        Assert.True(setting.activeInHierarchy);

        // One press closes the settings dialog, and the other arrives with no dialog left and must
        // leave the game running.
        h.Script("key Escape", "wait 0.2", "key Escape", "wait 0.2");
        Assert.False(setting.activeInHierarchy);
        Assert.False(Application.IsQuitting);
        Assert.True(UI_Game.Instance!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Escape_leaves_the_privacy_dialog_up_and_the_full_screen_keys_toggle()
    {
        using var h = GameHarness.Boot();
        h.Step(0.5);
        var tips = GameObject.Find("Canvas/UI_PrivateTips")!;
        Assert.True(tips.activeInHierarchy);
        h.Script("key Escape", "wait 0.5");
        Assert.True(tips.activeInHierarchy);
        Assert.False(Application.IsQuitting);

        Assert.False(Display.fullScreen);
        h.Script("key F11");
        Assert.True(Display.fullScreen);

        // Alt+Enter: the modifier held while Enter goes down
        Input.Queue(InputEvent.KeyChange(KeyCode.LeftAlt, true));
        // F11 left full screen on, so this press must turn it off. Both events are handled in the
        // same frame.
        Input.Queue(InputEvent.KeyChange(KeyCode.Return, true));
        h.Host.Frame();
        Assert.False(Display.fullScreen);
        // The release must not toggle a second time, and it also makes the later Enter a new
        // press.
        Input.Queue(InputEvent.KeyChange(KeyCode.Return, false));
        h.Host.Frame();
        Assert.False(Display.fullScreen);

        // Enter alone does nothing
        Input.Queue(InputEvent.KeyChange(KeyCode.LeftAlt, false));
        // Alt is released ahead of Enter in the queue, so the press counts as plain Enter even
        // within one frame.
        Input.Queue(InputEvent.KeyChange(KeyCode.Return, true));
        h.Host.Frame();
        Assert.False(Display.fullScreen);
    }
}
