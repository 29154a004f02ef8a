using MergeDefense.assets;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.progress;

namespace MergeDefense.ui;

/// <summary>The online-box button of the fight panel: counts down to the next box and claims it.</summary>
public class UI_OnlineBox : Behaviour
{
    /// <summary>The button shown, if any.</summary>
    public static UI_OnlineBox? Instance
    {
        get => EngineContext.Current.Get<UI_OnlineBox>();
        set => EngineContext.Current.Set(value);
    }

    public Image? imgBox;
    public Text? textTime;
    public GameObject? nodeRedPoint;

    /// <summary>The online-box module's current box.</summary>
    public OnlineBoxInfo? info;

    /// <summary>The label once the box can be taken.</summary>
    public const string ReadyText = "可领取";

    /// <inheritdoc/>
    protected override void Awake()
    {
        Instance = this;
        FindWidgets();
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        Instance = this;
        EventCenter.AddListener(EventListenerType.OnlineBox_UpdateTime, OnOnlineBox_UpdateTime);
        EventCenter.AddListener(EventListenerType.OnlineBox_Reward, OnOnlineBox_Reward);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        EventCenter.RemoveListener(EventListenerType.OnlineBox_UpdateTime, OnOnlineBox_UpdateTime);
        EventCenter.RemoveListener(EventListenerType.OnlineBox_Reward, OnOnlineBox_Reward);
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Takes the current box, its time and its badge.</summary>
    public void UpdateUI()
    {
        FindWidgets();
        if (!OnlineBoxModule.HasInstance)
        {
            return;
        }

        info = OnlineBoxModule.Instance.curInfo;
        OnOnlineBox_UpdateTime();
        nodeRedPoint?.SetActive(info != null && info.diffTime <= 0);
    }

    /// <summary>The time label for <paramref name="diffTime"/> seconds left.</summary>
    public static string TimeText(int diffTime) => diffTime <= 0 ? ReadyText : Common.GetStrDiffTime(diffTime);

    /// <summary>Each second of the countdown: only the label follows; the badge waits for the next refresh.</summary>
    public void OnOnlineBox_UpdateTime()
    {
        if (textTime != null && info != null)
        {
            textTime.text = TimeText(info.diffTime);
        }
    }

    /// <summary>The button: claims the box once its time is up.</summary>
    public void Click()
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        OnlineBoxModule.Instance.RewardBox();
    }

    /// <summary>A box was taken or a new day began.</summary>
    public void OnOnlineBox_Reward()
    {
        if (OnlineBoxModule.Instance.IsRewardAll())
        {
            Hide();
        }
        else
        {
            UpdateUI();
        }
    }

    /// <summary>Back to the pool.</summary>
    public void Hide() => PoolModule.Instance.putPoolObj(gameObject, PoolType.GameUI);

    private void FindWidgets()
    {
        imgBox ??= transform.Find("Button/Image")?.GetComponent<Image>();
        textTime ??= transform.Find("Button/NodeTime/Text")?.GetComponent<Text>();
        nodeRedPoint ??= transform.Find("Button/RedPoint")?.gameObject;
    }
}
