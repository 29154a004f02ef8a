using System.Numerics;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Collision;

/// <summary>
/// Ray casts and trigger contacts over the enabled colliders of active objects. Casts report hits sorted nearest
/// first (component engines leave the order of "all" casts undefined; a fixed order keeps picking deterministic).
/// Triggers are checked after every fixed step: when a pair (at least one of them a trigger) starts to overlap, the
/// enabled behaviours of each object hear <see cref="Behaviour.OnTriggerEnter"/> with the other collider, once per
/// start. Colliders on the same object never pair. A steady-state step allocates nothing.
/// </summary>
public static class Physics
{
    /// <summary>Whether casts and overlaps report trigger colliders too (true, as in component engines).</summary>
    public static bool queriesHitTriggers
    {
        get => State.QueriesHitTriggers;
        set => State.QueriesHitTriggers = value;
    }

    /// <summary>Number of colliders taking part in queries.</summary>
    public static int ColliderCount => State.Colliders.Count;

    private static PhysicsState State => EngineContext.Current.Scene.Physics;

    /// <summary>Every collider that <paramref name="ray"/> meets within <paramref name="maxDistance"/>, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity)
    {
        var scratch = State.CastScratch;
        RaycastAll(ray, scratch, maxDistance);
        var result = scratch.ToArray();
        scratch.Clear();
        return result;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the hits of <paramref name="ray"/>, nearest first; returns their number.</summary>
    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity)
    {
        results.Clear();
        if (ray.direction == Vector3.Zero || !(maxDistance > 0))
        {
            return 0;
        }

        var s = State;
        var colliders = s.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.isTrigger && !s.QueriesHitTriggers)
            {
                continue;
            }

            c.RefreshWorldShape();
            if (!RayMeetsBox(ray, c.WorldMin, c.WorldMax, maxDistance))
            {
                continue;
            }

            if (c.IntersectRay(ray, out float d, out var n) && d <= maxDistance)
            {
                results.Add(new RaycastHit { collider = c, point = ray.GetPoint(d), normal = n, distance = d });
            }
        }

        // insertion sort: a cast meets a handful of colliders, and the framework's sort allocates a delegate
        for (int i = 1; i < results.Count; i++)
        {
            var h = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].distance > h.distance)
            {
                results[j + 1] = results[j];
                j--;
            }

            results[j + 1] = h;
        }

        return results.Count;
    }

    /// <summary>The nearest hit of <paramref name="ray"/> within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var scratch = State.CastScratch;
        if (RaycastAll(ray, scratch, maxDistance) == 0)
        {
            return false;
        }

        hit = scratch[0];
        scratch.Clear();
        return true;
    }

    /// <summary>The nearest hit of a ray from <paramref name="origin"/> along <paramref name="direction"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance);

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders that touch a sphere; returns their number.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results)
    {
        results.Clear();
        float r2 = radius * radius;
        var s = State;
        var colliders = s.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.isTrigger && !s.QueriesHitTriggers)
            {
                continue;
            }

            c.RefreshWorldShape();
            if (Vector3.DistanceSquared(c.ClosestPoint(center), center) <= r2)
            {
                results.Add(c);
            }
        }

        return results.Count;
    }

    /// <summary>True when the two colliders' shapes overlap or touch (their current world shapes).</summary>
    public static bool Overlaps(Collider a, Collider b)
    {
        a.RefreshWorldShape();
        b.RefreshWorldShape();
        return BoxesMeet(a, b) && ShapesMeet(a, b);
    }

    internal static void Add(Collider c) => State.Add(c);

    internal static void Remove(Collider c) => State.Colliders.Remove(c);

    /// <summary>Finds the pairs that began to overlap since the last step and tells their objects.</summary>
    internal static void Step() => State.Step();

    internal static long PairKey(int x, int y) => x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;

    internal static bool BoxesMeet(Collider a, Collider b) =>
        a.WorldMin.X <= b.WorldMax.X && a.WorldMax.X >= b.WorldMin.X &&
        a.WorldMin.Y <= b.WorldMax.Y && a.WorldMax.Y >= b.WorldMin.Y &&
        a.WorldMin.Z <= b.WorldMax.Z && a.WorldMax.Z >= b.WorldMin.Z;

    internal static bool ShapesMeet(Collider a, Collider b)
    {
        if (a is SphereCollider sa)
        {
            if (b is SphereCollider sb)
            {
                float r = sa.WorldRadius + sb.WorldRadius;
                return Vector3.DistanceSquared(sa.WorldCenter, sb.WorldCenter) <= r * r;
            }

            return Vector3.DistanceSquared(b.ClosestPoint(sa.WorldCenter), sa.WorldCenter) <= sa.WorldRadius * sa.WorldRadius;
        }

        if (b is SphereCollider sb2)
        {
            return Vector3.DistanceSquared(a.ClosestPoint(sb2.WorldCenter), sb2.WorldCenter) <= sb2.WorldRadius * sb2.WorldRadius;
        }

        if (a is BoxCollider ba && b is BoxCollider bb)
        {
            return BoxBox(ba, bb);
        }

        return true;
    }

    /// <summary>Separating-axis test of two oriented boxes (the 3 + 3 face axes and the 9 edge cross products).</summary>
    private static bool BoxBox(BoxCollider a, BoxCollider b)
    {
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        const float eps = 1e-6f;
        var tWorld = b.WorldCenter - a.WorldCenter;
        Span<float> t = stackalloc float[3];
        for (int i = 0; i < 3; i++)
        {
            var ai = a.Axis(i);
            t[i] = Vector3.Dot(tWorld, ai);
            for (int j = 0; j < 3; j++)
            {
                r[(i * 3) + j] = Vector3.Dot(ai, b.Axis(j));
                absR[(i * 3) + j] = MathF.Abs(r[(i * 3) + j]) + eps;
            }
        }

        for (int i = 0; i < 3; i++)
        {
            float ra = a.Half(i);
            float rb = (b.Half(0) * absR[i * 3]) + (b.Half(1) * absR[(i * 3) + 1]) + (b.Half(2) * absR[(i * 3) + 2]);
            if (MathF.Abs(t[i]) > ra + rb)
            {
                return false;
            }
        }

        for (int j = 0; j < 3; j++)
        {
            float ra = (a.Half(0) * absR[j]) + (a.Half(1) * absR[3 + j]) + (a.Half(2) * absR[6 + j]);
            float rb = b.Half(j);
            float tj = (t[0] * r[j]) + (t[1] * r[3 + j]) + (t[2] * r[6 + j]);
            if (MathF.Abs(tj) > ra + rb)
            {
                return false;
            }
        }

        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3;
            int i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3;
                int j2 = (j + 2) % 3;
                float ra = (a.Half(i1) * absR[(i2 * 3) + j]) + (a.Half(i2) * absR[(i1 * 3) + j]);
                float rb = (b.Half(j1) * absR[(i * 3) + j2]) + (b.Half(j2) * absR[(i * 3) + j1]);
                float tl = (t[i2] * r[(i1 * 3) + j]) - (t[i1] * r[(i2 * 3) + j]);
                if (MathF.Abs(tl) > ra + rb)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Cheap rejection: does the ray pass through the axis-aligned box within <paramref name="maxDistance"/>?</summary>
    private static bool RayMeetsBox(in Ray ray, Vector3 min, Vector3 max, float maxDistance)
    {
        float t0 = 0;
        float t1 = maxDistance;
        for (int i = 0; i < 3; i++)
        {
            float o = i == 0 ? ray.origin.X : i == 1 ? ray.origin.Y : ray.origin.Z;
            float d = i == 0 ? ray.direction.X : i == 1 ? ray.direction.Y : ray.direction.Z;
            float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            float hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi)
                {
                    return false;
                }

                continue;
            }

            float inv = 1f / d;
            float a = (lo - o) * inv;
            float b = (hi - o) * inv;
            if (a > b)
            {
                (a, b) = (b, a);
            }

            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1)
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>The colliders and trigger contacts of one run; the loop steps it after each fixed step's behaviours.</summary>
internal sealed class PhysicsState
{
    internal readonly Registry<Collider> Colliders = new();
    internal readonly List<RaycastHit> CastScratch = new();
    internal bool QueriesHitTriggers = true;
    private readonly List<(Collider A, Collider B)> Entered = new();
    private HashSet<long> previousPairs = new();
    private HashSet<long> currentPairs = new();
    private Behaviour[] receivers = new Behaviour[8];
    private int nextPairId;

    internal void Add(Collider c)
    {
        if (c.IsRegistered)
        {
            return;
        }

        c.PairId = ++nextPairId;
        Colliders.Add(c);
    }

    /// <summary>Finds the pairs that began to overlap in this step and tells their objects.</summary>
    internal void Step()
    {
        currentPairs.Clear();
        Entered.Clear();
        int n = Colliders.Count;
        for (int i = 0; i < n; i++)
        {
            Colliders[i].RefreshWorldShape();
        }

        for (int i = 0; i < n; i++)
        {
            var a = Colliders[i];
            if (!a.isTrigger)
            {
                continue;
            }

            for (int j = 0; j < n; j++)
            {
                var b = Colliders[j];
                if (j == i || (b.isTrigger && j < i) || b.gameObject == a.gameObject)
                {
                    continue;
                }

                if (!Physics.BoxesMeet(a, b) || !Physics.ShapesMeet(a, b))
                {
                    continue;
                }

                long key = Physics.PairKey(a.PairId, b.PairId);
                currentPairs.Add(key);
                if (!previousPairs.Contains(key))
                {
                    Entered.Add((a, b));
                }
            }
        }

        (previousPairs, currentPairs) = (currentPairs, previousPairs);

        // callbacks may move, disable or destroy anything: only pairs whose colliders still take part are told
        for (int k = 0; k < Entered.Count; k++)
        {
            var (a, b) = Entered[k];
            if (!a.IsRegistered || !b.IsRegistered)
            {
                continue;
            }

            Tell(a.gameObject, b);
            if (a.IsRegistered && b.IsRegistered)
            {
                Tell(b.gameObject, a);
            }
        }

        Entered.Clear();
    }

    private void Tell(GameObject go, Collider other)
    {
        // copied first: a callback may add or remove components of its own object
        var comps = go.Components;
        int count = 0;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b)
            {
                if (count == receivers.Length)
                {
                    Array.Resize(ref receivers, count * 2);
                }

                receivers[count++] = b;
            }
        }

        for (int i = 0; i < count; i++)
        {
            var b = receivers[i];
            receivers[i] = null!;
            if (b.isActiveAndEnabled && !b.IsDestroyed)
            {
                b.RunTrigger(other);
            }
        }
    }
}
