using System.Numerics;
using MergeDefense.assets;
using MergeDefense.battle.hud;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Tweening;
using MergeDefense.Engine.UI;
using MergeDefense.progress;

namespace MergeDefense.ui;

/// <summary>The main screen: the top bar, the strip of the fight, advancement and studio screens, and the menu bar.</summary>
public class UI_Game : Behaviour
{
    /// <summary>How fast the strip slides, in pixels per second.</summary>
    public const float SlideSpeed = 3000f;

    /// <summary>Height of the selected menu button.</summary>
    public const float ButtonHeightOn = 140f;

    /// <summary>Height of the other menu buttons.</summary>
    public const float ButtonHeightOff = 120f;

    /// <summary>Unlock ids of the advancement and studio menus.</summary>
    public const int UnlockAdvanced = 4;
    public const int UnlockStudio = 5;

    /// <summary>The one main screen.</summary>
    public static UI_Game? Instance
    {
        get => EngineContext.Current.Get<UI_Game>();
        private set => EngineContext.Current.Set(value);
    }

    /// <summary>The menu shown.</summary>
    public MenuState curMenuState = MenuState.Fight;

    public Transform? nodeTop;

    /// <summary>The node that holds the three side-by-side screens.</summary>
    public Transform? nodeMiddle;

    public RectTransform? rectButtonAdv;
    public RectTransform? rectButtonFight;
    public RectTransform? rectButtonStudio;
    public GameObject? nodeUnlockAdv;
    public GameObject? nodeUnlockStudio;

    public Item_GameTop? item_top;

    /// <summary>The fight panel, made once.</summary>
    public UI_Fight? ui_fight;

    /// <summary>The advancement and studio screens, made once.</summary>
    public GameObject? ui_advanced;
    public GameObject? ui_studio;

    private Tween? slide;

    /// <inheritdoc/>
    protected override void Awake()
    {
        Instance ??= this;
        nodeTop = transform.Find("NodeTop");
        nodeMiddle = transform.Find("NodeMiddle");
        rectButtonAdv = transform.Find("NodeBottom/ButtonAdvanced") as RectTransform;
        rectButtonFight = transform.Find("NodeBottom/ButtonFight") as RectTransform;
        rectButtonStudio = transform.Find("NodeBottom/ButtonStudio") as RectTransform;
        nodeUnlockAdv = rectButtonAdv?.Find("NodeLock")?.gameObject;
        nodeUnlockStudio = rectButtonStudio?.Find("NodeLock")?.gameObject;
        if (nodeTop == null || nodeMiddle == null || rectButtonAdv == null || rectButtonFight == null || rectButtonStudio == null)
        {
            Log.Error("Error, UI_Game缺少节点");
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable() => EventCenter.AddListener(EventListenerType.Unlock_Change, OnUnlock_Change);

    /// <inheritdoc/>
    protected override void OnDisable() => EventCenter.RemoveListener(EventListenerType.Unlock_Change, OnUnlock_Change);

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Builds the screen once: top bar, fight panel, advancement and studio screens; starts on the fight menu.</summary>
    public void Init()
    {
        var pool = PoolModule.Instance;
        if (item_top == null)
        {
            item_top = pool.ShowUI<Item_GameTop>("Item_GameTop", nodeTop ?? transform);
            if (item_top?.transform is RectTransform rt)
            {
                // the pool centres what it hands out; the bar belongs at the top edge its anchors name
                rt.anchoredPosition = Vector2.Zero;
            }

            item_top?.Init();
        }

        if (ui_fight == null)
        {
            ui_fight = pool.ShowUI<UI_Fight>("UI_Fight", nodeMiddle ?? transform);
            ui_fight?.Init();

            // the fight panel is drawn first so the other places never hide it
            ui_fight?.transform.SetAsFirstSibling();
        }

        if (ui_advanced == null)
        {
            // places itself left of the fight panel and starts hidden
            var adv = pool.ShowUI<UI_Advanced>("UI_Advanced", nodeMiddle ?? transform);
            adv?.Init();
            ui_advanced = adv?.gameObject;
        }

        if (ui_studio == null)
        {
            var studio = pool.ShowUI<UI_Studio>("UI_Studio", nodeMiddle ?? transform);
            studio?.Init();
            ui_studio = studio?.gameObject;
        }

        SwitchMenu(MenuState.Fight);
        OnUnlock_Change();
    }

    /// <summary>Slides the strip to the screen of <paramref name="toState"/> at 3000 pixels per second.</summary>
    public void SwitchMenu(MenuState toState)
    {
        curMenuState = toState;
        UpdateMenuButton();
        if (nodeMiddle == null)
        {
            MoveMenuFinish();
            return;
        }

        float x = StripX(toState);
        var from = nodeMiddle.localPosition;
        if (from.X == x)
        {
            MoveMenuFinish();
            return;
        }

        if (toState == MenuState.Advanced)
        {
            ui_advanced?.SetActive(true);
        }
        else if (toState == MenuState.Studio)
        {
            ui_studio?.SetActive(true);
        }

        var to = new Vector3(x, 0, from.Z);
        float time = Vector2.Distance(new Vector2(x, 0), new Vector2(from.X, from.Y)) / SlideSpeed;

        // a new slide takes over the strip: the tweening library aborts the earlier one on the same property
        slide = this.TweenLocalMove(nodeMiddle, to, time).OnComplete(MoveMenuFinish);
    }

    /// <summary>True while the strip is sliding to another menu.</summary>
    public bool IsSliding => slide?.IsActive() == true;

    /// <summary>Where the strip stands for <paramref name="state"/>.</summary>
    public static float StripX(MenuState state) => state switch
    {
        MenuState.Advanced => Screen.width,
        MenuState.Studio => -Screen.width,
        _ => 0,
    };

    /// <summary>The selected menu's button stands taller than the other two.</summary>
    public void UpdateMenuButton()
    {
        SetButtonHeight(rectButtonFight, curMenuState == MenuState.Fight);
        SetButtonHeight(rectButtonAdv, curMenuState == MenuState.Advanced);
        SetButtonHeight(rectButtonStudio, curMenuState == MenuState.Studio);
    }

    /// <summary>The slide is over: only the screens of the menu stay active (the fight panel always does).</summary>
    public void MoveMenuFinish()
    {
        ui_advanced?.SetActive(curMenuState == MenuState.Advanced);
        ui_studio?.SetActive(curMenuState == MenuState.Studio);
        EventCenter.BroadCast(EventListenerType.SwitchMenu);
    }

    /// <summary>The fight menu button.</summary>
    public void ClickFight()
    {
        PlayClick();
        SwitchMenu(MenuState.Fight);
    }

    /// <summary>The advancement menu button: only once its feature is open.</summary>
    public void ClickAdvanced()
    {
        PlayClick();
        if (!IsLock(UnlockAdvanced, true))
        {
            SwitchMenu(MenuState.Advanced);
        }
    }

    /// <summary>The studio menu button: only once its feature is open.</summary>
    public void ClickStudio()
    {
        PlayClick();
        if (!IsLock(UnlockStudio, true))
        {
            SwitchMenu(MenuState.Studio);
        }
    }

    /// <summary>Shows each menu's lock mark while its feature is locked.</summary>
    public void OnUnlock_Change()
    {
        nodeUnlockAdv?.SetActive(IsLock(UnlockAdvanced, false));
        nodeUnlockStudio?.SetActive(IsLock(UnlockStudio, false));
    }

    private static bool IsLock(int id, bool showTips) => UnlockModule.HasInstance && UnlockModule.Instance.IsLock(id, showTips);

    private static void PlayClick()
    {
        if (AudioModule.HasInstance)
        {
            AudioModule.Instance.PlaySound(SoundType.Button_Click);
        }
    }

    private static void SetButtonHeight(RectTransform? rt, bool selected)
    {
        if (rt != null)
        {
            rt.sizeDelta = new Vector2(rt.sizeDelta.X, selected ? ButtonHeightOn : ButtonHeightOff);
        }
    }
}
