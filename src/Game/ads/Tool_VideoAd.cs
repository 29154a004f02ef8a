using System.Globalization;
using System.Numerics;
using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>The local video overlay: dark screen, "视频播放中…" with the seconds left, then a close button.</summary>
public class Tool_VideoAd : Behaviour
{
    public Text? textTime;
    public GameObject? buttonClose;

    private RewardAdInteractionListener? listener;

    /// <summary>Runs when the video reaches its end (the mini-game path has no ad listener).</summary>
    public Action? completed;

    /// <summary>Runs when the video is closed, with whether it ran to its end.</summary>
    public Action<bool>? closed;
    private float remain;
    private bool finished;

    /// <summary>Starts the countdown of <paramref name="seconds"/>.</summary>
    public void Play(float seconds, RewardAdInteractionListener? l)
    {
        listener = l;
        remain = Math.Max(0f, seconds);

        // the player is away watching: the battle waits
        GamePause.Set(PauseReason.Video, true);
        Build();
        UpdateText();
        listener?.OnAdShow();
    }

    /// <summary>The close button, shown at the end.</summary>
    public void ClickClose()
    {
        if (!finished)
        {
            return;
        }

        var l = listener;
        listener = null;
        var c = closed;
        closed = null;
        GamePause.Set(PauseReason.Video, false);
        GameObject.Destroy(gameObject);
        l?.OnAdClose();
        c?.Invoke(true);
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => GamePause.Set(PauseReason.Video, false);

    /// <inheritdoc/>
    protected override void Update()
    {
        if (finished)
        {
            return;
        }

        remain -= Time.unscaledDeltaTime;
        if (remain <= 0)
        {
            finished = true;
            buttonClose?.SetActive(true);
            if (textTime != null)
            {
                textTime.text = "视频播放完成";
            }

            listener?.OnVideoComplete();
            completed?.Invoke();
            return;
        }

        UpdateText();
    }

    private void UpdateText()
    {
        if (textTime != null)
        {
            textTime.text = "视频播放中… " + ((int)MathF.Ceiling(remain)).ToString(CultureInfo.InvariantCulture);
        }
    }

    private void Build()
    {
        if (transform is RectTransform rt)
        {
            rt.Stretch();
        }

        var bg = gameObject.AddComponent<Image>();
        bg.color = new Color(0.04f, 0.05f, 0.08f, 0.96f);

        var t = new GameObject("TextTime", true);
        t.transform.SetParent(transform, false);
        if (t.transform is RectTransform trt)
        {
            trt.sizeDelta = new Vector2(900, 120);
            trt.anchoredPosition = new Vector2(0, 60);
        }

        textTime = t.AddComponent<Text>();
        textTime.fontSize = 60;
        textTime.alignment = TextAnchor.MiddleCenter;
        textTime.color = Color.white;
        textTime.raycastTarget = false;

        var b = new GameObject("ButtonClose", true);
        b.transform.SetParent(transform, false);
        if (b.transform is RectTransform brt)
        {
            brt.sizeDelta = new Vector2(320, 120);
            brt.anchoredPosition = new Vector2(0, -140);
        }

        var img = b.AddComponent<Image>();
        img.color = new Color(0.28f, 0.7f, 0.33f, 1f);
        var btn = b.AddComponent<Button>();
        btn.onClick.AddListener(ClickClose);
        btn.handlerName = nameof(ClickClose);
        var bt = new GameObject("Text", true);
        bt.transform.SetParent(b.transform, false);
        if (bt.transform is RectTransform btrt)
        {
            btrt.Stretch();
        }

        var label = bt.AddComponent<Text>();
        label.text = "关闭";
        label.fontSize = 50;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.white;
        label.raycastTarget = false;
        buttonClose = b;
        b.SetActive(false);
    }
}
