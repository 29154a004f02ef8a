using System.Numerics;
using MergeDefense.assets;
using MergeDefense.battle;
using MergeDefense.battle.hud;
using MergeDefense.camera;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.progress;

namespace MergeDefense.ui;

/// <summary>The tutorial screen: darkens all but the control to use, shows the step's text and the animated hand.</summary>
public class UI_Guide : Behaviour
{
    /// <summary>Distance of the text above the target's centre.</summary>
    public const float TextOffset = 200f;

    public static UI_Guide? Instance
    {
        get => EngineContext.Current.Get<UI_Guide>();
        private set => EngineContext.Current.Set(value);
    }

    /// <summary>Child "NodeMask".</summary>
    public Transform? tranNodeMask;

    /// <summary>The four mask panels under "NodeMask", in order.</summary>
    public List<Transform> listMask = new();

    /// <summary>Child "NodeHand", the holder of the hand.</summary>
    public Transform? tranHand;

    /// <summary>Child "NodeText".</summary>
    public Transform? tranNodeText;

    /// <summary>Label "NodeText/Text".</summary>
    public Text? text;

    public GuideInfo? guideInfo;

    private Tool_GuideHand? hand;

    // the visible dark: a soft spotlight around the hole and four panels around it; the panels of "NodeMask" only
    // take the clicks, exactly around the hole
    private RectTransform? spot;
    private readonly List<RectTransform> shade = new();

    /// <summary>The glow over the town step 3 leads to, active on that step only.</summary>
    public RectTransform? townMark;

    /// <summary>Width of the spotlight's soft edge around the hole.</summary>
    public const float SpotEdge = 64f;

    /// <summary>Gap kept between the step's text panel and the screen's sides.</summary>
    public const float TextMargin = 30f;

    /// <inheritdoc/>
    protected override void Awake()
    {
        Instance = this;
        FindWidgets();

        // each panel as large as the screen, so four of them around any target cover the rest
        foreach (var m in listMask)
        {
            if (m is RectTransform rt)
            {
                rt.anchorMin = new Vector2(0.5f, 0.5f);
                rt.anchorMax = new Vector2(0.5f, 0.5f);
                rt.sizeDelta = new Vector2(Screen.width, Screen.height);
            }

            var img = m.GetComponent<Image>();
            if (img != null)
            {
                img.color = Color.clear;
            }
        }

        BuildShade();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (townMark != null && townMark.gameObject.activeSelf)
        {
            // a slow breath, on the real clock so a pause does not freeze it half-way
            float k = 1f + (0.08f * MathF.Sin(Time.unscaledTime * 4f));
            townMark.localScale = new Vector3(k, k, 1);
        }
    }

    private void BuildShade()
    {
        if (spot != null)
        {
            return;
        }

        var maskColour = Color.TryParseHtml("#000000b3", out var c) ? c : new Color(0, 0, 0, 0.7f);
        var root = UiBuild.Fill(transform, "NodeShade");
        root.SetAsFirstSibling();
        for (int i = 0; i < 4; i++)
        {
            var panel = UiBuild.Node(root, "Shade" + i, new Vector2(Screen.width, Screen.height), Vector2.Zero);
            UiBuild.Picture(panel, null, maskColour);
            shade.Add(panel);
        }

        spot = UiBuild.Node(root, "Spot", Vector2.Zero, Vector2.Zero);
        UiBuild.Picture(spot, "guide_spot", Color.white);

        townMark = UiBuild.Node(root, "TownMark", new Vector2(220, 220), Vector2.Zero);
        UiBuild.Picture(townMark, "circle", new Color(1f, 0.95f, 0.7f, 0.35f));
        UiBuild.Picture(UiBuild.Node(townMark, "Ring", new Vector2(170, 170), Vector2.Zero), "ring", UiBuild.Hex("#ffd84a"));
        UiBuild.Picture(UiBuild.Node(townMark, "Core", new Vector2(110, 110), Vector2.Zero), "circle", new Color(1f, 1f, 0.9f, 0.3f));
        townMark.gameObject.SetActive(false);
    }

    // four panels as large as the screen around a rectangle of size w x h centred at c
    private static void Surround(IReadOnlyList<Transform> panels, Vector3 c, float w, float h, Vector3 origin)
    {
        Vector2 S(int i) => panels[i] is RectTransform r ? r.Size : Vector2.Zero;
        var s0 = S(0);
        var s1 = S(1);
        var s2 = S(2);
        var s3 = S(3);
        panels[0].localPosition = c + new Vector3((-w / 2) - (s0.X / 2), (-h / 2) + (s0.Y / 2), 0) - origin;
        panels[1].localPosition = c + new Vector3((-w / 2) + (s1.X / 2), (h / 2) + (s1.Y / 2), 0) - origin;
        panels[2].localPosition = c + new Vector3((w / 2) + (s2.X / 2), (h / 2) - (s2.Y / 2), 0) - origin;
        panels[3].localPosition = c + new Vector3((w / 2) - (s3.X / 2), (-h / 2) - (s3.Y / 2), 0) - origin;
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        EventCenter.AddListener(EventListenerType.Guide_AddRole, OnGuide_AddRole);
        EventCenter.AddListener(EventListenerType.Guide_MoveRole, OnGuide_MoveRole);
        EventCenter.AddListener(EventListenerType.Guide_NextIndex, OnGuide_NextIndex);
        EventCenter.AddListener(EventListenerType.CloseAllUI, OnCloseAllUI);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        EventCenter.RemoveListener(EventListenerType.Guide_AddRole, OnGuide_AddRole);
        EventCenter.RemoveListener(EventListenerType.Guide_MoveRole, OnGuide_MoveRole);
        EventCenter.RemoveListener(EventListenerType.Guide_NextIndex, OnGuide_NextIndex);
        EventCenter.RemoveListener(EventListenerType.CloseAllUI, OnCloseAllUI);
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Takes the module's progress and shows the current step.</summary>
    public void Init()
    {
        FindWidgets();
        guideInfo = GuideModule.Instance.guideInfo;
        UpdateUI();
    }

    /// <summary>Points at the control of the current step.</summary>
    public void UpdateUI()
    {
        guideInfo = GuideModule.Instance.guideInfo;
        townMark?.gameObject.SetActive(false);
        var fight = UI_Fight.Instance;
        switch (guideInfo.guideIndex)
        {
            case 0:
            case 1:
                if (fight?.tranButtonBuy == null)
                {
                    Hide();
                    return;
                }

                SetText(guideInfo.guideIndex == 0 ? "点击购买士兵" : "再次点击购买士兵");
                UpdateMaskByUI(fight.tranButtonBuy);
                hand?.SetAniClick();
                break;
            case 2:
                var ids = RoleModule.Instance.GetTwoCanMakeUpListRoleId();
                var item1 = ids.Count >= 2 ? fight?.GetItemRoleById(ids[0]) : null;
                var item2 = ids.Count >= 2 ? fight?.GetItemRoleById(ids[1]) : null;
                if (item1 == null || item2 == null)
                {
                    Hide();
                    return;
                }

                SetText("拖动士兵合成");

                // either twin may be dragged onto the other, so the hole takes in both places
                UpdateMaskByUI(item1.transform, item2.transform);
                hand?.SetAniMoveTo(item1.transform, item2.transform);
                break;
            case 3:
                var first = fight?.GetFirstItemRole();
                if (first == null)
                {
                    Hide();
                    return;
                }

                SetText("拖动士兵前往战场");

                // the hand travels up to the battlefield, so the text goes below the soldier, out of its way
                UpdateMaskByUI(first.transform, true);
                var town = TownPoint();
                if (hand != null)
                {
                    hand.SetAniMoveTo(first.transform, town - HolderPos());
                }

                if (townMark != null)
                {
                    townMark.localPosition = town;
                    townMark.gameObject.SetActive(true);
                }

                break;
            case 4:
                TipsModule.Instance.AddTips("引导完成");
                Hide();
                break;
        }
    }

    /// <summary>Leaves exactly the rectangle of <paramref name="tranButton"/> uncovered.</summary>
    public void UpdateMaskByUI(Transform tranButton) => UpdateMaskByUI(tranButton, false);

    /// <summary>Leaves the rectangle of <paramref name="tranButton"/> uncovered, its text above it or below it.</summary>
    public void UpdateMaskByUI(Transform tranButton, bool textBelow)
    {
        var centre = ScreenPos(tranButton);
        var size = tranButton is RectTransform trt ? trt.Size : Vector2.Zero;
        UpdateMask(centre, size, centre, textBelow);
    }

    /// <summary>Leaves the smallest rectangle holding both targets uncovered; the hand stands on the first.</summary>
    public void UpdateMaskByUI(Transform tran1, Transform tran2)
    {
        var c1 = ScreenPos(tran1);
        var c2 = ScreenPos(tran2);
        var s1 = tran1 is RectTransform r1 ? r1.Size : Vector2.Zero;
        var s2 = tran2 is RectTransform r2 ? r2.Size : Vector2.Zero;
        float left = Math.Min(c1.X - (s1.X / 2), c2.X - (s2.X / 2));
        float right = Math.Max(c1.X + (s1.X / 2), c2.X + (s2.X / 2));
        float bottom = Math.Min(c1.Y - (s1.Y / 2), c2.Y - (s2.Y / 2));
        float top = Math.Max(c1.Y + (s1.Y / 2), c2.Y + (s2.Y / 2));
        var centre = new Vector3((left + right) / 2, (bottom + top) / 2, 0);
        UpdateMask(centre, new Vector2(right - left, top - bottom), c1, false);
    }

    private void UpdateMask(Vector3 centre, Vector2 size, Vector3 handAt, bool textBelow)
    {
        if (listMask.Count < 4)
        {
            return;
        }

        // worked out in this screen's own space, the same as attaching the panels to the target for a moment
        float w = size.X;
        float h = size.Y;
        var maskOrigin = tranNodeMask != null ? tranNodeMask.localPosition : Vector3.Zero;
        Surround(listMask, centre, w, h, maskOrigin);
        if (spot != null)
        {
            float sw = w + (2 * SpotEdge);
            float sh = h + (2 * SpotEdge);
            spot.sizeDelta = new Vector2(sw, sh);
            spot.localPosition = centre;
            Surround(shade.Cast<Transform>().ToList(), centre, sw, sh, Vector3.Zero);
        }

        if (tranHand != null)
        {
            tranHand.localPosition = handAt;
        }

        if (tranNodeText != null)
        {
            // kept whole on screen when the target sits near an edge
            float half = tranNodeText is RectTransform nrt ? nrt.Size.X / 2 : 0f;
            float room = Math.Max(0f, (Screen.width / 2f) - half - TextMargin);
            float dy = textBelow ? -TextOffset : TextOffset;
            tranNodeText.localPosition = new Vector3(Math.Clamp(centre.X, -room, room), centre.Y + dy, 0);
        }
    }

    /// <summary>The skip control: completes the guide; the screen hides through the step event.</summary>
    public void ClickClose()
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Close);
        GuideModule.Instance.SetSuccess();
    }

    /// <summary>Stops the animations and goes back to the pool.</summary>
    public void Hide()
    {
        CancelInvoke();
        hand?.ResetHand();
        if (gameObject.activeSelf)
        {
            PoolModule.Instance.putPoolObj(gameObject, PoolType.GameUI);
        }
    }

    /// <summary>A soldier was bought.</summary>
    public void OnGuide_AddRole()
    {
        int i = GuideModule.Instance.guideInfo.guideIndex;
        if (i == 0 || i == 1)
        {
            GuideModule.Instance.NextIndex();
        }
    }

    /// <summary>A soldier was dropped somewhere, even where the drop was refused.</summary>
    public void OnGuide_MoveRole()
    {
        int i = GuideModule.Instance.guideInfo.guideIndex;
        if (i == 2 || i == 3)
        {
            GuideModule.Instance.NextIndex();
        }
    }

    /// <summary>The step changed.</summary>
    public void OnGuide_NextIndex()
    {
        if (GuideModule.Instance.guideInfo.isGuideSuccess == 1)
        {
            Hide();
        }
        else
        {
            UpdateUI();
        }
    }

    /// <summary>Every screen closes.</summary>
    public void OnCloseAllUI() => Hide();

    private void SetText(string s)
    {
        if (text != null)
        {
            text.text = s;
        }
    }

    private Vector3 HolderPos() => tranHand != null ? tranHand.localPosition : Vector3.Zero;

    // a canvas rectangle's centre in this screen's space (the screen covers the canvas, centred)
    private Vector3 ScreenPos(Transform t) => Tool_GuideHand.CentreOf(t) - Tool_GuideHand.CentreOf(transform);

    // where the battle picture shows the town the guide leads to, in this screen's space
    private Vector3 TownPoint()
    {
        var town = GameController.HasInstance ? GameController.Instance.GetMiddleCanTown() : null;
        if (town == null || !MainCameraController.HasInstance)
        {
            return HolderPos();
        }

        var p = MainCameraController.Instance.WorldToScreenPoint(town.transform.position);
        var raw = UI_Fight.Instance?.tranTopRaw;
        var shift = raw != null ? ScreenPos(raw) : Vector3.Zero;
        return new Vector3(p.X + shift.X, p.Y + shift.Y, 0);
    }

    private void FindWidgets()
    {
        tranNodeMask ??= transform.Find("NodeMask");
        if (tranNodeMask != null && listMask.Count == 0)
        {
            for (int i = 0; i < tranNodeMask.childCount; i++)
            {
                listMask.Add(tranNodeMask.GetChild(i));
            }
        }

        tranHand ??= transform.Find("NodeHand");
        tranNodeText ??= transform.Find("NodeText");
        text ??= transform.Find("NodeText/Text")?.GetComponent<Text>();
        hand ??= tranHand?.GetComponentInChildren<Tool_GuideHand>(true);
    }
}
