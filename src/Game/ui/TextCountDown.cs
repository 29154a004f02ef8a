using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;

namespace MergeDefense.ui;

/// <summary>A label showing the time left on a countdown record, refreshed every second.</summary>
public class TextCountDown : Behaviour
{
    /// <summary>The label on the same object.</summary>
    public Text? text;

    /// <summary>The record shown.</summary>
    public CountDownInfo? cd;

    /// <inheritdoc/>
    protected override void Awake() => text ??= GetComponent<Text>();

    /// <summary>Shows <paramref name="countDown"/> from now on, one refresh a second.</summary>
    public void Init(CountDownInfo countDown)
    {
        cd = countDown;
        InvokeUpdate();

        // a second Init must not leave the first timer running beside the new one
        CancelInvoke(InvokeUpdate);
        InvokeRepeating(InvokeUpdate, 1f, 1f);
    }

    /// <summary>Writes the time left, or nothing once it has run out.</summary>
    public void InvokeUpdate()
    {
        text ??= GetComponent<Text>();
        if (text == null)
        {
            return;
        }

        float left = cd?.lastTime ?? 0;
        text.text = left > 0 && float.IsFinite(left) ? Common.GetStrDiffTime((int)Math.Min(left, int.MaxValue)) : string.Empty;
    }
}
