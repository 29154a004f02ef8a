using System.Numerics;
using MergeDefense.assets;
using MergeDefense.camera;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.UI;
using MergeDefense.progress;
using MergeDefense.ui;

namespace MergeDefense.battle.hud;

/// <summary>
/// The fight panel: the battlefield picture at the top and the bench below it (18 places, the class pages, the
/// field count, the buy button, the two boosts and the mission button). Presses on the picture and on the bench
/// become the battle controller's drags.
/// </summary>
public partial class UI_Fight : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Size of the battle camera's picture.</summary>
    public const int ViewWidth = 1080;

    /// <summary>Size of the battle camera's picture.</summary>
    public const int ViewHeight = 1000;

    /// <summary>The one fight panel.</summary>
    public static UI_Fight? Instance
    {
        get => EngineContext.Current.Get<UI_Fight>();
        private set => EngineContext.Current.Set(value);
    }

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

    /// <summary>The bench places on show.</summary>
    public List<Item_Role> listItemRole = new();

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

    // a world point where the battle picture shows it, in the panel's own space
    private Vector3 PanelPosOfWorld(Vector3 worldPos)
    {
        var p = MainCameraController.HasInstance ? MainCameraController.Instance.WorldToScreenPoint(worldPos) : Vector3.Zero;
        var centre = tranTopRaw != null ? PanelPos(tranTopRaw) : Vector3.Zero;
        return new Vector3(p.X + centre.X, p.Y + centre.Y, 0);
    }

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
