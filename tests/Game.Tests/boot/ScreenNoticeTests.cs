/*
 * Checks the notice that lies over the screens, mainly how it follows the state of saving. A save
 * folder is made unwritable under a running game by putting a plain file in its parent's place,
 * and later restored. Saving happens on GameModule's tick, so each change is followed by a step a
 * little longer than TickTime.
 */
using MergeDefense.boot;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;

namespace MergeDefense.Game.Tests.boot;

/// <summary>The lasting notice over every screen: a save folder the game cannot write, and damaged game files.</summary>
public sealed class ScreenNoticeTests
{
    [Fact]
    public void A_sound_game_shows_no_notice_through_a_minute_of_play()
    {
        using var h = GameHarness.BootPlayer();
        h.LoadToGame();
        h.Step(60);
        Assert.False(ScreenNotice.Instance!.IsShown, ScreenNotice.Instance.ShownText);
        Assert.Empty(ScreenNotice.Damaged);
    }

    [Fact]
    [ExpectErrors("Error, could not save preferences to", "Info, preferences are saved again to")]
    public void A_save_folder_that_becomes_unwritable_shows_its_path_until_saving_works_again()
    {
        // The save folder sits one level below root, so that its parent can be swapped for a file.
        string root = Path.Combine(Path.GetTempPath(), "md-notice-" + Guid.NewGuid().ToString("N"));
        string save = Path.Combine(root, "save");
        try
        {
            using var h = GameHarness.Boot(save);
            h.Script("press ClickSure");
            h.LoadToGame();
            h.Step(GameModule.TickTime + 0.5);
            Assert.False(ScreenNotice.Instance!.IsShown);

            // a plain file where a parent folder should be: no user, root included, can save there
            Directory.Move(root, root + ".away");
            File.WriteAllText(root, "x");
            // Changes a stored value, so that the next tick has something to write and meets the
            // blocked path.
            ItemModule.Instance.ChangeMyGold(5, false);
            h.Step(GameModule.TickTime + 0.5);

            var notice = ScreenNotice.Instance!;
            Assert.True(notice.IsShown);
            Assert.Contains("无法保存游戏进度", notice.ShownText);
            Assert.Contains(save, notice.ShownText);
            // One line for the failure, not one for each attempt.
            Assert.Single(h.Log.Lines, l => l.Message.StartsWith("Error, could not save preferences", StringComparison.Ordinal));
            h.Step(GameModule.TickTime * 3);
            Assert.True(notice.IsShown, "the notice lasts");

            File.Delete(root);
            Directory.Move(root + ".away", root);
            // Another change is needed to bring about a write; its success is what takes the
            // notice down.
            ItemModule.Instance.ChangeMyGold(5, false);
            h.Step(GameModule.TickTime + 0.5);
            Assert.False(notice.IsShown);
        }
        finally
        {
            // A failed check can leave the blocking file at root and the real folder under .away,
            // so both are cleared. The harness is already disposed here, as its using ends with
            // the try block.
            if (File.Exists(root))
            {
                File.Delete(root);
            }

            foreach (var d in new[] { root, root + ".away" })
            {
                if (Directory.Exists(d))
                {
                    Directory.Delete(d, true);
                }
            }
        }
    }
}
