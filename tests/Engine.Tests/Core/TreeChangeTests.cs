/*
 * Sets up small object trees whose probes run a hook inside a lifecycle callback, and that hook
 * moves, switches, adds or destroys objects while the engine is still walking them. The log of
 * "name.callback" lines then shows who was told, how often and in what order. World.BehaviourCount
 * checks that nothing destroyed stays registered. Hooks must be set before the call that triggers
 * the walk.
 */
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Tests.Core;

/// <summary>Callbacks that change the tree while the engine walks it: every object is still told exactly once.</summary>
public sealed class TreeChangeTests : CoreScene
{
    [Fact]
    public void A_child_that_returns_itself_to_a_pool_on_disable_does_not_hide_its_next_sibling()
    {
        var pool = new GameObject("pool");
        pool.SetActive(false);
        var parent = new GameObject("parent");
        var a = Make("a", parent);
        var b = Make("b", parent);
        var c = Make("c", parent);
        // Leaving the parent shortens its child list in mid-walk: b slides into slot 0, so a plain
        // index walk would go on to slot 1, find c and skip b.
        a.Hooks["OnDisable"] = p => p.transform.SetParent(pool.transform, false);

        parent.SetActive(false);
        Assert.Equal(1, Count("a.OnDisable"));
        Assert.Equal(1, Count("b.OnDisable"));
        Assert.Equal(1, Count("c.OnDisable"));
        Assert.False(b.gameObject.activeInHierarchy);
        Assert.False(b.isActiveAndEnabled);

        parent.SetActive(true);
        Assert.Equal(new[] { true, true }, new[] { b.isActiveAndEnabled, c.isActiveAndEnabled });
        // One enable comes from creation and one from the parent's return. The probe a gets no
        // second one, because its new parent, the pool, is inactive.
        Assert.Equal(2, Count("b.OnEnable"));
        Assert.False(a.isActiveAndEnabled);
    }

    [Fact]
    public void Siblings_switched_or_added_by_a_callback_end_in_step_with_their_parent()
    {
        var parent = new GameObject("parent");
        var a = Make("a", parent);
        var b = Make("b", parent);
        var c = Make("c", parent);
        Probe? late = null;

        // on the way down a hides its next sibling and adds a new child; on the way up it shows the sibling again
        a.Hooks["OnDisable"] = _ =>
        {
            b.gameObject.SetActive(false);
            late ??= Make("late", parent);
        };
        a.Hooks["OnEnable"] = _ => b.gameObject.SetActive(true);
        parent.SetActive(false);
        Assert.NotNull(late);
        Assert.False(late.isActiveAndEnabled);
        // b is reached twice, by a's hook and by the parent's own walk, yet hears OnDisable once.
        // late was born under an inactive parent, so its Awake waits until the parent is shown.
        Assert.Equal(new[] { 1, 1, 0 }, new[] { Count("b.OnDisable"), Count("c.OnDisable"), Count("late.Awake") });

        parent.SetActive(true);
        foreach (var p in new[] { a, b, c, late })
        {
            Assert.True(p.isActiveAndEnabled, p.name);
            // A live probe has one more enable than disable: a has 2 and 1, late has 1 and 0.
            Assert.Equal(Count(p.name + ".OnEnable"), Count(p.name + ".OnDisable") + 1);
        }
    }

    [Fact]
    public void A_component_removed_by_a_later_neighbour_on_disable_is_destroyed_once_and_the_next_one_still_hears()
    {
        var go = new GameObject("go");
        var first = go.AddComponent<Probe>();
        var second = go.AddComponent<Probe>();
        var third = go.AddComponent<Probe>();
        // names are per object: tell the three apart by the order of their lines
        second.Hooks["OnDisable"] = _ => GameObject.DestroyComponent(first);
        int before = World.BehaviourCount;
        go.SetActive(false);
        // The lines read: first disabled, second disabled, first destroyed by second's hook, third
        // disabled. first was already off, so its removal adds no further OnDisable.
        Assert.Equal(new[] { "go.OnDisable", "go.OnDisable", "go.OnDestroy", "go.OnDisable" }, Log.TakeLast(4));
        Assert.False(third.isActiveAndEnabled);
        Assert.Equal(before - 1, World.BehaviourCount);
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void An_object_destroyed_from_its_own_callback_is_disabled_and_destroyed_once(string callback)
    {
        var other = Make("other");
        // Made inactive so that the hook is in place before Awake can run.
        var inactive = Make("x", active: false);
        inactive.Hooks[callback] = p => GameObject.Destroy(p.gameObject);
        inactive.gameObject.SetActive(true);
        Frame();
        Frame();
        // Waking and two frames never reach OnDisable or OnDestroy by themselves, so for those two
        // the destroy starts here and the hook asks for it again from inside.
        if (inactive.gameObject.IsDestroyed is false)
        {
            GameObject.Destroy(inactive.gameObject);
        }

        Assert.True(inactive.gameObject.IsDestroyed);
        Assert.Equal(1, Count("x.OnDestroy"));
        // Compared with each other and not with 1, since an object destroyed during Awake need not
        // have been enabled.
        Assert.Equal(Count("x.OnEnable"), Count("x.OnDisable"));
        Assert.Equal(1, World.BehaviourCount);
        Assert.DoesNotContain(Frame(), l => l.StartsWith("x."));
        Assert.True(other.isActiveAndEnabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_behaviour_that_removes_itself_on_disable_is_destroyed_once(bool removedFromOutside)
    {
        var p = Make("p");
        p.Hooks["OnDisable"] = self => GameObject.DestroyComponent(self);
        // From outside, the hook asks for a removal that is already under way; through enabled,
        // the hook is what starts it.
        if (removedFromOutside)
        {
            GameObject.DestroyComponent(p);
        }
        else
        {
            p.enabled = false;
        }

        // The two skipped lines are the awake and enable written by Make.
        Assert.Equal(new[] { "p.OnDisable", "p.OnDestroy" }, Log.Skip(2));
        Assert.Equal(0, World.BehaviourCount);
        Assert.Null(p.gameObject.GetComponent<Probe>());
    }

    [Fact]
    public void Destroying_a_parent_takes_children_that_leave_for_a_pool_or_arrive_during_the_destroy()
    {
        var pool = new GameObject("pool");
        pool.SetActive(false);
        var parent = Make("parent");
        var a = Make("a", parent.gameObject);
        var b = Make("b", parent.gameObject);
        Probe? spawned = null;
        Probe? extra = null;
        // a leaves the doomed tree before its own turn comes, and must still be destroyed and not
        // survive in the pool.
        a.Hooks["OnDisable"] = p => p.transform.SetParent(pool.transform, false);
        // The ??= limits the hook to one new child, so a repeated callback could not keep feeding
        // the tree.
        b.Hooks["OnDestroy"] = _ => spawned ??= Make("spawned", parent.gameObject);
        parent.Hooks["OnDestroy"] = _ => extra ??= Make("extra", parent.gameObject);

        GameObject.Destroy(parent.gameObject);
        foreach (var p in new[] { parent, a, b, spawned!, extra! })
        {
            Assert.True(p.gameObject.IsDestroyed, p.name);
            Assert.Equal(1, Count(p.name + ".OnDestroy"));
            Assert.Equal(Count(p.name + ".OnEnable"), Count(p.name + ".OnDisable"));
        }

        Assert.Equal(0, World.BehaviourCount);
        Assert.Equal(0, pool.transform.childCount);
        Assert.Empty(Frame());
    }

    [Fact]
    public void A_prefab_wakes_every_dormant_behaviour_though_an_awake_removes_a_neighbour_or_moves_a_child()
    {
        var root = new GameObject("root");
        var kidA = new GameObject("kidA");
        var kidB = new GameObject("kidB");
        kidA.transform.SetParentSilently(root.transform);
        kidB.transform.SetParentSilently(root.transform);
        var probes = new List<Probe>();
        // Naming root three times puts probes 0 to 2 on it; probe 3 sits on kidA and probe 4 on
        // kidB.
        foreach (var go in new[] { root, root, root, kidA, kidB })
        {
            var p = new Probe();
            go.AddComponentDormant(p);
            probes.Add(p);
        }

        // Both hooks shift a list being walked: removing probe 0 moves its neighbours down one
        // slot, and kidA leaving moves kidB into its place.
        probes[1].Hooks["Awake"] = _ => GameObject.DestroyComponent(probes[0]);
        probes[3].Hooks["Awake"] = p => p.transform.SetParent(null, false);
        // The silent set-up ran no callbacks, so the active flags are brought up to date before
        // the wake walk.
        root.RecomputeActiveFlagsSilently();
        root.WakeTree();

        Assert.Equal(new[] { false, true, true, true, true }, probes.Select(p => p.isActiveAndEnabled));
        Assert.Equal(4, World.BehaviourCount);
    }
}
