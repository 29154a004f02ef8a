using MergeDefense.Engine;
using MergeDefense.Engine.Tweening;

namespace MergeDefense;

/// <summary>A short-lived widget over the battle picture: it owns its tweens and goes back to the interface pool when done.</summary>
public abstract class Item_Overlay : Behaviour
{
    private readonly List<Tween> tweens = new();

    /// <summary>Back to the pool, its motion stopped.</summary>
    public void Hide()
    {
        KillTweens();
        PoolModule.Instance.putPoolObj(gameObject, PoolType.GameUI);
    }

    /// <summary>Keeps <paramref name="t"/> so a new start or a hide stops it.</summary>
    protected Tween Track(Tween t)
    {
        tweens.Add(t);
        return t;
    }

    /// <summary>Runs <paramref name="then"/> after <paramref name="delay"/> seconds of tween time, so later moves start from where the earlier ones left off.</summary>
    protected void After(float delay, Action then) => Track(Tweens.To(0f, 1f, delay, _ => { }).OnComplete(then));

    /// <summary>Stops every running tween of this widget.</summary>
    protected void KillTweens()
    {
        foreach (var tw in tweens)
        {
            if (tw.IsActive())
            {
                tw.Kill();
            }
        }

        tweens.Clear();
    }
}
