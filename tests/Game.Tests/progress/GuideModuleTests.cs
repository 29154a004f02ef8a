/*
 * Follows the new-player guide from its first step to completion, by steps, by skipping and from
 * saved text. While a purchase step is active, buying an archer must give the first class; to
 * prove it, the tests rig the random draw to point elsewhere. Progress is a success flag and an
 * index, compared together as State. A complete guide is the pair (1, 4), and the other pairs
 * expected here have flag 0 and an index below 4.
 */
using MergeDefense.Game.Tests.Harness;

namespace MergeDefense.Game.Tests.progress;

public sealed class GuideModuleTests : ProgressTest
{
    private (int success, int index) State => (w.Guide.guideInfo.isGuideSuccess, w.Guide.guideInfo.guideIndex);

    // three archer classes: a draw that would not pick the first one
    private static void NextDrawNotFirst() => NextDraw(3, r => r != 0);

    [Fact]
    public void Four_steps_complete_the_guide_and_the_buy_steps_buy_the_first_class()
    {
        Assert.Equal((0, 0), State);
        Assert.True(w.Guide.IsGuideBuyRole());
        NextDrawNotFirst();
        // The draw was set to miss class 1, so getting it shows that the guide overrides chance.
        Assert.Equal(1, w.Roles.AddRoleInfo(null)!.soldierInfo!.id);

        w.Guide.NextIndex();
        Assert.True(w.Guide.IsGuideBuyRole());
        NextDrawNotFirst();
        Assert.Equal(1, w.Roles.AddRoleInfo(null)!.soldierInfo!.id);
        // Both purchases gave the same class, so the roles at indexes 0 and 1 can be merged, which
        // the guide's purchases make possible.
        Assert.Equal(new[] { 0, 1 }, w.Roles.GetTwoCanMakeUpListRoleId());

        w.Guide.NextIndex();
        Assert.False(w.Guide.IsGuideBuyRole());
        w.Guide.NextIndex();
        Assert.Equal((0, 3), State);
        w.Guide.NextIndex();
        // The fourth step raises the flag and the index together.
        Assert.Equal((1, 4), State);
        Assert.Equal(4, w.Events.Count(e => e == "Guide_NextIndex"));

        // a complete guide stays where it is
        w.Guide.NextIndex();
        Assert.Equal((1, 4), State);
        Assert.Equal(4, w.Events.Count(e => e == "Guide_NextIndex"));

        w.Restart();
        Assert.Equal((1, 4), State);
    }

    [Fact]
    public void Skipping_at_the_second_purchase_completes_the_guide_and_buying_is_random_again()
    {
        w.Guide.NextIndex();
        w.Guide.SetSuccess();

        Assert.Equal((1, 4), State);
        // One event comes from the step and one from the skip: jumping from index 1 to 4
        // broadcasts once, not once per step passed.
        Assert.Equal(["Guide_NextIndex", "Guide_NextIndex"], w.Events);
        NextDrawNotFirst();
        // The same rigged draw now decides, so the class is no longer forced to 1.
        Assert.NotEqual(1, w.Roles.AddRoleInfo(null)!.soldierInfo!.id);
        w.SavePass();
        Assert.Equal("isGuideSuccess_1|guideIndex_4", w.Pref("keyGuide"));
    }

    [Theory]
    [InlineData("isGuideSuccess_0|guideIndex_3", 0, 3, null)]
    [InlineData("isGuideSuccess_0||guideIndex_2", 0, 2, "Error, GuideInfo读数据有误，value = ")]
    [InlineData("isGuideSuccess_x|guideIndex_2", 0, 0, "Error, 读SQL报错, value = ")]
    [InlineData("guideIndex_2|isGuideSuccess_1|junk", 0, 2, "Error, 读SQL报错, value = ")]
    [InlineData("isGuideSuccess_0|guideIndex_9", 1, 4, "key = keyGuide")]
    [InlineData("isGuideSuccess_0|guideIndex_4", 1, 4, "key = keyGuide")]
    [InlineData("isGuideSuccess_0|guideIndex_-2", 0, 0, "key = keyGuide")]
    [ExpectErrors("Error, 读SQL报错", "Error, 存档记录有误，已修正", "Error, 存档记录有误，已恢复默认值", "Error, GuideInfo读数据有误")]
    public void The_saved_progress_is_read_and_damage_repaired(string value, int success, int index, string? line)
    {
        // An index of 4 or 9 with the flag at 0 is corrected to the finished pair (1, 4), and -2
        // goes back to (0, 0). An empty segment is skipped and the index after it still counts,
        // but an unreadable flag also loses the index that follows.
        Boot(new() { ["keyGuide"] = value });

        Assert.Equal((success, index), State);
        if (line != null)
        {
            Assert.True(w.Log.Contains(line));
        }
    }
}
