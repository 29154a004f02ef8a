/*
 * Plays the tutorial in a booted game and checks its text, the hole in its mask, its hand and its
 * stored step, from the first purchase to a soldier on a town. Each test calls Boot with its own
 * stored preferences, which decide where the guide begins, and disposes of the harness itself.
 * Input is given as presses of named handlers or as a Drag between points found by PlaceCentre and
 * TownPoint. AssertHoleIs and AssertMergeHole compare the mask with the rectangles of the real
 * targets.
 */
using System.Globalization;
using System.Numerics;
using MergeDefense.battle;
using MergeDefense.battle.hud;
using MergeDefense.camera;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;
using MergeDefense.ui;

namespace MergeDefense.Game.Tests.ui;

/// <summary>The tutorial screen on the real game: its steps, its mask, its hand and the skip button.</summary>
public sealed class GuideScreenTests
{
    /// <summary>
    /// Adds the consent flag to the caller's own dictionary, then loads the game and lets half a
    /// second pass so the guide can settle on its step. The caller owns the returned harness.
    /// </summary>
    private static GameHarness Boot(Dictionary<string, string> prefs)
    {
        prefs["private_finish"] = "1";
        var h = GameHarness.BootWithPrefs(prefs);
        h.LoadToGame();
        h.Step(0.5);
        return h;
    }

    private static string PathBelowCanvas(Transform t)
    {
        var names = new List<string>();
        for (var x = t; x != null && x.gameObject.name != "Canvas"; x = x.Parent)
        {
            names.Insert(0, x.gameObject.name);
        }

        return string.Join('/', names);
    }

    /// <summary>
    /// Goes through the midpoint and pauses after each event, so the game sees a drag in progress
    /// instead of a press in one place and a release in another.
    /// </summary>
    private static void Drag(GameHarness h, Vector2 from, Vector2 to)
    {
        var mid = (from + to) / 2;
        h.Script("down " + Xy(from), "wait 0.1", "move " + Xy(mid), "wait 0.1", "move " + Xy(to), "wait 0.1", "up " + Xy(to), "wait 0.1");
    }

    private static string Xy(Vector2 p) => p.X.ToString("0.#", CultureInfo.InvariantCulture) + " " + p.Y.ToString("0.#", CultureInfo.InvariantCulture);

    private static Vector2 PlaceCentre(UI_Fight fight, int id) => Centre(((RectTransform)fight.GetItemRoleById(id)!.transform).WorldRect);

    /// <summary>
    /// The camera's result is an offset from the middle of the battle picture, so the centre of
    /// that picture is added to get a pointer position.
    /// </summary>
    private static Vector2 TownPoint(UI_Fight fight, TownController town)
    {
        var p = MainCameraController.Instance.WorldToScreenPoint(town.transform.position);
        var c = Centre(((RectTransform)fight.tranTopRaw!).WorldRect);
        return new Vector2(p.X + c.X, p.Y + c.Y);
    }

    private static Vector2 Centre(Rect r) => new(r.x + (r.width / 2), r.y + (r.height / 2));

    // the four panels cover every point around the target and none inside it
    private static void AssertHoleIs(UI_Guide guide, Transform target) => AssertHoleIs(guide, ((RectTransform)target).WorldRect, target);

    /// <summary>
    /// Samples points instead of comparing rectangles: the centre and a point 2 units inside one
    /// corner must be free, while points 3 units beyond each side and near the four screen corners
    /// must be covered. The small margins allow for rounding at the edges. The hand's target is
    /// passed separately because at the merge step the hole spans two soldiers while the hand
    /// stands on one.
    /// </summary>
    private static void AssertHoleIs(UI_Guide guide, Rect r, Transform handOn)
    {
        var masks = guide.listMask.Select(m => (RectTransform)m).ToList();
        bool Covered(Vector2 p) => masks.Any(m => m.ContainsWorldPoint(p));
        var c = Centre(r);
        Assert.False(Covered(c));
        Assert.False(Covered(new Vector2(r.x + 2, r.y + 2)));
        foreach (var p in new[]
        {
            new Vector2(r.x - 3, c.Y), new Vector2(r.x + r.width + 3, c.Y), new Vector2(c.X, r.y - 3), new Vector2(c.X, r.y + r.height + 3),
            new Vector2(2, 2), new Vector2(Screen.width - 2, Screen.height - 2), new Vector2(2, Screen.height - 2), new Vector2(Screen.width - 2, 2),
        })
        {
            Assert.True(Covered(p), "uncovered at " + p);
        }

        // the hand stands on the target's centre
        var hand = Tool_GuideHand.CentreOf(guide.tranHand!);
        var on = Centre(((RectTransform)handOn).WorldRect);
        Assert.True(Vector2.Distance(new Vector2(hand.X, hand.Y), on) < 1f);
    }

    [Fact]
    public void A_new_player_is_led_from_two_purchases_of_the_first_class_through_a_merge_to_a_town()
    {
        using var h = Boot(new Dictionary<string, string>());
        var guide = UI_Guide.Instance!;
        var fight = UI_Fight.Instance!;
        Assert.True(guide.gameObject.activeInHierarchy);
        Assert.Equal("点击购买士兵", guide.text!.text);
        AssertHoleIs(guide, fight.tranButtonBuy!);

        // the tapping hand shows exactly one pose at a time and changes it
        var hand = Tool_GuideHand.Instance!;
        // Collects the states of the first pose over six samples, 0.15 s apart. The set can hold
        // just true and false, so a count of 2 means that both poses were seen.
        var seen = new HashSet<bool>();
        for (int i = 0; i < 6; i++)
        {
            Assert.NotEqual(hand.nodeImage1!.activeSelf, hand.nodeImage2!.activeSelf);
            seen.Add(hand.nodeImage1.activeSelf);
            h.Step(0.15);
        }

        Assert.Equal(2, seen.Count);

        h.Script("press ClickBuy");
        Assert.Equal("再次点击购买士兵", guide.text.text);
        h.Script("press ClickBuy");
        Assert.Equal("拖动士兵合成", guide.text.text);
        // Both purchases must give the first class of the first team, since two different soldiers
        // could not be merged in the next step.
        var first = RoleModule.Instance.listTeam[0][0].id;
        Assert.Equal(new[] { first, first }, RoleModule.Instance.listRoleInfo.Select(r => r.soldierInfo!.id));
        var pair = RoleModule.Instance.GetTwoCanMakeUpListRoleId();
        AssertMergeHole(guide, fight, pair);

        // the drag runs from the first soldier's place to the second's
        var to = hand.LocalOf(fight.GetItemRoleById(pair[1])!.transform);
        // LocalOf puts the second place into the hand's own coordinates, the ones edPos uses, so
        // the two can be compared directly.
        Assert.True(Vector3.Distance(to, hand.edPos) < 1f);

        // the pointer reaches the soldier through the hole and drops it on its twin under the mask
        Drag(h, PlaceCentre(fight, pair[0]), PlaceCentre(fight, pair[1]));
        Assert.Equal(2, Assert.Single(RoleModule.Instance.listRoleInfo).level);
        Assert.Equal("拖动士兵前往战场", guide.text.text);
        AssertHoleIs(guide, fight.GetFirstItemRole()!.transform);
        // Two idle seconds must not end the step; it waits for the player's drag.
        h.Step(2);
        Assert.True(guide.gameObject.activeInHierarchy);

        // the hand drags to where the battle picture shows the town the guide chose, and the soldier goes there
        var town = GameController.Instance.GetMiddleCanTown()!;
        var townPoint = TownPoint(fight, town);
        // edPos is relative to where the hand starts, so adding it to the hand's centre gives the
        // end of the movement on the canvas.
        var handEnd = Tool_GuideHand.CentreOf(guide.tranHand!) + hand.edPos;
        Assert.True(Vector2.Distance(new Vector2(handEnd.X, handEnd.Y), townPoint) < 2f, "hand ends at " + handEnd + ", town at " + townPoint);

        // the town glows under the hand's end, and the step's text sits below the soldier, out of the hand's way
        var mark = Tool_GuideHand.CentreOf(guide.townMark!);
        Assert.True(guide.townMark!.gameObject.activeInHierarchy);
        Assert.True(Vector2.Distance(new Vector2(mark.X, mark.Y), townPoint) < 2f, "mark at " + mark + ", town at " + townPoint);
        // Y grows upwards here, so the smaller value is the lower one on screen.
        Assert.True(Tool_GuideHand.CentreOf(guide.tranNodeText!).Y < Tool_GuideHand.CentreOf(fight.GetFirstItemRole()!.transform).Y);
        Drag(h, PlaceCentre(fight, fight.GetFirstItemRole()!.id), townPoint);
        Assert.NotNull(town.roleCtrl);
        Assert.False(guide.gameObject.activeSelf);
        // Success 1 with index 4 is the finished state, the same pair that other tests store in
        // keyGuide to skip the tutorial.
        Assert.Equal((1, 4), (GuideModule.Instance.guideInfo.isGuideSuccess, GuideModule.Instance.guideInfo.guideIndex));
        Assert.False(GuideModule.Instance.IsGuideBuyRole());
    }

    // the hole takes in both twins, so either may be picked up; the hand starts on the first
    private static void AssertMergeHole(UI_Guide guide, UI_Fight fight, List<int> pair)
    {
        // Builds the smallest rectangle around both places. With places at x 100 and 300, each 80
        // wide, it starts at 100 and is 300 + 80 - 100 = 280 wide. Taking minimum and maximum
        // makes the order of the pair irrelevant.
        var a = ((RectTransform)fight.GetItemRoleById(pair[0])!.transform).WorldRect;
        var b = ((RectTransform)fight.GetItemRoleById(pair[1])!.transform).WorldRect;
        float x = Math.Min(a.x, b.x);
        float y = Math.Min(a.y, b.y);
        var both = new Rect(x, y, Math.Max(a.x + a.width, b.x + b.width) - x, Math.Max(a.y + a.height, b.y + b.height) - y);
        AssertHoleIs(guide, both, fight.GetItemRoleById(pair[0])!.transform);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_merge_step_takes_the_merge_in_either_direction(bool backwards)
    {
        using var h = Boot(new Dictionary<string, string>());
        var guide = UI_Guide.Instance!;
        var fight = UI_Fight.Instance!;
        h.Script("press ClickBuy", "press ClickBuy");
        var pair = RoleModule.Instance.GetTwoCanMakeUpListRoleId();
        Assert.Equal("拖动士兵合成", guide.text!.text);

        int from = backwards ? pair[1] : pair[0];
        int to = backwards ? pair[0] : pair[1];
        Drag(h, PlaceCentre(fight, from), PlaceCentre(fight, to));
        var merged = Assert.Single(RoleModule.Instance.listRoleInfo);
        // The merged soldier carries the id of the place it was dropped on, so the direction of
        // the drag decides where it stands.
        Assert.Equal((2, to), (merged.level, merged.id));
        Assert.Equal("拖动士兵前往战场", guide.text.text);
    }

    [Fact]
    public void The_guide_resumes_at_its_stored_step_and_skipping_completes_it_for_good()
    {
        // Index 1 means that one purchase is already done, so the guide must open with the text
        // for the second.
        using var h = Boot(new Dictionary<string, string> { ["keyGuide"] = "isGuideSuccess_0|guideIndex_1" });
        var guide = UI_Guide.Instance!;
        Assert.True(guide.gameObject.activeInHierarchy);
        Assert.Equal("再次点击购买士兵", guide.text!.text);

        h.Script("press ClickClose");
        Assert.False(guide.gameObject.activeSelf);
        Assert.Equal((1, 4), (GuideModule.Instance.guideInfo.isGuideSuccess, GuideModule.Instance.guideInfo.guideIndex));

        // later purchases no longer move a finished guide, and the hand stops with the screen
        h.Script("press ClickBuy");
        Assert.Equal(4, GuideModule.Instance.guideInfo.guideIndex);
        // A tween left running would keep moving the hand on a hidden screen.
        Assert.Null(Tool_GuideHand.Instance!.tween);
    }

    [Fact]
    public void The_merge_step_without_a_pair_on_the_bench_hides_the_screen_and_keeps_the_step()
    {
        // Index 2 is the merge step, but this profile holds no soldiers to merge. The guide has to
        // hide without counting as finished, so the stored pair stays at 0 and 2.
        using var h = Boot(new Dictionary<string, string> { ["keyGuide"] = "isGuideSuccess_0|guideIndex_2" });
        Assert.False(UI_Guide.Instance!.gameObject.activeSelf);
        Assert.Equal((0, 2), (GuideModule.Instance.guideInfo.isGuideSuccess, GuideModule.Instance.guideInfo.guideIndex));
    }

    [Fact]
    public void A_player_past_the_first_level_gets_no_guide()
    {
        using var h = Boot(new Dictionary<string, string> { ["level"] = "2", ["maxLevel"] = "2", ["isNewUser"] = "0" });
        // The screen may not have been created at all or may exist but be hidden; either counts as
        // no guide.
        Assert.True(UI_Guide.Instance == null || !UI_Guide.Instance.gameObject.activeInHierarchy);
    }
}
