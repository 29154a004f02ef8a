/*
 * Builds object trees from JSON prefab documents and checks how references, click handlers, assets
 * and deferred children come out. PanelProbe and WardrobeProbe are the components that the
 * documents name: their public fields are filled from the JSON, and their counters record clicks
 * and Awake calls. The constructor starts a fresh engine context, then adds a log sink and a
 * sprite resolver that knows one sprite. Faults are reported as log lines rather than exceptions,
 * so tests that expect a clean build also check that nothing of warning level or above was logged.
 */
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;

namespace MergeDefense.Engine.Tests.Assets;

/// <summary>A panel component whose fields a document fills: node references, a click handler, a list and a value array.</summary>
#pragma warning disable CA1051 // documents fill public fields, the way the game's components are written
public sealed class PanelProbe : Behaviour
{
    public Image? icon;
    public GameObject? iconObject;
    public Button? button;
    public int[] weights = [];
    public List<Sprite?> sprites = [];
    /// <summary>
    /// Counts clicks through Confirm. The fault test instead fills it from the document, to show
    /// that the fields after a bad one are still set.
    /// </summary>
    public int confirmed;

    /// <summary>
    /// Found by its name from a Button's "onClick", so it has to stay public and without
    /// parameters.
    /// </summary>
    public void Confirm() => confirmed++;
}

/// <summary>A root component whose hats are built one at a time, when asked for.</summary>
[ChildrenOnDemand("Hats")]
public sealed class WardrobeProbe : Behaviour
{
    /// <summary>
    /// Shows whether Awake ran exactly once on a part that is built late.
    /// </summary>
    public int woke;

    protected override void Awake() => woke++;
}
#pragma warning restore CA1051

public sealed class PrefabInstanceTests : IDisposable
{
    /// <summary>
    /// Paths after "@" start at the node that holds the component. The empty name in "sprites"
    /// becomes a null entry, not an error. The Ok button has no Confirm of its own, so the handler
    /// is found on the root above it.
    /// </summary>
    private const string Panel = """
        { "name": "Panel", "rect": { "size": [200, 100] },
          "components": [ { "type": "PanelProbe", "icon": "@Icon", "iconObject": "@Icon", "button": "@Row/Ok", "weights": [1, 2, 3], "sprites": ["star", ""] } ],
          "children": [
            { "name": "Icon", "components": [ { "type": "Image", "sprite": "star" } ] },
            { "name": "Row", "children": [ { "name": "Ok", "components": [ { "type": "Image" }, { "type": "Button", "onClick": "Confirm" } ] } ] }
          ] }
        """;

    private readonly MemoryLogSink log = new();
    private readonly Sprite star = new("star", new Texture("star", 4, 4));
    public PrefabInstanceTests()
    {
        EngineContext.Begin();
        Log.AddSink(log);
        // Returns the one shared instance for "star" and null for any other name, so sprites can
        // be compared by reference and an unknown name is easy to provoke.
        Prefabs.SpriteResolver = name => name == star.name ? star : null;
    }

    public void Dispose() => EngineContext.Begin();

    [Fact]
    public void A_copy_points_into_itself_and_shares_the_assets()
    {
        var template = PrefabTemplate.Parse(Panel, "panel.prefab");
        var first = Prefabs.Instantiate(template);
        // Cloned from a live instance, yet its Source is still the template. The third object is
        // built afterwards to show that the template still gives a complete panel.
        var copy = Prefabs.Clone(first)!;
        var third = Prefabs.Instantiate(template);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Same(template, copy.Source);

        // Every reference must land inside its own tree; a clone still pointing at the first panel
        // would fail the Same checks.
        foreach (var go in new[] { first, copy, third })
        {
            var probe = go.GetComponent<PanelProbe>()!;
            var icon = go.transform.Find("Icon")!;
            Assert.Same(icon.GetComponent<Image>(), probe.icon);
            Assert.Same(icon.gameObject, probe.iconObject);
            Assert.Same(go.transform.Find("Row/Ok")!.GetComponent<Button>(), probe.button);
            Assert.Same(star, icon.GetComponent<Image>()!.sprite);
            Assert.Equal("Confirm", probe.button!.handlerName);
        }

        // the copy's button calls the copy's panel only
        copy.GetComponent<PanelProbe>()!.button!.onClick.Invoke();
        // In the order first, copy, third: one click, counted on the copy alone.
        Assert.Equal([0, 1, 0], new[] { first, copy, third }.Select(g => g.GetComponent<PanelProbe>()!.confirmed));

        // values that a component may change are its own; sprites are the pool's
        var a = first.GetComponent<PanelProbe>()!;
        var b = copy.GetComponent<PanelProbe>()!;
        // Changes the first panel after the copy was made. A shared array or list would show the
        // change in the copy too.
        a.weights[0] = 99;
        a.sprites.Clear();
        Assert.Equal([1, 2, 3], b.weights);
        Assert.Equal([star, null], b.sprites);
    }

    [Fact]
    public void References_and_handlers_above_the_root_are_found_from_where_the_copy_is_placed()
    {
        var list = new GameObject("List", true);
        var owner = list.AddComponent<PanelProbe>();
        // The label is in place before the items are made, because their references are looked up
        // from where they land.
        new GameObject("Label", true).transform.SetParent(list.transform);
        var template = PrefabTemplate.Parse("""
            { "name": "Item", "components": [ { "type": "Button", "onClick": "Confirm" } ],
              "children": [ { "name": "Probe", "components": [ { "type": "PanelProbe", "iconObject": "@../../Label" } ] } ] }
            """, "item.prefab");

        // The parent is passed in at creation, since "@../../Label" climbs from Probe to Item to
        // List and then down to Label. Without it the path would lead out of the tree.
        var items = new[] { Prefabs.Instantiate(template, list.transform), Prefabs.Instantiate(template, list.transform) };
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
        foreach (var item in items)
        {
            Assert.Same(list.transform.Find("Label")!.gameObject, item.GetComponentInChildren<PanelProbe>()!.iconObject);
            item.GetComponent<Button>()!.onClick.Invoke();
        }

        // the probe below the button is no ancestor of it; the list's is
        Assert.Equal(2, owner.confirmed);
        Assert.Equal(0, items.Sum(i => i.GetComponentInChildren<PanelProbe>()!.confirmed));
    }

    [Theory]
    [InlineData("""{ "type": "NoSuchThing" }""", "fault.prefab: Box/Kid: unknown component type NoSuchThing")]
    [InlineData("""{ "type": "Transform" }""", "fault.prefab: Box/Kid: unknown component type Transform")]
    [InlineData("""{ "type": "PanelProbe", "nothing": 1, "confirmed": 3 }""", "fault.prefab: Box/Kid: PanelProbe.nothing: no such field")]
    [InlineData("""{ "type": "PanelProbe", "icon": "@Missing", "confirmed": 3 }""", "fault.prefab: Box/Kid: PanelProbe.icon: no node @Missing")]
    [InlineData("""{ "type": "PanelProbe", "icon": "@.", "confirmed": 3 }""", "fault.prefab: Box/Kid: PanelProbe.icon: node @. has no Image")]
    [InlineData("""{ "type": "PanelProbe", "icon": "@../../Up", "confirmed": 3 }""", "fault.prefab: Box/Kid: PanelProbe.icon: no node @../../Up")]
    [InlineData("""{ "type": "PanelProbe", "iconObject": "Kid", "confirmed": 3 }""", "fault.prefab: Box/Kid: PanelProbe.iconObject: a reference must begin with @")]
    [InlineData("""{ "type": "PanelProbe", "weights": [1, "x"], "confirmed": 3 }""", "fault.prefab: Box/Kid: PanelProbe.weights: expected a number")]
    [InlineData("""{ "type": "PanelProbe", "sprites": ["nope"], "confirmed": 3 }""", "fault.prefab: Box/Kid: PanelProbe.sprites: no sprite nope")]
    [InlineData("""{ "type": "PanelProbe", "button": 5, "confirmed": 3 }""", "fault.prefab: Box/Kid: PanelProbe.button: The requested operation requires an element of type 'String', but the target element has type 'Number'.")]
    [InlineData("""{ "type": "Button", "onClick": "Nobody" }""", "fault.prefab: Box/Kid: Button.onClick: no component on the node or its parents has a public method Nobody()")]
    public void A_field_that_cannot_be_set_is_one_error_line_and_the_rest_still_builds(string component, string line)
    {
        // The component goes on Kid inside Box, so a log line reads: source name, node path,
        // component and field, reason. "@." is Kid itself, which has no Image, and "@../../Up"
        // climbs above the root, where there is nothing.
        var template = PrefabTemplate.Parse("""{ "name": "Box", "children": [ { "name": "Kid", "components": [ """ + component + """ ] } ] }""", "fault.prefab");
        for (int i = 1; i <= 2; i++)
        {
            var go = Prefabs.Instantiate(template);
            // The same line is expected once per build, so twice after the second: a fault is
            // reported for each instance, not just the first.
            Assert.Equal(Enumerable.Repeat(line, i), log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message));
            // The rows with an unknown type or a Button leave no probe on Kid, so there is no
            // later field to check.
            if (go.transform.Find("Kid")!.GetComponent<PanelProbe>() is { } probe)
            {
                Assert.Equal(3, probe.confirmed);
            }
        }
    }

    [Fact]
    public void Children_left_for_later_are_built_one_by_name_when_asked_each_instance_its_own()
    {
        // The WardrobeProbe on Body carries the attribute that names "Hats", so only that node's
        // children wait. Legs is built whole. Crown has a WardrobeProbe too but no child called
        // Hats, so its Gem comes with it.
        var template = PrefabTemplate.Parse("""
            { "name": "Body", "components": [ { "type": "WardrobeProbe" } ],
              "children": [
                { "name": "Hats", "children": [
                  { "name": "Cap", "active": false, "children": [ { "name": "Brim", "components": [ { "type": "Image", "sprite": "star" } ] } ] },
                  { "name": "Crown", "components": [ { "type": "WardrobeProbe" }, { "type": "PanelProbe", "icon": "@Gem" } ],
                    "children": [ { "name": "Gem", "components": [ { "type": "Image" } ] } ] } ] },
                { "name": "Legs", "children": [ { "name": "Boot" } ] } ] }
            """, "body.prefab");
        var first = Prefabs.Instantiate(template);
        var hats = first.transform.Find("Hats")!;
        var legs = first.transform.Find("Legs")!;
        // The Hats node itself exists from the start; only what lies below it is held back.
        Assert.Equal(0, hats.childCount);
        Assert.NotNull(legs.Find("Boot"));

        // built as the document has it: inactive, filled, references inside the part, awake once
        var cap = Prefabs.ChildOnDemand(hats, "Cap")!;
        Assert.False(cap.gameObject.activeSelf);
        Assert.Same(star, cap.Find("Brim")!.GetComponent<Image>()!.sprite);
        // Asking again returns the child already built, not a second one.
        Assert.Same(cap, Prefabs.ChildOnDemand(hats, "Cap"));
        var crown = Prefabs.ChildOnDemand(hats, "Crown")!;
        Assert.True(crown.gameObject.activeInHierarchy);
        Assert.Same(crown.Find("Gem")!.GetComponent<Image>(), crown.GetComponent<PanelProbe>()!.icon);
        Assert.Equal(1, crown.GetComponent<WardrobeProbe>()!.woke);
        // Three requests have left two children, so the repeated one for Cap added nothing.
        Assert.Equal(["Cap", "Crown"], hats.Children.Select(c => c.gameObject.name));

        // no such child, a node built whole, an object made in code
        Assert.Null(Prefabs.ChildOnDemand(hats, "Helmet"));
        // On a node that was built whole, the call is a plain lookup by name.
        Assert.Same(legs.Find("Boot"), Prefabs.ChildOnDemand(legs, "Boot"));
        Assert.Null(Prefabs.ChildOnDemand(legs, "Sock"));
        Assert.Null(Prefabs.ChildOnDemand(new GameObject("Loose").transform, "Cap"));

        // another instance and a copy start bare
        Assert.All(new[] { Prefabs.Instantiate(template), Prefabs.Clone(first)! }, go => Assert.Equal(0, go.transform.Find("Hats")!.childCount));
        // Covers the null results above as well: asking for an unknown child is not logged as a
        // fault.
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }
}
