using System.Numerics;
using MergeDefense.assets;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Tweening;

namespace MergeDefense.battle.hud;

/// <summary>A short-lived widget over the battle picture: its tweens die with it when it goes back to the interface pool.</summary>
public abstract class Item_Overlay : Behaviour
{
    // the pop of Pop(), run from this widget's own update on fields: one is shown at every hit and every coin, so it
    // makes no tween objects and no closures; the timing is a tween's (counting from the frame after the start, eased)
    private PopStage stage;
    private int startFrame;
    private float elapsed;
    private Vector3 fromPos;
    private Vector3 toPos;
    private Vector3 fromScale;
    private Vector3 toScale;
    private float firstDuration;
    private float secondAt;
    private Vector3 secondMove;
    private bool secondMoveIsTarget;
    private Vector3 secondScale;
    private float secondDuration;

    private enum PopStage : byte
    {
        None,
        First,
        Second,
    }

    /// <summary>Back to the pool, its motion stopped.</summary>
    public void Hide()
    {
        stage = PopStage.None;
        PoolModule.Instance.putPoolObj(gameObject, PoolType.GameUI);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (stage == PopStage.None)
        {
            return;
        }

        // like a tween: nothing moves in the frame that started a part (the second waits one frame more, as a tween
        // made by another tween's end does)
        if (Time.frameCount <= startFrame)
        {
            return;
        }

        elapsed += Time.deltaTime;
        var t = transform;

        // with no picture the widget is only placed where a part ends, so each part starts exactly where it would
        bool shown = Presentation.IsShown;
        if (stage == PopStage.First)
        {
            bool turning = elapsed >= secondAt;
            if (shown || turning)
            {
                Apply(t, firstDuration);
            }

            if (turning)
            {
                // the second part starts from wherever the first left the widget
                stage = PopStage.Second;
                startFrame = Time.frameCount + 1;
                elapsed = 0;
                fromPos = t.localPosition;
                toPos = secondMoveIsTarget ? secondMove : fromPos + secondMove;
                fromScale = t.localScale;
                toScale = secondScale;
            }

            return;
        }

        bool ending = elapsed >= secondDuration;
        if (shown || ending)
        {
            Apply(t, secondDuration);
        }

        if (ending)
        {
            stage = PopStage.None;
            Hide();
        }
    }

    /// <summary>
    /// Moves by <paramref name="firstMove"/> and scales to <paramref name="firstScale"/> over
    /// <paramref name="firstDuration"/> s; at <paramref name="secondAt"/> s moves by <paramref name="secondMove"/> (or to
    /// it, with <paramref name="secondMoveIsTarget"/>) and scales to <paramref name="secondScale"/> over
    /// <paramref name="secondDuration"/> s; then back to the pool.
    /// </summary>
    protected void Pop(Vector3 firstMove, Vector3 firstScale, float firstDuration, float secondAt, Vector3 secondMove, bool secondMoveIsTarget, Vector3 secondScale, float secondDuration)
    {
        this.KillTweens();
        var t = transform;
        stage = PopStage.First;
        startFrame = Time.frameCount;
        elapsed = 0;
        fromPos = t.localPosition;
        toPos = fromPos + firstMove;
        fromScale = t.localScale;
        toScale = firstScale;
        this.firstDuration = firstDuration;
        this.secondAt = secondAt;
        this.secondMove = secondMove;
        this.secondMoveIsTarget = secondMoveIsTarget;
        this.secondScale = secondScale;
        this.secondDuration = secondDuration;
    }

    private void Apply(Transform t, float duration)
    {
        float p = duration <= 0 ? 1f : Math.Clamp(elapsed / duration, 0f, 1f);
        float e = Easing.Evaluate(Ease.OutQuad, p);
        t.localPosition = Vector3.Lerp(fromPos, toPos, e);
        t.localScale = Vector3.Lerp(fromScale, toScale, e);
    }
}
