using System.Globalization;
using System.Numerics;
using MergeDefense.ads;
using MergeDefense.assets;
using MergeDefense.boot;
using MergeDefense.camera;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Tweening;
using MergeDefense.Engine.UI;
using MergeDefense.progress;

namespace MergeDefense.ui;

/// <summary>The top bar of the main screen: gold (counted up in steps), diamonds and the current level.</summary>
public class Item_GameTop : Behaviour
{
    /// <summary>How long the gold label takes to count to a new value.</summary>
    public const float GoldCountTime = 0.4f;

    /// <summary>How long a kill's coins fly before the counter changes.</summary>
    public const float GoldWaitTime = 1f;

    public Transform? tranIconGold;
    public Text? textGold;
    public Text? textDiamond;
    public GameObject? goStartRecorder;
    public GameObject? goStopRecorder;
    public Text? textRecorderingTime;
    public GameObject? nodeButtonClear;
    public Transform? nodeLevel;
    public Text? textLevel;

    /// <summary>The value the gold label last counted to.</summary>
    public int curGold;

    // the count and the pulse run on these fields from Update, with a tween's timing (counting from the next frame,
    // eased): every kill restarts them, so they make no tween objects and no closures
    private float goldFrom;
    private float goldTo;
    private float goldElapsed = -1;
    private Vector3 pulseFrom;
    private float pulseElapsed = -1;
    private int goldStartFrame;
    private Action? goGold;

    /// <summary>Seconds the label's pulse takes to grow, and again to shrink back.</summary>
    public const float PulseTime = 0.2f;

    /// <summary>True while the gold label counts or pulses.</summary>
    public bool IsCountingGold => goldElapsed >= 0 || pulseElapsed >= 0;

    /// <inheritdoc/>
    protected override void Awake()
    {
        tranIconGold = transform.Find("NodeGold/Image");
        textGold = transform.Find("NodeGold/Text")?.gameObject.GetComponent<Text>();
        textDiamond = transform.Find("NodeDiamond/Text")?.gameObject.GetComponent<Text>();
        goStartRecorder = transform.Find("ButtonStartRecorder")?.gameObject;
        goStopRecorder = transform.Find("ButtonStopRecorder")?.gameObject;
        textRecorderingTime = transform.Find("ButtonStopRecorder/TextTime")?.gameObject.GetComponent<Text>();
        nodeButtonClear = transform.Find("ButtonClear")?.gameObject;
        nodeLevel = transform.Find("NodeLevel");
        textLevel = transform.Find("NodeLevel/Text")?.gameObject.GetComponent<Text>();
        if (tranIconGold == null || textGold == null || textDiamond == null || textLevel == null)
        {
            Log.Error("Error, Item_GameTop缺少节点");
        }

        AdaptCutOut(Screen.height - (int)Screen.safeArea.height);
    }

    /// <summary>Makes room for a display cut-out of <paramref name="unsafeHeight"/> pixels: a taller bar, the level lower.</summary>
    public void AdaptCutOut(int unsafeHeight)
    {
        if (unsafeHeight == 0)
        {
            return;
        }

        if (transform is RectTransform rt)
        {
            rt.sizeDelta = new Vector2(rt.sizeDelta.X, rt.sizeDelta.Y + unsafeHeight);
        }

        if (nodeLevel != null)
        {
            nodeLevel.localPosition -= new Vector3(0, unsafeHeight, 0);
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        EventCenter.AddListener<bool>(EventListenerType.UpdateGold, OnUpdateGold);
        EventCenter.AddListener(EventListenerType.Reward_RewardItem, OnReward_RewardItem);
        EventCenter.AddListener(EventListenerType.Ad_UpdateRecordering, OnAd_UpdateRecordering);
        EventCenter.AddListener(EventListenerType.UpdateLevel, OnUpdateLevel);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        EventCenter.RemoveListener<bool>(EventListenerType.UpdateGold, OnUpdateGold);
        EventCenter.RemoveListener(EventListenerType.Reward_RewardItem, OnReward_RewardItem);
        EventCenter.RemoveListener(EventListenerType.Ad_UpdateRecordering, OnAd_UpdateRecordering);
        EventCenter.RemoveListener(EventListenerType.UpdateLevel, OnUpdateLevel);
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => KillGoldTweens();

    /// <summary>Fills the bar: gold counts up from the last value, diamonds and level are written.</summary>
    public void Init()
    {
        nodeButtonClear?.SetActive(false);
        OnUpdateGold(false);
        OnUpdateDiamond();
        UpdateButtonRecorder();
        OnUpdateLevel();
    }

    /// <summary>The gold icon in screen-centred interface pixels: where flying coins land.</summary>
    public Vector3 GetGoldUIPos()
    {
        if (tranIconGold == null)
        {
            return Vector3.Zero;
        }

        var world = tranIconGold.position;
        return MainCameraController.HasInstance
            ? MainCameraController.Instance.GetUITransformPos(world)
            : world - new Vector3(Screen.width / 2, Screen.height / 2, 0);
    }

    /// <summary>Counts the gold label to the current gold, at once or (<paramref name="isWait"/>) when a kill's coins arrive.</summary>
    public void OnUpdateGold(bool isWait)
    {
        if (isWait)
        {
            // each kill schedules its own update; every update counts from the last target, so none is lost
            Invoke(goGold ??= InvokeGoGold, GoldWaitTime);
        }
        else
        {
            InvokeGoGold();
        }
    }

    /// <summary>Gold changed through a reward: count at once.</summary>
    public void OnReward_RewardItem() => InvokeGoGold();

    /// <summary>Counts the gold label from the last value to the current gold and pulses it.</summary>
    public void InvokeGoGold()
    {
        KillGoldTweens();
        int gold = CurrentNum(1);
        if (textGold != null)
        {
            goldFrom = curGold;
            goldTo = gold;
            goldElapsed = 0;
            pulseFrom = textGold.transform.localScale;
            pulseElapsed = 0;
            goldStartFrame = Time.frameCount;
        }

        curGold = gold;
    }

    /// <summary>Writes the diamond count.</summary>
    public void OnUpdateDiamond()
    {
        if (textDiamond != null)
        {
            textDiamond.text = CommonClient.GetNumString(CurrentNum(2));
        }
    }

    /// <summary>Writes the current level.</summary>
    public void OnUpdateLevel()
    {
        if (textLevel != null && GameModule.HasInstance)
        {
            textLevel.text = CommonClient.GetIntString(GameModule.Instance.userInfo.level);
        }
    }

    /// <summary>Shows the recording buttons that fit the recorder's state; the recorder exists on the mini-game platform only.</summary>
    public void UpdateButtonRecorder()
    {
        if (Common.myPlatform == Platform.WX && MiniGameAdModule.HasInstance)
        {
            bool recording = MiniGameAdModule.Instance.isRecordering;
            goStartRecorder?.SetActive(!recording);
            goStopRecorder?.SetActive(recording);
            OnAd_UpdateRecordering();
            return;
        }

        goStartRecorder?.SetActive(false);
        goStopRecorder?.SetActive(false);
    }

    /// <summary>The recorder's running time changed.</summary>
    public void OnAd_UpdateRecordering()
    {
        if (textRecorderingTime != null && MiniGameAdModule.HasInstance)
        {
            textRecorderingTime.text = MiniGameAdModule.Instance.timeRecorder.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Starts a screen recording.</summary>
    public void ClickStartRecorder()
    {
        PlayClick();
        if (MiniGameAdModule.HasInstance)
        {
            MiniGameAdModule.Instance.StartRecorder(UpdateButtonRecorder);
        }
    }

    /// <summary>Stops the screen recording.</summary>
    public void ClickStopRecorder()
    {
        PlayClick();
        if (MiniGameAdModule.HasInstance)
        {
            MiniGameAdModule.Instance.StopRecorder(UpdateButtonRecorder);
        }
    }

    private static int CurrentNum(int id) => ItemModule.HasInstance ? ItemModule.Instance.GetMyItemInfoById(id).num : 0;

    private static void PlayClick()
    {
        if (AudioModule.HasInstance)
        {
            AudioModule.Instance.PlaySound(SoundType.Button_Click);
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!IsCountingGold || textGold == null)
        {
            return;
        }

        // like a tween: the frame that started the count does not count
        if (Time.frameCount == goldStartFrame)
        {
            return;
        }

        float dt = Time.deltaTime;
        if (goldElapsed >= 0)
        {
            goldElapsed += dt;
            float p = Math.Clamp(goldElapsed / GoldCountTime, 0f, 1f);
            CommonClient.SetNumText(textGold, MathF.Floor(goldFrom + ((goldTo - goldFrom) * Easing.Evaluate(Ease.OutQuad, p))));
            if (p >= 1f)
            {
                goldElapsed = -1;
            }
        }

        if (pulseElapsed >= 0)
        {
            // grows to 1.2 from where it was, then shrinks from 1.2 back to 1
            pulseElapsed += dt;
            var big = new Vector3(1.2f, 1.2f, 1.2f);
            var t = textGold.transform;
            if (pulseElapsed < PulseTime)
            {
                t.localScale = Vector3.Lerp(pulseFrom, big, Easing.Evaluate(Ease.OutQuad, pulseElapsed / PulseTime));
            }
            else
            {
                float p = Math.Clamp((pulseElapsed - PulseTime) / PulseTime, 0f, 1f);
                t.localScale = Vector3.Lerp(big, Vector3.One, Easing.Evaluate(Ease.OutQuad, p));
                if (p >= 1f)
                {
                    pulseElapsed = -1;
                }
            }
        }
    }

    private void KillGoldTweens()
    {
        // a new count starts from where the label is; an object going away simply stops
        goldElapsed = -1;
        pulseElapsed = -1;
    }
}
