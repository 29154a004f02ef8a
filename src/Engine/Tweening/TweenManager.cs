using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Tweening;

/// <summary>The running tweens of one run, stepped once a frame; the list storage is reused so steady play allocates nothing.</summary>
public sealed class TweenManager
{
    private readonly List<Tween> active = new();

    // tweens picked out for a kill; nested kills (an abort callback that disables another owner) use the space after ours
    private readonly List<Tween> picked = new();
    private Tween[] walk = new Tween[64];

    /// <summary>Number of running tweens (the steps of sequences included).</summary>
    public int Count => active.Count;

    /// <summary>Number of running tweens that belong to <paramref name="owner"/>.</summary>
    public static int CountOwnedBy(Behaviour owner) => owner.TweenCount;

    /// <summary>Advances every tween by <paramref name="scaledDelta"/> seconds, or <paramref name="unscaledDelta"/> for those on unscaled time.</summary>
    public void Update(float scaledDelta, float unscaledDelta)
    {
        int n = active.Count;
        if (n == 0)
        {
            return;
        }

        if (walk.Length < n)
        {
            walk = new Tween[Math.Max(n, walk.Length * 2)];
        }

        // a snapshot: callbacks start and kill tweens while the walk runs
        active.CopyTo(walk);
        for (int i = 0; i < n; i++)
        {
            var t = walk[i];
            walk[i] = null!;
            if (t.Parent == null)
            {
                t.Step(t.IsUnscaled ? unscaledDelta : scaledDelta);
            }
        }
    }

    /// <summary>Kills every tween that animates a property of <paramref name="target"/>.</summary>
    public void Kill(object target)
    {
        int start = picked.Count;
        foreach (var t in active)
        {
            if (t.Key is { } k && ReferenceEquals(k.Target, target))
            {
                picked.Add(t);
            }
        }

        KillPicked(start);
    }

    /// <summary>Kills every tween of <paramref name="owner"/>; the engine calls it when the owner is disabled or destroyed.</summary>
    public void KillOwnedBy(Behaviour owner)
    {
        if (owner.TweenCount == 0)
        {
            return;
        }

        int start = picked.Count;
        foreach (var t in active)
        {
            if (ReferenceEquals(t.Owner, owner))
            {
                picked.Add(t);
            }
        }

        KillPicked(start);
    }

    /// <summary>Forgets every tween without callbacks (the end of a run).</summary>
    public void Clear()
    {
        foreach (var t in active)
        {
            t.State = TweenState.Killed;
            if (t.Owner != null)
            {
                t.Owner.TweenCount = 0;
            }
        }

        active.Clear();
        picked.Clear();
    }

    internal void Add(Tween t, (object Target, string Property)? key, Behaviour? owner)
    {
        t.Manager = this;
        if (owner != null)
        {
            t.Owner = owner;
            if (owner.IsDestroyed)
            {
                // nothing to animate for: the handle is born dead rather than left running
                t.State = TweenState.Killed;
                return;
            }

            owner.TweenCount++;
        }

        if (key is { } k)
        {
            // a new tween on a property aborts the earlier one on the same property
            int start = picked.Count;
            foreach (var other in active)
            {
                if (other.Key is { } ok && ReferenceEquals(ok.Target, k.Target) && ok.Property == k.Property)
                {
                    picked.Add(other);
                }
            }

            KillPicked(start);
            t.Key = k;
        }

        active.Add(t);
    }

    internal void Remove(Tween t)
    {
        if (active.Remove(t) && t.Owner != null && t.Owner.TweenCount > 0)
        {
            t.Owner.TweenCount--;
        }
    }

    private void KillPicked(int start)
    {
        int end = picked.Count;
        for (int i = start; i < end; i++)
        {
            picked[i].Kill();
        }

        picked.RemoveRange(start, picked.Count - start);
    }
}
