using System.Numerics;
using MergeDefense.assets;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Tweening;
using MergeDefense.Engine.UI;

namespace MergeDefense.ui;

/// <summary>The floating tip: a short text on a strip that rises 250 pixels over 2 s and goes back to the pool.</summary>
public class Item_Tips : Behaviour
{
    /// <summary>Where a tip appears, above the centre of the interface root.</summary>
    public static readonly Vector3 StartPosition = new(0, 100, 0);

    /// <summary>How far a tip rises.</summary>
    public const float RiseDistance = 250f;

    /// <summary>How long the rise takes.</summary>
    public const float RiseTime = 2f;

    /// <summary>Strip width beyond the text's own width.</summary>
    public const float StripPadding = 100f;

    /// <summary>The strip (child "Node").</summary>
    public RectTransform? imgRect;

    /// <summary>The label (child "Node/Text").</summary>
    public Text? text;

    /// <inheritdoc/>
    protected override void Awake()
    {
        imgRect ??= transform.Find("Node") as RectTransform;
        text ??= transform.Find("Node/Text")?.gameObject.GetComponent<Text>();
        if (imgRect == null)
        {
            Log.Error("Error, Item_Tips缺少节点: Node");
        }

        if (text == null)
        {
            Log.Error("Error, Item_Tips缺少节点: Node/Text");
        }
    }

    /// <summary>Shows <paramref name="s"/> on a strip fitted to it and starts the rise.</summary>
    public void Init(string s)
    {
        if (text != null)
        {
            text.text = s;
            if (imgRect != null)
            {
                imgRect.sizeDelta = new Vector2(text.preferredWidth + StripPadding, imgRect.sizeDelta.Y);
            }
        }

        transform.localPosition = StartPosition;

        // a relative rise: each step adds its own share, so other moves of the tip add up with it; a new rise takes over
        float risen = 0;
        Tweens.Property(transform, "rise", 0f, RiseDistance, RiseTime, v =>
        {
            transform.localPosition += new Vector3(0, v - risen, 0);
            risen = v;
        }, this).SetEase(Ease.Linear).OnComplete(OnFinish);
    }

    /// <summary>The rise ended: back to the pool on the next timer tick.</summary>
    public void OnFinish() => Invoke(Hide, 0);

    /// <summary>Gives the tip back to the interface pool.</summary>
    public void Hide()
    {
        PoolModule.Instance.putPoolObj(gameObject, PoolType.GameUI);
    }
}
