/*
 * Builds short chains of game objects, switches their flags and compares activeSelf, the object's
 * own flag, with activeInHierarchy, which also depends on its ancestors. The lookups World.Find
 * and GetComponentInChildren are checked alongside, since they must agree with the hierarchy
 * state. One test runs flag combinations in both setting orders; the other changes only the parent
 * of a subtree.
 */
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Tests.Core;

/// <summary>An object runs only while it and every ancestor are active, whatever order the flags were set in.</summary>
public sealed class ActivationTests : CoreScene
{
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, false)]
    [InlineData(false, false, false, false)]
    public void A_child_is_active_in_the_hierarchy_only_when_it_and_all_its_ancestors_are(bool grand, bool parent, bool child, bool expected)
    {
        // the same flags set top down and bottom up, from both starting states
        foreach (bool topDown in new[] { true, false })
        {
            // Each pass needs an empty world, or World.Find("c") could return the object from the
            // pass before.
            EngineContext.Begin();
            var g = new GameObject("g");
            var p = new GameObject("p");
            var c = new GameObject("c");
            p.transform.SetParent(g.transform, false);
            c.transform.SetParent(p.transform, false);
            var order = new[] { (g, grand), (p, parent), (c, child) };
            foreach (var (go, on) in topDown ? order : order.Reverse())
            {
                // Setting the opposite first makes the next call a real change whichever value is
                // wanted.
                go.SetActive(!on);
                go.SetActive(on);
            }

            Assert.Equal(new[] { grand, parent, child }, new[] { g.activeSelf, p.activeSelf, c.activeSelf });
            Assert.Equal(expected, c.activeInHierarchy);
            Assert.Equal(grand && parent, p.activeInHierarchy);
            Assert.Equal(expected, World.Find("c") == c);
            // When g is active but c is not, the left half holds, so c must fail to find even its
            // own Transform.
            Assert.Equal(expected, g.GetComponentInChildren<Transform>() != null && c.GetComponentInChildren<Transform>() == c.transform);
        }
    }

    [Fact]
    public void Moving_a_subtree_between_active_and_inactive_parents_carries_its_own_flags()
    {
        var shown = new GameObject("shown");
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var top = new GameObject("top");
        var off = new GameObject("off");
        var leaf = new GameObject("leaf");
        off.transform.SetParent(top.transform, false);
        leaf.transform.SetParent(top.transform, false);
        off.SetActive(false);

        top.transform.SetParent(hidden.transform, false);
        // Moving under a hidden parent leaves the own flags alone; only the hierarchy state
        // changes.
        Assert.Equal(new[] { true, false, true }, new[] { top.activeSelf, off.activeSelf, leaf.activeSelf });
        Assert.False(leaf.activeInHierarchy);
        Assert.Null(World.Find("leaf"));
        Assert.NotNull(hidden.GetComponentInChildren<Transform>(includeInactive: true));

        // No flag is set here: the move alone brings leaf back, while off stays inactive through
        // its own flag.
        top.transform.SetParent(shown.transform, false);
        Assert.True(leaf.activeInHierarchy);
        Assert.False(off.activeInHierarchy);
        Assert.Same(leaf, World.Find("shown/top/leaf"));
        // The path is correct, but the lookup passes over inactive objects, so it yields null.
        Assert.Null(World.Find("shown/top/off"));
    }
}
