/*
 * Checks how queued tips are paced, drawn and returned to the pool, and that a reward request
 * without entries still opens its pop-up. AddTips only fills listTipsString; stepping the world
 * takes tips out, at least 0.7 s apart. ShownTimes therefore measures the pacing from outside by
 * watching the queue shrink, frame by frame.
 */
using System.Numerics;
using MergeDefense.assets;
using MergeDefense.Engine.Core;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;
using MergeDefense.ui;

namespace MergeDefense.Game.Tests.progress;

public sealed class TipsModuleTests : IDisposable
{
    private readonly ModuleWorld w = ModuleWorld.Economy();

    public TipsModuleTests() => w.Step(0.5f); // the pacing timer starts with the module

    public void Dispose() => w.Dispose();

    private static TipsModule Tips => TipsModule.Instance;

    /// <summary>Steps frame by frame and returns the times (from now) at which each tip left the queue.</summary>
    private List<float> ShownTimes(float seconds)
    {
        var times = new List<float>();
        int left = Tips.listTipsString.Count;
        // Rounding keeps a quotient slightly under a whole number from losing a frame. Times are
        // computed from the frame number, so small step errors don't add up.
        for (int frame = 1; frame <= (int)MathF.Round(seconds / 0.05f); frame++)
        {
            w.Step(0.05f);
            // Adds one time for each tip that left, so tips leaving in the same frame would show
            // up as equal times.
            for (; left > Tips.listTipsString.Count; left--)
            {
                times.Add(frame * 0.05f);
            }

            left = Tips.listTipsString.Count;
        }

        return times;
    }

    [Fact]
    public void Tips_added_in_one_frame_show_one_every_0_7_s()
    {
        Tips.AddTips("一");
        Tips.AddTips("二");
        Tips.AddTips("三");
        Assert.Equal(3, Tips.listTipsString.Count); // nothing shows at once

        var times = ShownTimes(3f);
        Assert.Equal(3, times.Count);
        Assert.InRange(times[0], 0.04f, 0.11f);
        Assert.InRange(times[1] - times[0], 0.69f, 0.71f);
        Assert.InRange(times[2] - times[1], 0.69f, 0.71f);
    }

    [Fact]
    public void A_tip_added_during_a_pause_waits_for_it()
    {
        Tips.AddTips("一");
        var first = ShownTimes(0.3f);
        Tips.AddTips("二");
        var second = ShownTimes(1f);
        Assert.Single(first);
        Assert.Single(second);
        // Joins the two measurements: the rest of the first window plus the wait in the second. If
        // the first tip left at 0.05 and the second at 0.45, the gap is 0.3 - 0.05 + 0.45 = 0.7.
        Assert.InRange(0.3f - first[0] + second[0], 0.69f, 0.71f);
    }

    [Fact]
    public void A_tip_rises_on_a_strip_fitted_to_its_text_and_goes_back_to_the_pool()
    {
        Tips.AddTips("金币不足");
        w.Step(0.1f);
        var tip = GameObject.Find("Canvas")!.GetComponentInChildren<Item_Tips>();
        Assert.NotNull(tip);
        Assert.Equal("金币不足", tip!.text!.text);
        // The strip is the width of the text plus 100.
        Assert.Equal(tip.text.preferredWidth + 100, tip.imgRect!.sizeDelta.X, 2);
        Assert.InRange(tip.transform.localPosition.Y, 100, 120);

        // another move of the tip adds up with the rise
        tip.transform.localPosition += new Vector3(30, 0, 0);
        w.Step(2.2f);
        // The sideways shift survives and the rise still ends at 350, so the animation has to add
        // steps to the position and not overwrite it.
        Assert.Equal(30, tip.transform.localPosition.X, 3);
        Assert.Equal(350, tip.transform.localPosition.Y, 3);
        Assert.False(tip.gameObject.activeSelf);
        Assert.Same(PoolModule.Instance.tranUIPool, tip.transform.Parent);
    }

    [Fact]
    public void An_empty_reward_request_opens_the_pop_up_without_entries()
    {
        Tips.ShowUIReward(new List<string>());
        Assert.True(UI_Reward.Instance!.gameObject.activeInHierarchy);
        Assert.Empty(UI_Reward.Instance.listItemReward);
    }
}
