/*
 * Checks 3D collision from two sides: direct queries (Raycast, RaycastAll, Overlaps) and trigger
 * callbacks raised while the world steps. The Box and Sphere helpers put colliders into shared
 * engine state, so the constructor and Dispose each begin a new context to keep tests apart.
 * Callback tests attach a Recorder or Counter, move objects, then step with World.Tick or
 * Physics.Step and read what was heard. Expected distances are worked out by hand from half sizes,
 * scales and rotations.
 */
using System.Numerics;
using MergeDefense.Engine.Collision;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Tests.Collision;

public sealed class ThreeDPhysicsTests : IDisposable
{
    public ThreeDPhysicsTests()
    {
        EngineContext.Begin();
    }

    public void Dispose()
    {
        EngineContext.Begin();
    }

    /// <summary>
    /// Without a size the box is a unit cube, so its faces lie 0.5 from the centre; many expected
    /// distances below rest on that.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 pos, Vector3? size = null, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        var b = go.AddComponent<BoxCollider>();
        b.size = size ?? Vector3.One;
        b.isTrigger = trigger;
        return b;
    }

    private static SphereCollider Sphere(string name, Vector3 pos, float radius)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        return s;
    }

    // the ray starts at (0, 0, -10) looking along +z unless it says otherwise
    [Theory]
    [InlineData("box", 0f, 0f, 0f, 0f, 1f, true, 9.5f)]
    [InlineData("box off the line", 0f, 2f, 0f, 0f, 1f, false, 0f)]
    [InlineData("box turned 45 about y", 0f, 0f, 0f, 45f, 1f, true, 9.292893f)]
    [InlineData("box scaled by 4", 0f, 0f, 0f, 0f, 4f, true, 8f)]
    [InlineData("box behind the origin", 0f, 0f, -20f, 0f, 1f, false, 0f)]
    [InlineData("box beyond the cast length", 0f, 0f, 100f, 0f, 1f, false, 0f)]
    public void Ray_meets_boxes(string what, float x, float y, float z, float yaw, float scale, bool hits, float distance)
    {
        var b = Box("B", new Vector3(x, y, z));
        b.transform.localEulerAngles = new Vector3(0, yaw, 0);
        b.transform.localScale = new Vector3(scale);
        bool hit = Physics.Raycast(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ), out var h, 50f);
        Assert.True(hit == hits, what);
        if (hits)
        {
            // The near face is half a size before the centre: 10 - 0.5 = 9.5, and at scale 4 it is
            // 10 - 2 = 8. Turned by 45 degrees, an edge points at the ray, half a diagonal out: 10
            // - 0.7071 = 9.2929.
            Assert.Equal(distance, h.distance, 3);
            Assert.Same(b, h.collider);
            // The point must lie on the ray at the reported distance. Unlike the distance, it is
            // compared without tolerance.
            Assert.Equal(new Vector3(0, 0, -10 + distance), h.point);
        }
    }

    [Fact]
    public void Ray_meets_spheres_and_reports_the_surface_normal()
    {
        var s = Sphere("S", new Vector3(0, 0, 5), 1f);
        s.transform.localScale = new Vector3(1, 3, 1);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Equal(2f, h.distance, 4); // radius 1 x the largest scale 3
        Assert.Equal(-Vector3.UnitZ, h.normal);
        // The scaled sphere reaches 3 from its centre in every direction, so a ray passing at
        // height 4 misses.
        Assert.False(Physics.Raycast(new Vector3(0, 4, 0), Vector3.UnitZ, out _));
    }

    [Fact]
    public void RaycastAll_returns_every_hit_nearest_first_and_skips_what_does_not_take_part()
    {
        var far = Box("Far", new Vector3(0, 0, 20));
        var near = Box("Near", new Vector3(0, 0, 5));
        var mid = Sphere("Mid", new Vector3(0, 0, 10), 0.5f);
        var hidden = Box("Hidden", new Vector3(0, 0, 7));
        hidden.gameObject.SetActive(false);
        var off = Box("Off", new Vector3(0, 0, 8));
        off.enabled = false;
        // This box spans -1.5 to 1.5 and holds the ray's start. A collider the ray begins inside
        // is not reported, so it appears in none of the results below.
        var inside = Box("Around the origin", Vector3.Zero, new Vector3(3));

        var hits = Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ));
        Assert.Equal(new[] { "Near", "Mid", "Far" }, hits.Select(h => h.collider.name));
        Assert.Equal(new[] { 4.5f, 9.5f, 19.5f }, hits.Select(h => h.distance));
        // The cast length of 12 keeps the hits at 4.5 and 9.5 and drops the one at 19.5.
        Assert.Equal(2, Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 12f).Length);

        hidden.gameObject.SetActive(true);
        off.enabled = true;
        // Near, Mid and Far plus the two switched back on make five; the box around the origin is
        // still left out.
        Assert.Equal(5, Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ)).Length);

        GameObject.Destroy(near.gameObject);
        // Destroying takes effect for queries without a tick in between. Hidden, with its face at
        // 6.5, is then the nearest.
        Assert.Equal("Hidden", Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ))[0].collider.name);
        // A zero direction gives an empty result rather than an error.
        Assert.Empty(Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.Zero)));
        _ = far;
        _ = mid;
        _ = inside;
    }

    [Fact]
    public void Colliders_follow_their_parents()
    {
        var parent = new GameObject("Parent");
        var b = Box("Child", Vector3.Zero);
        b.transform.SetParent(parent.transform, false);
        b.center = new Vector3(0, 0.5f, 0);
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.localScale = new Vector3(2);
        Assert.True(Physics.Raycast(new Vector3(10, 10, 0), -Vector3.UnitY, out var h));
        // The parent's scale of 2 doubles both the collider's offset and its size: the centre is
        // at y 1 and the half size is 1, so the box spans y 0 to 2 and x 9 to 11. The ray from
        // above meets y 2.
        Assert.Equal(new Vector3(10, 2, 0), h.point);
        Assert.Equal(new Vector3(9, 0, -1), b.bounds.min);
    }

    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Heard = new();

        public Action<Collider>? OnEnter { get; set; }

        /// <summary>
        /// The name is stored before OnEnter runs, so a callback that destroys an object still
        /// leaves its entry to be counted.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other)
        {
            Heard.Add(other.name);
            OnEnter?.Invoke(other);
        }
    }

    [Fact]
    public void Trigger_enter_is_heard_once_per_overlap_start_by_both_objects()
    {
        var bullet = Box("Bullet", new Vector3(-5, 0, 0), new Vector3(0.5f), trigger: true);
        var bulletLog = bullet.gameObject.AddComponent<Recorder>();
        var enemy = Box("Enemy", Vector3.Zero);
        var enemyLog = enemy.gameObject.AddComponent<Recorder>();
        var other = Sphere("Other", new Vector3(3, 0, 0), 0.5f);

        // fly through the enemy and the sphere in steps of 0.25
        for (int i = 0; i < 40; i++)
        {
            // Half sizes 0.25 and 0.5 make the bullet overlap the enemy while its x is within 0.75
            // of zero. That lasts several steps, yet must give a single entry.
            bullet.transform.position += new Vector3(0.25f, 0, 0);
            World.Tick(Time.FixedStep);
        }

        Assert.Equal(new[] { "Enemy", "Other" }, bulletLog.Heard);
        // The enemy's collider is not a trigger; one trigger in the pair is enough for both
        // objects to be told.
        Assert.Equal(new[] { "Bullet" }, enemyLog.Heard);

        // back into the enemy: a new overlap starts
        bullet.transform.position = Vector3.Zero;
        World.Tick(Time.FixedStep);
        World.Tick(Time.FixedStep);
        // The second tick finds the same overlap still going on and adds nothing.
        Assert.Equal(new[] { "Enemy", "Other", "Enemy" }, bulletLog.Heard);

        // a pooled object that is hidden and shown again while overlapping enters anew
        bullet.gameObject.SetActive(false);
        bullet.gameObject.SetActive(true);
        World.Tick(Time.FixedStep);
        // No tick runs between hiding and showing, so the hiding itself must end the old overlap
        // for a fourth entry to appear.
        Assert.Equal(4, bulletLog.Heard.Count);
        _ = other;
    }

    [Fact]
    public void Plain_colliders_never_pair_and_a_callback_may_destroy_either_side()
    {
        var a = Box("A", Vector3.Zero);
        var aLog = a.gameObject.AddComponent<Recorder>();
        var b = Box("B", Vector3.Zero);
        World.Tick(Time.FixedStep);
        Assert.Empty(aLog.Heard);

        var t = Box("T", Vector3.Zero, trigger: true);
        var tLog = t.gameObject.AddComponent<Recorder>();
        tLog.OnEnter = other => GameObject.Destroy(t.gameObject);
        World.Tick(Time.FixedStep);
        // T overlaps both A and B, but destroys itself in its first callback, so the second pair
        // must not reach it.
        Assert.Single(tLog.Heard);
        Assert.True(t.gameObject.IsDestroyed);
        // Steps once more with T gone, to show that no leftover pair makes the step throw.
        World.Tick(Time.FixedStep);
        _ = b;
    }

    [Fact]
    public void Turned_boxes_overlap_only_where_their_shapes_meet()
    {
        var a = Box("A", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var b = Box("B", new Vector3(2.3f, 0, 0), new Vector3(2, 2, 2));
        Assert.False(Physics.Overlaps(a, b));
        b.transform.localEulerAngles = new Vector3(0, 45, 0); // its corner now reaches 2.3 - 1.414
        Assert.True(Physics.Overlaps(a, b));
        b.transform.position = new Vector3(2.3f, 0, 2.3f); // the boxes' bounds meet but the shapes do not
        a.transform.localEulerAngles = new Vector3(0, 45, 0);
        Assert.True(a.bounds.Intersects(b.bounds));
        // Each turned box has bounds reaching 1.414 from its centre, and 2.828 exceeds the offset
        // of 2.3 on x and z, so the bounds meet. Along the diagonal the centres are 3.25 apart
        // while the half sizes add up to 2, so the shapes do not.
        Assert.False(Physics.Overlaps(a, b));

        var s = Sphere("S", new Vector3(0, 1.9f, 0), 1f);
        // The sphere's centre is 0.9 above the box's top face, less than its radius of 1.
        Assert.True(Physics.Overlaps(a, s));
        s.transform.position = new Vector3(2.2f, 1.8f, 0); // 1.12 from the box's vertical edge at x 1.414
        // The offsets from the nearest corner, 0.786 in x and 0.8 in y, are each below the radius;
        // only their combined length of 1.12 exceeds it.
        Assert.False(Physics.Overlaps(a, s));
    }

    /// <summary>
    /// Counts in an int instead of storing names, so the callback adds no allocations of its own to
    /// the measured run.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Entered;

        protected internal override void OnTriggerEnter(Collider other) => Entered++;
    }

    [Fact]
    public void A_steady_physics_step_allocates_nothing()
    {
        // The fixed seed gives the same layout on every run.
        var rng = new Random(7);
        var moving = new List<Transform>();
        for (int i = 0; i < 60; i++)
        {
            var c = Box("E" + i, new Vector3(rng.Next(-10, 10), 0, rng.Next(-10, 10)));
            moving.Add(c.transform);
        }

        for (int i = 0; i < 6; i++)
        {
            var t = Box("T" + i, new Vector3(i * 3 - 9, 0, 0), trigger: true);
            t.gameObject.AddComponent<Counter>();
            moving.Add(t.transform);
        }

        var hits = new List<RaycastHit>(64);
        void Run(int steps)
        {
            for (int s = 0; s < steps; s++)
            {
                foreach (var t in moving)
                {
                    // Everything shifts by the same amount, so positions change each step while
                    // the objects keep their places relative to each other.
                    t.position += new Vector3(MathF.Sin(s * 0.1f) * 0.3f, 0, 0);
                }

                Physics.Step();
                Physics.RaycastAll(new Ray(new Vector3(-20, 0, 0), Vector3.UnitX), hits);
            }
        }

        // A warm-up run: storage that grows on demand gets its size here, before the measuring
        // starts.
        Run(400);
        // Makes sure the last trigger really met something, since a step without overlaps would
        // prove little.
        Assert.True(moving[^1].GetComponent<Counter>()!.Entered > 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(400);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
