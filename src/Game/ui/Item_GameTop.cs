using System.Globalization;
using System.Numerics;
using MergeDefense.Engine;
using MergeDefense.Engine.Tweening;

namespace MergeDefense;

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

    public Tween? tweenGold;
    public Tween? tweenGold2;
    public Tween? tweenGold3;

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
            Invoke(InvokeGoGold, GoldWaitTime);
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
            var label = textGold;
            tweenGold = Tweens.To(curGold, gold, GoldCountTime, v => CommonClient.SetNumText(label, MathF.Floor(v)));
            var t = label.transform;
            tweenGold2 = Tweens.Scale(t, new Vector3(1.2f, 1.2f, 1.2f), 0.2f);
            tweenGold3 = Tweens.To(0f, 1f, 0.2f, e => t.localScale = Vector3.Lerp(new Vector3(1.2f, 1.2f, 1.2f), Vector3.One, e)).SetDelay(0.2f);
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
            textLevel.text = GameModule.Instance.userInfo.level.ToString(CultureInfo.InvariantCulture);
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

    private void KillGoldTweens()
    {
        tweenGold?.Kill();
        tweenGold2?.Kill();
        tweenGold3?.Kill();
        tweenGold = null;
        tweenGold2 = null;
        tweenGold3 = null;
    }
}
