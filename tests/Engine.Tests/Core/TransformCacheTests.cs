/*
 * Builds a chain of three transforms, reads a value from the leaf so it may be kept, then moves,
 * turns or re-parents an ancestor and reads again. A stale kept turn or inverse would show as a
 * wrong second reading. The steps build on one another, so their order matters.
 */
using System.Numerics;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Tests.Core;

/// <summary>A child's kept world turn and inverse follow every move of its ancestors.</summary>
public sealed class TransformCacheTests : CoreScene
{
    [Fact]
    public void Kept_world_turn_and_inverse_follow_an_ancestor_moving_or_a_new_parent()
    {
        var top = new GameObject("top").transform;
        var mid = new GameObject("mid").transform;
        var leaf = new GameObject("leaf").transform;
        var other = new GameObject("other").transform;
        mid.SetParent(top, false);
        leaf.SetParent(mid, false);
        leaf.localPosition = new Vector3(1, 0, 0);
        other.rotation = MathEx.Euler(new Vector3(0, 45, 0));

        // the turn is read before any matrix: the grandparent's move must still reach it
        _ = leaf.rotation;
        top.rotation = MathEx.Euler(new Vector3(0, 90, 0));
        AssertTurn(top.rotation, leaf.rotation);
        Assert.Equal(Vector3.Zero, Round(leaf.InverseTransformPoint(leaf.position)));

        top.position = new Vector3(0, 0, 5);
        Assert.Equal(Vector3.Zero, Round(leaf.InverseTransformPoint(leaf.position)));
        Assert.Equal(new Vector3(1, 0, 0), Round(mid.InverseTransformPoint(leaf.position)));

        // Passing false keeps the local pose, so the leaf now takes its turn from other, and top's
        // offset of 5 drops out.
        mid.SetParent(other, false);
        AssertTurn(other.rotation, leaf.rotation);
        Assert.Equal(new Vector3(1, 0, 0), Round(mid.InverseTransformPoint(leaf.position)));
        Assert.Equal(Round(Vector3.Transform(new Vector3(1, 0, 0), other.rotation)), Round(leaf.position));
    }

    /// <summary>
    /// A quaternion and its negative are the same turn, hence the absolute value. The limit 0.9999
    /// allows about 1.6 degrees.
    /// </summary>
    private static void AssertTurn(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"{expected} != {actual}");

    /// <summary>
    /// Adding 0f turns negative zero into plain zero.
    /// </summary>
    private static Vector3 Round(Vector3 v) =>
        new(MathF.Round(v.X, 3) + 0f, MathF.Round(v.Y, 3) + 0f, MathF.Round(v.Z, 3) + 0f);
}
