using MergeDefense.ads;
using MergeDefense.assets;
using MergeDefense.boot;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.save;

namespace MergeDefense.ui;

/// <summary>The offer to watch a rewarded video for one boost.</summary>
public class UI_AdClickTips : Behaviour
{
    /// <summary>Last day on which the gold offer asked for no banner.</summary>
    public const int GoldBannerFromDay = 20221116;

    /// <summary>Child "Node/NodeTitle/Text".</summary>
    public Text? textTitle;

    /// <summary>Child "Node/TextDec".</summary>
    public Text? textDec;

    /// <summary>Child "Node/TextLimit": how many are left today, or how long until the next one.</summary>
    public Text? textLimit;

    private Image? imageSure;

    /// <summary>The boost on offer.</summary>
    public AdType adType;

    /// <inheritdoc/>
    protected override void Awake() => FindWidgets();

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        EventCenter.AddListener(EventListenerType.CloseAllUI, OnCloseAllUI);
        InvokeRepeating(UpdateLimit, 1f, 1f);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        EventCenter.RemoveListener(EventListenerType.CloseAllUI, OnCloseAllUI);
        CancelInvoke(UpdateLimit);
    }

    /// <summary>Fills the dialog for <paramref name="type"/>.</summary>
    public void Init(AdType type)
    {
        FindWidgets();
        adType = type;
        string title;
        string dec;
        switch (type)
        {
            case AdType.BugGold:
                title = "获得金币";
                dec = "获得" + CommonClient.GetNumString(GoldAmount()) + "金币";
                break;
            case AdType.DoubleAtt:
                title = "双倍攻击";
                dec = "是否开启双倍攻击";
                break;
            case AdType.AutoMakeUp:
                title = "自动合成";
                dec = "是否开启自动合成";
                break;
            default:
                title = string.Empty;
                dec = string.Empty;
                break;
        }

        if (textTitle != null)
        {
            textTitle.text = title;
        }

        if (textDec != null)
        {
            textDec.text = dec;
        }

        UpdateLimit();

        if (IsShowBanner() && MiniGameAdModule.HasInstance)
        {
            MiniGameAdModule.Instance.ShowBanner(true);
        }
    }

    /// <summary>Twenty times the dearer soldier price, the gold the video pays.</summary>
    public static long GoldAmount()
    {
        var user = GameModule.Instance.userInfo;
        return (long)Math.Max(user.buyArcherGold, user.buyMageGold) * 20;
    }

    /// <summary>Whether a video would pay now; false while its wait runs or after today's last one.</summary>
    public bool CanWatch() => !AdLimitSQL.HasInstance || AdLimitSQL.Instance.info.CanWatch(adType);

    /// <summary>Shows the limit line, refreshed every second while the wait runs down.</summary>
    public void UpdateLimit()
    {
        if (textLimit != null)
        {
            textLimit.text = AdLimitSQL.HasInstance ? AdLimitSQL.Instance.info.GetLimitString(adType) : string.Empty;
        }

        // the watch button greys while it would only say no
        imageSure ??= transform.Find("Node/ButtonSure")?.GetComponent<Image>();
        if (imageSure != null)
        {
            imageSure.color = CanWatch() ? Color.white : new Color(0.6f, 0.6f, 0.6f);
        }
    }

    /// <summary>Confirm: plays the video, or says why not while the limit holds; the dialog stays until the reward arrives.</summary>
    public void ClickSure()
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        if (!CanWatch())
        {
            PoolModule.Instance.ShowUITips(AdLimitSQL.Instance.info.GetLimitString(adType));
            return;
        }

        switch (Common.myPlatform)
        {
            case Platform.TapTap:
            case Platform.HaoYouKuaiBao:
                RewardVideoAdModule.Instance.ShowRewardAd(adType, 1);
                break;
            case Platform.WX:
                MiniGameAdModule.Instance.ShowVideoAd(adType);
                break;
            default:
                EventCenter.BroadCast(EventListenerType.Ad_VideoAd_FinishClose, adType);
                break;
        }
    }

    /// <summary>Cancel: closes without a video.</summary>
    public void ClickCannal()
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Close);
        Hide();
    }

    /// <summary>The gold offer asks for the banner only from 17 November 2022 on; the others always.</summary>
    public bool IsShowBanner() => adType != AdType.BugGold || Common.GetCurDay() > GoldBannerFromDay;

    /// <summary>Back to the pool.</summary>
    public void Hide()
    {
        if (IsShowBanner() && MiniGameAdModule.HasInstance)
        {
            MiniGameAdModule.Instance.ShowBanner(false);
        }

        if (gameObject.activeSelf)
        {
            PoolModule.Instance.putPoolObj(gameObject, PoolType.GameUI);
        }
    }

    /// <summary>Every dialog closes.</summary>
    public void OnCloseAllUI() => Hide();

    private void FindWidgets()
    {
        textTitle ??= transform.Find("Node/NodeTitle/Text")?.GetComponent<Text>();
        textDec ??= transform.Find("Node/TextDec")?.GetComponent<Text>();
        textLimit ??= transform.Find("Node/TextLimit")?.GetComponent<Text>();
    }
}
