using System.Numerics;
using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>The tutorial screen: darkens all but the control to use, shows the step's text and the animated hand.</summary>
public class UI_Guide : Behaviour
{
    /// <summary>Distance of the text above the target's centre.</summary>
    public const float TextOffset = 200f;

    public static UI_Guide? Instance { get; private set; }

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
        }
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
                UpdateMaskByUI(item1.transform);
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
                UpdateMaskByUI(first.transform);
                if (hand != null)
                {
                    hand.SetAniMoveTo(first.transform, TownPoint() - HolderPos());
                }

                break;
            case 4:
                TipsModule.Instance.AddTips("引导完成");
                Hide();
                break;
        }
    }

    /// <summary>Leaves exactly the rectangle of <paramref name="tranButton"/> uncovered.</summary>
    public void UpdateMaskByUI(Transform tranButton)
    {
        if (listMask.Count < 4)
        {
            return;
        }

        // worked out in this screen's own space, the same as attaching the panels to the target for a moment
        var centre = ScreenPos(tranButton);
        var size = tranButton is RectTransform trt ? trt.Size : Vector2.Zero;
        float w = size.X;
        float h = size.Y;
        Vector2 S(int i) => listMask[i] is RectTransform r ? r.Size : Vector2.Zero;
        var s0 = S(0);
        var s1 = S(1);
        var s2 = S(2);
        var s3 = S(3);
        var maskOrigin = tranNodeMask != null ? tranNodeMask.localPosition : Vector3.Zero;
        listMask[0].localPosition = centre + new Vector3((-w / 2) - (s0.X / 2), (-h / 2) + (s0.Y / 2), 0) - maskOrigin;
        listMask[1].localPosition = centre + new Vector3((-w / 2) + (s1.X / 2), (h / 2) + (s1.Y / 2), 0) - maskOrigin;
        listMask[2].localPosition = centre + new Vector3((w / 2) + (s2.X / 2), (h / 2) - (s2.Y / 2), 0) - maskOrigin;
        listMask[3].localPosition = centre + new Vector3((w / 2) - (s3.X / 2), (-h / 2) - (s3.Y / 2), 0) - maskOrigin;
        if (tranHand != null)
        {
            tranHand.localPosition = centre;
        }

        if (tranNodeText != null)
        {
            // kept whole on screen when the target sits near an edge
            float half = tranNodeText is RectTransform nrt ? nrt.Size.X / 2 : 0f;
            float room = Math.Max(0f, (Screen.width / 2f) - half);
            tranNodeText.localPosition = new Vector3(Math.Clamp(centre.X, -room, room), centre.Y + TextOffset, 0);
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
