using System.Globalization;
using System.Numerics;
using MergeDefense.Engine;
using MergeDefense.Engine.Tweening;

namespace MergeDefense;

/// <summary>
/// The fight panel: the battlefield picture at the top and the bench below it (18 places, the class pages, the
/// field count, the buy button, the two boosts and the mission button). Presses on the picture and on the bench
/// become the battle controller's drags.
/// </summary>
public class UI_Fight : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Size of the battle camera's picture.</summary>
    public const int ViewWidth = 1080;

    /// <summary>Size of the battle camera's picture.</summary>
    public const int ViewHeight = 1000;

    /// <summary>Places on one bench page.</summary>
    public const int PlacesPerPage = 18;

    /// <summary>Seconds the automatic merge takes to fly one soldier onto its partner.</summary>
    public const float AutoMakeUpMoveTime = 0.5f;

    /// <summary>Most reward icons one kill flies to the counter, besides the extra coins.</summary>
    public const int MaxRewardIcons = 12;

    /// <summary>Shown by the buttons whose screen comes later.</summary>
    public const string SoonTips = "敬请期待";

    /// <summary>The one fight panel.</summary>
    public static UI_Fight? Instance { get; private set; }

    /// <summary>The battlefield picture ("RawImageMain").</summary>
    public Transform? tranTopRaw;

    /// <summary>The battlefield picture's raw image.</summary>
    public RawImage? rawImage;

    public Text? textFightRoleNum;
    public PageMenu? scPageMenu;
    public Transform? nodeItemRole;
    public Transform? nodeShow;
    public Image? imageTouchRole;
    public Transform? nodeTop;
    public Transform? nodeOnlineBox;
    public Transform? tranButtonBuy;
    public Text? textBuyLv;
    public Text? textBuyGold;
    public TextCountDown? cd_autoMake;
    public TextCountDown? cd_doubleAtt;
    public GameObject? nodeUnlockMission;
    public GameObject? nodeRedPointMission;
    public GameObject? nodeUnlockMega;
    public GameObject? nodeUnlockAutoMakeUp;
    public GameObject? nodeUnlockDoubleAtt;

    /// <summary>The picture the battle camera draws into.</summary>
    public Texture? tex;

    /// <summary>Screen position of the picture's lower-left corner; a screen point minus it is a camera pixel.</summary>
    public Vector3 vecDiffTop;

    /// <summary>True while a press on the picture or the bench is down.</summary>
    public bool isTouchRole;

    /// <summary>Top edge of the bench panel, in screen-centred pixels.</summary>
    public float nodeRoleTopY;

    /// <summary>The bench places on show.</summary>
    public List<Item_Role> listItemRole = new();

    // which of the two areas took the press, so its release goes to the same pair of handlers
    private bool pressOnBench;
    private Tween? autoMakeTween;

    /// <inheritdoc/>
    protected override void Awake()
    {
        Instance ??= this;
        tranTopRaw = transform.Find("RawImageMain");
        rawImage = tranTopRaw?.GetComponent<RawImage>();
        textFightRoleNum = transform.Find("NodeRole/TextFightRoleNum")?.GetComponent<Text>();
        scPageMenu = transform.Find("NodeRole/PageMenu")?.GetComponent<PageMenu>();
        nodeItemRole = transform.Find("NodeRole/NodeItemRole");
        nodeShow = transform.Find("NodeShow");
        imageTouchRole = transform.Find("ImageTouchRole")?.GetComponent<Image>();
        nodeTop = transform.Find("NodeTop");
        nodeOnlineBox = transform.Find("NodeTop/NodeOnlineBox");
        tranButtonBuy = transform.Find("NodeBottom/ButtonBuy");
        textBuyLv = transform.Find("NodeBottom/ButtonBuy/TextLevel")?.GetComponent<Text>();
        textBuyGold = transform.Find("NodeBottom/ButtonBuy/TextGold")?.GetComponent<Text>();
        cd_autoMake = transform.Find("NodeBottom/ButtonAutoMakeUp/TextTime")?.GetComponent<TextCountDown>();
        cd_doubleAtt = transform.Find("NodeBottom/ButtonDoubleAtt/TextTime")?.GetComponent<TextCountDown>();
        nodeUnlockMission = transform.Find("NodeRole/ButtonMission/NodeLock")?.gameObject;
        nodeRedPointMission = transform.Find("NodeRole/ButtonMission/RedPoint")?.gameObject;

        // the page menu renames its buttons to their index when it wakes, which may come first
        nodeUnlockMega = (transform.Find("NodeRole/PageMenu/Button2/NodeLock") ?? transform.Find("NodeRole/PageMenu/1/NodeLock"))?.gameObject;
        nodeUnlockAutoMakeUp = transform.Find("NodeBottom/ButtonAutoMakeUp/NodeLock")?.gameObject;
        nodeUnlockDoubleAtt = transform.Find("NodeBottom/ButtonDoubleAtt/NodeLock")?.gameObject;
        if (scPageMenu != null)
        {
            scPageMenu.actionChoose = UpdateRolePanel;
        }

        imageTouchRole?.gameObject.SetActive(false);
        if (nodeTop != null)
        {
            nodeTop.localPosition = new Vector3(0, -(Screen.height - Screen.safeArea.height), 0);
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        ConnectPicture();
        EventCenter.AddListener(EventListenerType.UpdateFightRoleNum, OnUpdateFightRoleNum);
        EventCenter.AddListener(EventListenerType.UpdateBuyGold, OnUpdateBuyGold);
        EventCenter.AddListener<AdType>(EventListenerType.Ad_VideoAd_FinishClose, OnAd_VideoAd_FinishClose);
        EventCenter.AddListener<int>(EventListenerType.UpdateChangePage, OnUpdateChangePage);
        EventCenter.AddListener(EventListenerType.Unlock_Change, OnUnlock_Change);
        EventCenter.AddListener(EventListenerType.Mission_ChangeState, OnMission_ChangeState);
        RoleModule.Merged += OnMerged;
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        EventCenter.RemoveListener(EventListenerType.UpdateFightRoleNum, OnUpdateFightRoleNum);
        EventCenter.RemoveListener(EventListenerType.UpdateBuyGold, OnUpdateBuyGold);
        EventCenter.RemoveListener<AdType>(EventListenerType.Ad_VideoAd_FinishClose, OnAd_VideoAd_FinishClose);
        EventCenter.RemoveListener<int>(EventListenerType.UpdateChangePage, OnUpdateChangePage);
        EventCenter.RemoveListener(EventListenerType.Unlock_Change, OnUnlock_Change);
        EventCenter.RemoveListener(EventListenerType.Mission_ChangeState, OnMission_ChangeState);
        RoleModule.Merged -= OnMerged;
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        autoMakeTween?.Kill();
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Measures the panel, fills the bench and binds the counters (called by the main screen).</summary>
    public void Init()
    {
        ConnectPicture();
        var roleRect = transform.Find("NodeRole") as RectTransform;
        if (roleRect != null)
        {
            var r = roleRect.WorldRect;
            nodeRoleTopY = r.y + r.height - (Screen.height / 2);
        }

        if (tranTopRaw is RectTransform rt)
        {
            var r = rt.WorldRect;
            vecDiffTop = new Vector3(r.x, r.y, 0);
        }

        if (nodeOnlineBox != null && OnlineBoxModule.HasInstance && !OnlineBoxModule.Instance.IsRewardAll())
        {
            PoolModule.Instance.ShowUI<UI_OnlineBox>("UI_OnlineBox", nodeOnlineBox);
            UI_OnlineBox.Instance?.UpdateUI();
        }

        OnUpdateBuyGold();
        InitRole();
        OnUnlock_Change();
        OnMission_ChangeState();
        if (GameController.HasInstance)
        {
            cd_autoMake?.Init(GameController.Instance.cd_autoMakeUp);
            cd_doubleAtt?.Init(GameController.Instance.cd_doubleAtt);
            scPageMenu?.SwitchPage(GameController.Instance.curPage);
        }
    }

    /// <summary>Shows the price and buy level of the class on sale.</summary>
    public void OnUpdateBuyGold()
    {
        if (!GameController.HasInstance)
        {
            return;
        }

        var info = GameController.Instance.curSoldierInfo;
        var user = GameModule.Instance.userInfo;
        int price = info.type == SoldierType.Archer ? user.buyArcherGold : user.buyMageGold;
        if (textBuyLv != null)
        {
            textBuyLv.text = "Lv" + info.buyLevel.ToString(CultureInfo.InvariantCulture);
        }

        if (textBuyGold != null)
        {
            textBuyGold.text = CommonClient.GetNumString(price);
        }
    }

    /// <summary>Soldiers on towns out of the maximum; green while there is room.</summary>
    public void OnUpdateFightRoleNum()
    {
        if (textFightRoleNum == null)
        {
            return;
        }

        var roles = RoleModule.Instance;
        int n = roles.GetCurFightRoleNum();
        int m = roles.maxFightRoleNum;
        string num = n.ToString(CultureInfo.InvariantCulture);
        if (n < m)
        {
            num = "<color='#37FF37'>" + num + "</color>";
        }

        textFightRoleNum.text = num + "/" + m.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Builds the 18 places of the page on show.</summary>
    public void InitRole()
    {
        OnUpdateFightRoleNum();
        foreach (var item in listItemRole)
        {
            item.Hide();
        }

        listItemRole.Clear();
        var roles = RoleModule.Instance;
        for (int id = roles.curStartId; id < roles.curEndId; id++)
        {
            var item = PoolModule.Instance.ShowUI<Item_Role>("Item_Role", nodeItemRole);
            if (item == null)
            {
                break;
            }

            item.Init(id);
            listItemRole.Add(item);
        }

        if (listItemRole.Count == 0 || listItemRole[0].transform is not RectTransform first)
        {
            return;
        }

        float w = first.rect.width;
        float h = first.rect.height;
        for (int k = 0; k < listItemRole.Count; k++)
        {
            listItemRole[k].transform.localPosition = new Vector3(((w + 20) * (k % 6)) - ((w + 20) * 2.5f), (h + 10) - ((h + 10) * (k / 6)), 0);
        }
    }

    /// <summary>The page changed: the places point at that page's slots.</summary>
    public void OnUpdateChangePage(int curPage)
    {
        for (int k = 0; k < listItemRole.Count; k++)
        {
            listItemRole[k].Init((curPage * PlacesPerPage) + k);
        }
    }

    /// <summary>The page menu's choice: that page's class goes on sale.</summary>
    public void UpdateRolePanel()
    {
        if (GameController.HasInstance && scPageMenu != null)
        {
            GameController.Instance.SwitchCurSoldierInfo(scPageMenu.curPageIndex);
        }

        OnUpdateBuyGold();
    }

    /// <summary>The place showing slot <paramref name="id"/>, or none.</summary>
    public Item_Role? GetItemRoleById(int id)
    {
        foreach (var item in listItemRole)
        {
            if (item.id == id)
            {
                return item;
            }
        }

        return null;
    }

    /// <summary>The first place with a soldier, or none.</summary>
    public Item_Role? GetFirstItemRole()
    {
        foreach (var item in listItemRole)
        {
            if (item.roleInfo != null)
            {
                return item;
            }
        }

        return null;
    }

    /// <summary>Refreshes the place of slot <paramref name="id"/>, then looks for an automatic merge.</summary>
    public void UpdateItemRoleById(int id)
    {
        GetItemRoleById(id)?.UpdateRole();
        CheckAutoMakeUp();
    }

    /// <summary>While the boost lasts, flies one of two equal bench soldiers onto the other and merges them.</summary>
    public void CheckAutoMakeUp()
    {
        if (!GameController.HasInstance)
        {
            return;
        }

        var game = GameController.Instance;
        if (!game.cd_autoMakeUp.isDo || game.isAutoMaking)
        {
            return;
        }

        var pair = RoleModule.Instance.CheckAutoMakeUp();
        if (pair.Count < 2)
        {
            return;
        }

        int a = pair[0];
        int b = pair[1];
        var itemA = GetItemRoleById(a);
        var itemB = GetItemRoleById(b);
        if (itemA == null || itemB == null || imageTouchRole == null)
        {
            return;
        }

        game.isAutoMaking = true;
        game.HomingRoleCtrl();
        imageTouchRole.sprite = itemA.imageRole?.sprite;
        imageTouchRole.SetNativeSize();
        imageTouchRole.transform.localPosition = PanelPos(itemA.transform);
        imageTouchRole.gameObject.SetActive(true);
        itemA.BeTouch(true);
        autoMakeTween = Tweens.LocalMove(imageTouchRole.transform, PanelPos(itemB.transform), AutoMakeUpMoveTime).OnComplete(() =>
        {
            autoMakeTween = null;
            game.isAutoMaking = false;
            game.HomingRoleCtrl();
            RoleModule.Instance.MakeUp(a, b);
        });
    }

    /// <summary>Shows the level banner.</summary>
    public void ShowGameLevel()
    {
        PoolModule.Instance.ShowUI<Item_Level>("Item_Level", nodeShow)?.Init();
    }

    /// <summary>The middle of the battle picture in the panel's space, where the banners show.</summary>
    public Vector3 BattleCentre() => tranTopRaw != null ? PanelPos(tranTopRaw) : Vector3.Zero;

    /// <summary>The run was lost: says so, and that the level went back one.</summary>
    public GameObject? ShowLostBanner()
    {
        Sound(SoundType.Level_Down);
        return BattleFx.Banner(nodeShow, BattleCentre(), BannerKind.Lost, "防线失守", "本关失败，退回" + BattleFx.LevelText(CurrentLevel()));
    }

    /// <summary>A level was gained: a celebration over the battle.</summary>
    public GameObject? ShowLevelGained()
    {
        Sound(SoundType.Level_Up);
        return BattleFx.Banner(nodeShow, BattleCentre(), BannerKind.LevelUp, "过关！", "进入" + BattleFx.LevelText(CurrentLevel()));
    }

    /// <summary>The wave just made holds a boss.</summary>
    public GameObject? ShowBossWarning()
    {
        Sound(SoundType.Boss_Enter);
        return BattleFx.Banner(nodeShow, BattleCentre(), BannerKind.Boss, "首领来袭", "强大的首领即将出现，做好准备！");
    }

    private static void Sound(SoundType type)
    {
        if (AudioModule.HasInstance)
        {
            AudioModule.Instance.PlaySound(type);
        }
    }

    private static int CurrentLevel() => GameModule.HasInstance ? GameModule.Instance.userInfo.level : 1;

    // two soldiers became one: a burst on the place and the new level popping in
    private void OnMerged(int id, int level)
    {
        Sound(SoundType.Merge);
        string label = level.ToString(CultureInfo.InvariantCulture);
        if (id < RoleModule.BenchTownThreshold)
        {
            var item = GetItemRoleById(id);
            if (item != null)
            {
                BattleFx.Burst(nodeShow, PanelPos(item.transform), MergeColour);
                BattleFx.Pop(item.textLevel?.transform);
            }

            return;
        }

        var town = GameController.HasInstance ? GameController.Instance.GetTownCtrlById(id) : null;
        if (town != null)
        {
            BattleFx.Burst(nodeShow, PanelPosOfWorld(town.transform.position), MergeColour, label);
        }
    }

    private static readonly Color MergeColour = new(1f, 0.93f, 0.55f, 1f);

    /// <summary>Flies the reward icons of a kill to the gold counter.</summary>
    public void ShowParticle(Vector3 pos, List<string> listReward)
    {
        Sound(SoundType.Coins);
        var p = PanelPosOfWorld(pos);
        int extra = (int)Common.Random(3, 7);
        var end = UI_Game.Instance?.item_top?.GetGoldUIPos() ?? Vector3.Zero;
        string goldIcon = JsonModule.Instance.GetItemInfoJsonItemById((int)MoneyId.gold)?.iconName ?? string.Empty;
        // a reward list from the tables could be any length: a kill shows a handful of icons at most
        int count = Math.Min(listReward.Count, MaxRewardIcons);
        for (int i = 0; i < count + extra; i++)
        {
            string icon = goldIcon;
            if (i < count)
            {
                var reward = new ItemInfo();
                reward.Init(listReward[i]);
                icon = reward.json?.iconName ?? goldIcon;
            }

            var drop = PoolModule.Instance.ShowUI<Item_Drop>("Item_Drop", nodeShow);
            if (drop == null)
            {
                return;
            }

            var start = p + new Vector3(Common.Random(0, 100) - 50, Common.Random(0, 100) - 50, 0);
            drop.Init(icon, start, end);
        }
    }

    /// <summary>Shows a damage number over the battlefield.</summary>
    public void ShowHit(int attNum, Vector3 worldPos, bool isCrits)
    {
        var hit = PoolModule.Instance.ShowUI<Item_Hit>("Item_Hit", nodeShow);
        hit?.Init(attNum, PanelPosOfWorld(worldPos), isCrits);
    }

    /// <summary>Shows the drag picture of a slot's soldier, out of sight until it is moved.</summary>
    public void InitImageTouchRole(int id_touch)
    {
        if (imageTouchRole == null)
        {
            return;
        }

        var info = RoleModule.Instance.GetRoleInfoById(id_touch);
        string name = info?.soldierInfo?.jsonRole?.roleImgName ?? string.Empty;
        if (info != null && name.Length > 0)
        {
            imageTouchRole.sprite = PoolModule.Instance.GetPoolSprite(name);
            imageTouchRole.SetNativeSize();
        }

        imageTouchRole.transform.localPosition = new Vector3(-2000, -2000, 0);
        imageTouchRole.gameObject.SetActive(true);
    }

    /// <summary>Moves the drag picture to a screen-centred point.</summary>
    public void MoveTouchImage(Vector2 p)
    {
        if (imageTouchRole != null)
        {
            imageTouchRole.transform.localPosition = new Vector3(p.X, p.Y, 0);
        }
    }

    /// <summary>Hides the drag picture.</summary>
    public void HomingTouch() => imageTouchRole?.gameObject.SetActive(false);

    /// <summary>True when the finger is over the bench rather than the battlefield.</summary>
    public bool IsPointUI() => PointerPos().Y <= nodeRoleTopY;

    /// <summary>The bench place under the finger (its rectangle widened by the gaps), or none.</summary>
    public Item_Role? PointItemRole()
    {
        if (listItemRole.Count == 0 || listItemRole[0].transform is not RectTransform first)
        {
            return null;
        }

        var size = first.WorldRect;
        float halfW = (size.width + 20) / 2;
        float halfH = (size.height + 10) / 2;
        var p = PointerPos();
        foreach (var item in listItemRole)
        {
            if (!item.gameObject.activeInHierarchy || item.transform is not RectTransform rt)
            {
                continue;
            }

            var r = rt.WorldRect;
            float cx = r.x + (r.width / 2) - (Screen.width / 2);
            float cy = r.y + (r.height / 2) - (Screen.height / 2);
            if (Math.Abs(p.X - cx) <= halfW && Math.Abs(p.Y - cy) <= halfH)
            {
                return item;
            }
        }

        return null;
    }

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData eventData)
    {
        pressOnBench = IsPointUI();
        if (pressOnBench)
        {
            RolePanel_Down();
        }
        else
        {
            TopRawImageDown();
        }
    }

    /// <inheritdoc/>
    public void OnPointerUp(PointerEventData eventData)
    {
        if (pressOnBench)
        {
            RolePanel_Up();
        }
        else
        {
            TopRawImageUp();
        }
    }

    /// <summary>Finger down on the battlefield: pick up the soldier under it.</summary>
    public void TopRawImageDown()
    {
        if (isTouchRole || !GameController.HasInstance)
        {
            return;
        }

        isTouchRole = true;
        GameController.Instance.TouchUITop();
    }

    /// <summary>Finger up on the battlefield.</summary>
    public void TopRawImageUp() => ReleaseTouch();

    /// <summary>Finger down on the bench: pick up the soldier of the place under it.</summary>
    public void RolePanel_Down()
    {
        if (!GameController.HasInstance)
        {
            return;
        }

        var game = GameController.Instance;
        if (isTouchRole || game.isAutoMaking)
        {
            return;
        }

        isTouchRole = true;
        var item = PointItemRole();
        if (item?.roleInfo == null)
        {
            return;
        }

        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        game.id_touchRole = item.id;
        game.InitTouchRole();
        item.BeTouch(true);
    }

    /// <summary>Finger up on the bench.</summary>
    public void RolePanel_Up() => ReleaseTouch();

    /// <summary>A drag across the battlefield turns the camera against the finger.</summary>
    public void MoveJoyMap(Vector2 diss)
    {
        if (MainCameraController.HasInstance)
        {
            MainCameraController.Instance.CameraRotation(-diss.X, -diss.Y);
        }
    }

    /// <summary>Buys a soldier of the class on sale.</summary>
    public void ClickBuy()
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        if (GameController.HasInstance)
        {
            GameController.Instance.BuyRole();
        }
    }

    /// <summary>Offers the automatic-merge video, once unlocked.</summary>
    public void ClickAutoMakeUp()
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        if (!UnlockModule.Instance.IsLock(1, true))
        {
            ShowAdOffer(AdType.AutoMakeUp);
        }
    }

    /// <summary>Offers the double-attack video, once unlocked.</summary>
    public void ClickDoubleAtt()
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        if (!UnlockModule.Instance.IsLock(2, true))
        {
            ShowAdOffer(AdType.DoubleAtt);
        }
    }

    /// <summary>The mission button, once unlocked.</summary>
    public void ClickMission()
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        if (!UnlockModule.Instance.IsLock(6, true))
        {
            PoolModule.Instance.ShowUI<UI_Mission>("UI_Mission")?.Init();
        }
    }

    /// <summary>The settings button.</summary>
    public void ClickSetting()
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        PoolModule.Instance.ShowUI<UI_Setting>("UI_Setting");
    }

    /// <summary>The lock cover of the mage page: says what opens it.</summary>
    public void ClickLockMega()
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        UnlockModule.Instance.IsLock(3, true);
    }

    /// <summary>A finished video pays its reward.</summary>
    public void OnAd_VideoAd_FinishClose(AdType adType)
    {
        Log.Info("播放完成！");
        if (AdLimitSQL.HasInstance && AdLimitInfo.HasLimit(adType))
        {
            // counted when paid: a video watched to the end always pays, the offer refuses the next one
            AdLimitSQL.Instance.info.Use(adType);
            AdLimitSQL.Instance.SetChangeInfo();
        }

        switch (adType)
        {
            case AdType.BugGold:
                var user = GameModule.Instance.userInfo;

                // twenty times a price near the limit would wrap negative and take gold away
                long amount = (long)Math.Max(user.buyArcherGold, user.buyMageGold) * 20;
                ItemModule.Instance.RewardMyItem(1, (int)Math.Clamp(amount, 0, int.MaxValue), true);
                break;
            case AdType.DoubleAtt when GameController.HasInstance:
                GameController.Instance.ChangeDoubleAtt(true, 1200);
                TipsModule.Instance.AddTips("开启双倍攻击");
                break;
            case AdType.AutoMakeUp when GameController.HasInstance:
                GameController.Instance.ChangeAutoMakeUp(true, 1200);
                TipsModule.Instance.AddTips("开启自动合成");
                break;
        }

        EventCenter.BroadCast(EventListenerType.CloseAllUI);
    }

    /// <summary>Each lock cover shows while its feature is locked.</summary>
    public void OnUnlock_Change()
    {
        var unlock = UnlockModule.Instance;
        nodeUnlockMission?.SetActive(unlock.IsLock(6, false));
        nodeUnlockMega?.SetActive(unlock.IsLock(3, false));
        nodeUnlockAutoMakeUp?.SetActive(unlock.IsLock(1, false));
        nodeUnlockDoubleAtt?.SetActive(unlock.IsLock(2, false));
        OnMission_ChangeState();
    }

    /// <summary>The mission red point shows while a finished mission waits and missions are open.</summary>
    public void OnMission_ChangeState()
    {
        nodeRedPointMission?.SetActive(MissionModule.Instance.HaveRewardMission() && !UnlockModule.Instance.IsLock(6, false));
    }

    // a world point where the battle picture shows it, in the panel's own space
    private Vector3 PanelPosOfWorld(Vector3 worldPos)
    {
        var p = MainCameraController.HasInstance ? MainCameraController.Instance.WorldToScreenPoint(worldPos) : Vector3.Zero;
        var centre = tranTopRaw != null ? PanelPos(tranTopRaw) : Vector3.Zero;
        return new Vector3(p.X + centre.X, p.Y + centre.Y, 0);
    }

    private static Vector2 PointerPos() => Common.InputPointToSceenPoint(new Vector2(Input.mousePosition.X, Input.mousePosition.Y));

    // a place's centre in the panel's own space (the panel covers the screen, centred)
    private Vector3 PanelPos(Transform t)
    {
        if (t is RectTransform rt)
        {
            var r = rt.WorldRect;
            return new Vector3(r.x + (r.width / 2) - (Screen.width / 2), r.y + (r.height / 2) - (Screen.height / 2), 0);
        }

        return t.localPosition;
    }

    private void ShowAdOffer(AdType adType)
    {
        var offer = PoolModule.Instance.ShowUI<UI_AdClickTips>("UI_AdClickTips");
        if (offer == null)
        {
            PoolModule.Instance.ShowUITips(SoonTips);
            return;
        }

        offer.Init(adType);
    }

    private void ReleaseTouch()
    {
        isTouchRole = false;
        if (GameController.HasInstance)
        {
            GameController.Instance.MakeUpMove();
        }
    }

    private void ConnectPicture()
    {
        // the battle camera draws into the built-in battle picture; the panel shows it
        if (tex == null)
        {
            tex = Common.LoadTexture(Common.RenderTextureMain);
            var cam = GameObject.Find("MainCamera")?.GetComponent<Camera>();
            if (cam != null && tex is RenderTexture rt)
            {
                cam.targetTexture = rt;
            }
        }

        if (rawImage != null && tex != null)
        {
            rawImage.texture = tex;
        }
    }
}
