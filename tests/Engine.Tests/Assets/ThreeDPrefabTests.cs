/*
 * Builds game objects from JSON text and checks that every component comes out with the values the
 * text gave it. Text goes through PrefabTemplate.Parse and Prefabs.Instantiate, and the tests then
 * read the live components and step the particle and animation ones by hand. The constructor has
 * to run first: it begins an engine context, attaches the log sink the assertions read, and
 * registers the controller the document refers to by name. One test covers a valid document, the
 * other a document with unknown names and an oversized particle count.
 */
using System.Numerics;
using MergeDefense.Engine.Animation;
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Collision;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Particles;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.UI;

namespace MergeDefense.Engine.Tests.Assets;

public sealed class ThreeDPrefabTests : IDisposable
{
    // a projectile and a labelled figure as the asset documents write them
    private const string Document = """
        {
          "name": "Bullet",
          "transform": { "position": [0, 0.75, 0] },
          "components": [ { "type": "BoxCollider", "center": [0, 0, 0.1], "size": [0.4, 0.4, 1.2], "isTrigger": true } ],
          "children": [
            { "name": "Body", "transform": { "scale": [0.15, 0.15, 0.8] },
              "components": [ { "type": "MeshRenderer", "mesh": "capsule", "color": "#d9a066", "lit": true } ] },
            { "name": "Glow", "components": [ { "type": "MeshRenderer", "mesh": "sphere", "color": "#ffcc6680", "additive": true, "layer": 2 } ] },
            { "name": "Trail",
              "components": [ { "type": "ParticleSystem", "shape": "Cone", "angle": 10, "startLifetime": [0.2, 0.4], "startSpeed": [0, 0.5],
                                "colorOverLifetime": ["#ffffffff", "#ffaa0000"], "sizeOverLifetime": [1, 0.2], "bursts": [[0, 5]],
                                "additive": true, "simulationSpace": "World", "maxParticles": 64, "texture": "Spark" } ] },
            { "name": "TextLevel", "transform": { "rotation": [90, 0, 0] },
              "components": [ { "type": "TextMesh", "text": "12", "anchor": "LowerCenter", "characterSize": 0.8, "color": "#ffe066" } ] },
            { "name": "Model", "components": [ { "type": "Animator", "controller": "prefab-test" } ],
              "children": [ { "name": "Arm", "components": [ { "type": "SphereCollider", "radius": 0.3 } ] } ] }
          ]
        }
        """;

    private readonly MemoryLogSink log = new();

    public ThreeDPrefabTests()
    {
        // Begins a fresh context before anything is registered or built, so objects from an
        // earlier test cannot meet this test's ray casts.
        EngineContext.Begin();
        Log.AddSink(log);
        // The name has to match the "controller" value in the document, because that string is the
        // only link between the two.
        var c = new AnimatorController("prefab-test");
        // The Arm key is a path below the object holding the Animator, which is Model in the
        // document. The turn runs from 0 to 90 degrees about y over one second.
        c.AddState("Idle", 1, true).clip.Rotation("Arm", (0, Vector3.Zero), (1, new Vector3(0, 90, 0)));
        c.AddState("Att", 0.5f, false, "Idle");
        c.AddTrigger("AttTrigger", "Att");
        AnimatorController.Register(c);
    }

    public void Dispose()
    {
        // Detaches the sink, so lines logged by later tests do not reach this instance's list.
        Log.ClearSinks();
        EngineContext.Begin();
    }

    [Fact]
    public void A_model_written_as_a_document_builds_every_3D_component()
    {
        var go = Prefabs.Instantiate(PrefabTemplate.Parse(Document, "bullet.prefab"));
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);

        var box = go.GetComponent<BoxCollider>()!;
        Assert.True(box.isTrigger);
        Assert.Equal(new Vector3(0.4f, 0.4f, 1.2f), box.size);
        // The collider's centre is an offset from its object: (0, 0.75, 0) plus (0, 0, 0.1) gives
        // (0, 0.75, 0.1). The small tolerance absorbs float rounding.
        Assert.True(Vector3.Distance(new Vector3(0, 0.75f, 0.1f), box.bounds.center) < 1e-5f);

        var body = go.transform.Find("Body")!.GetComponent<MeshRenderer>()!;
        Assert.Same(MeshLibrary.Get("capsule"), body.sharedMesh);
        Assert.True(Color.TryParseHtml("#d9a066", out var sand));
        Assert.Equal(sand, body.color);
        var glow = go.transform.Find("Glow")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(MaterialBlend.Additive, glow.material.EffectiveBlend);
        Assert.Equal(2, glow.layer);

        var trail = go.transform.Find("Trail")!.GetComponent<ParticleSystem>()!;
        Assert.Equal(new Vector2(0.2f, 0.4f), trail.startLifetime);
        Assert.Equal(2, trail.colorOverLifetime!.Length);
        Assert.Equal(ParticleTexture.Spark, trail.texture);
        Assert.Equal(64, trail.maxParticles);
        Assert.True(trail.isPlaying); // played on awake
        // The burst at time 0 emits five particles, and 0.05 s is shorter than the least lifetime
        // of 0.2 s, so none has expired when they are counted.
        trail.Simulate(0.05f);
        Assert.Equal(5, trail.particleCount);

        var label = go.transform.Find("TextLevel")!.GetComponent<TextMesh>()!;
        Assert.Equal("12", label.text);
        Assert.Equal(TextAnchor.LowerCenter, label.anchor);
        Assert.Equal(0.8f, label.LineHeight, 4);

        var animator = go.GetComponentInChildren<Animator>()!;
        Assert.True(animator.IsName("Idle"));
        // Half of the one-second Idle clip brings the arm halfway from 0 to 90 degrees, hence 45.
        animator.Advance(0.5f);
        Assert.Equal(45f, go.transform.Find("Model/Arm")!.localEulerAngles.Y, 2);

        // the copy takes part in ray casts at once, and leaves them when hidden
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 0.75f, -5), Vector3.UnitZ), out var hit));
        // Triggers count in ray casts. The box's front face is at z 0.1 - 0.6 = -0.5, ahead of the
        // Arm sphere's front at -0.3, so the box is the nearest hit. Hiding the root must take
        // both out, or the second cast would still hit the sphere.
        Assert.Same(box, hit.collider);
        go.SetActive(false);
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 0.75f, -5), Vector3.UnitZ), out _));
    }

    [Fact]
    public void Unknown_meshes_and_controllers_are_error_lines_not_crashes()
    {
        const string bad = """
            { "name": "Broken", "components": [ { "type": "MeshRenderer", "mesh": "teapot" }, { "type": "Animator", "controller": "missing" },
                                                { "type": "ParticleSystem", "maxParticles": 100000000, "rateOverTime": 1e9 } ] }
            """;
        var go = Prefabs.Instantiate(PrefabTemplate.Parse(bad, "broken.prefab"));
        Assert.Contains(log.Lines, l => l.Message.Contains("teapot"));
        Assert.Contains(log.Lines, l => l.Message.Contains("missing"));
        // The renderer itself is still added; just its mesh stays null, so a bad name costs one
        // mesh and not the whole object.
        Assert.Null(go.GetComponent<MeshRenderer>()!.sharedMesh);
        var ps = go.GetComponent<ParticleSystem>()!;
        // The requested 100000000 is cut down to the limit while the object is built.
        Assert.Equal(ParticleSystem.MaxParticlesLimit, ps.maxParticles);
        ps.Simulate(1f);
        // One second at a rate of 1e9 asks for a billion particles, so the count must stop exactly
        // at the cap.
        Assert.Equal(ParticleSystem.MaxParticlesLimit, ps.particleCount);
    }
}
