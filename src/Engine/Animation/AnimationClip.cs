using System.Numerics;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Animation;

/// <summary>Which part of a transform a curve moves.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position.</summary>
    Position,

    /// <summary>Local rotation, keyed as Euler degrees.</summary>
    Rotation,

    /// <summary>Local scale.</summary>
    Scale,
}

/// <summary>Keys of one property of one child node, linear between keys and held before the first and after the last.</summary>
public sealed class AnimationCurve
{
    private readonly List<float> times = new();
    private readonly List<Vector3> values = new();
    private readonly List<Quaternion> rotations = new();

    /// <summary>Creates an empty curve for <paramref name="property"/> of the node at <paramref name="path"/>.</summary>
    public AnimationCurve(string path, AnimatedProperty property)
    {
        this.path = path;
        this.property = property;
    }

    /// <summary>Child path from the animator's object ("" for the object itself).</summary>
    public string path { get; }

    /// <summary>The property moved.</summary>
    public AnimatedProperty property { get; }

    /// <summary>Number of keys.</summary>
    public int KeyCount => times.Count;

    /// <summary>Time of the last key.</summary>
    public float EndTime => times.Count == 0 ? 0 : times[^1];

    /// <summary>Adds a key; keys may come in any order (they are kept sorted by time).</summary>
    public AnimationCurve Key(float time, Vector3 value)
    {
        if (!float.IsFinite(time) || !float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
        {
            throw new ArgumentException("AnimationCurve.Key: time and value must be finite numbers (" + path + ")");
        }

        int at = times.Count;
        while (at > 0 && times[at - 1] > time)
        {
            at--;
        }

        times.Insert(at, time);
        values.Insert(at, value);
        rotations.Insert(at, MathEx.Euler(value));
        return this;
    }

    /// <summary>The position or scale at <paramref name="t"/>.</summary>
    public Vector3 SampleVector(float t)
    {
        int n = times.Count;
        if (n == 0)
        {
            return Vector3.Zero;
        }

        int i = Segment(t, out float f);
        return i < 0 ? values[0] : i >= n - 1 ? values[n - 1] : Vector3.Lerp(values[i], values[i + 1], f);
    }

    /// <summary>The rotation at <paramref name="t"/> (shortest turn between keys).</summary>
    public Quaternion SampleRotation(float t)
    {
        int n = times.Count;
        if (n == 0)
        {
            return Quaternion.Identity;
        }

        int i = Segment(t, out float f);
        return i < 0 ? rotations[0] : i >= n - 1 ? rotations[n - 1] : Quaternion.Slerp(rotations[i], rotations[i + 1], f);
    }

    /// <summary>The key index at or before <paramref name="t"/> (-1 before the first) and the fraction to the next.</summary>
    private int Segment(float t, out float f)
    {
        f = 0;
        if (t <= times[0])
        {
            return -1;
        }

        int lo = 0;
        int hi = times.Count - 1;
        if (t >= times[hi])
        {
            return hi;
        }

        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (times[mid] <= t)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        float span = times[lo + 1] - times[lo];
        f = span > 1e-9f ? (t - times[lo]) / span : 1f;
        return lo;
    }
}

/// <summary>A key-framed motion of named child nodes: curves of position, rotation and scale, once or looping.</summary>
public sealed class AnimationClip
{
    /// <summary>Creates an empty clip.</summary>
    public AnimationClip(string name, float length, bool loop)
    {
        this.name = name;
        this.length = float.IsFinite(length) && length > 0 ? length : 1f;
        this.loop = loop;
    }

    /// <summary>A name for log lines.</summary>
    public string name { get; }

    /// <summary>Length in seconds (at speed 1).</summary>
    public float length { get; }

    /// <summary>Starts again at the end instead of holding the last pose.</summary>
    public bool loop { get; }

    /// <summary>The curves of the clip.</summary>
    public List<AnimationCurve> curves { get; } = new();

    /// <summary>The curve of <paramref name="property"/> at <paramref name="path"/>, made if missing.</summary>
    public AnimationCurve Curve(string path, AnimatedProperty property)
    {
        foreach (var c in curves)
        {
            if (c.path == path && c.property == property)
            {
                return c;
            }
        }

        var made = new AnimationCurve(path ?? string.Empty, property);
        curves.Add(made);
        return made;
    }

    /// <summary>Adds position keys (time, value) for the node at <paramref name="path"/>.</summary>
    public AnimationClip Position(string path, params (float Time, Vector3 Value)[] keys) => Keys(path, AnimatedProperty.Position, keys);

    /// <summary>Adds rotation keys (time, Euler degrees) for the node at <paramref name="path"/>.</summary>
    public AnimationClip Rotation(string path, params (float Time, Vector3 Value)[] keys) => Keys(path, AnimatedProperty.Rotation, keys);

    /// <summary>Adds scale keys (time, value) for the node at <paramref name="path"/>.</summary>
    public AnimationClip Scale(string path, params (float Time, Vector3 Value)[] keys) => Keys(path, AnimatedProperty.Scale, keys);

    private AnimationClip Keys(string path, AnimatedProperty p, (float Time, Vector3 Value)[] keys)
    {
        var c = Curve(path, p);
        foreach (var (t, v) in keys)
        {
            c.Key(t, v);
        }

        return this;
    }
}
