using System.Globalization;
using System.Numerics;
using MergeDefense.assets;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.progress;

namespace MergeDefense.ui;

/// <summary>The advancement screen: one card per soldier class in a scrolling list, left of the fight panel.</summary>
public class UI_Advanced : Behaviour
{
    /// <summary>Space between two cards.</summary>
    public const float CardGap = 20f;

    /// <summary>The list's content (child "NodePanel/NodeArcher/ScrollView/Viewport/Content").</summary>
    public Transform? tranArcherContent;

    public List<Item_Advanced> listItem = new();

    /// <summary>The switch between the three archer advancements ("NodePanel/NodeSwitch").</summary>
    public PageMenu? pageSwitch;

    /// <summary>The chosen advancement's panel ("NodePanel/NodeInfo").</summary>
    public Transform? nodeInfo;

    /// <summary>Price and level-up, shown while the advancement can be bought ("NodeInfo/NodeUnlock").</summary>
    public GameObject? goUnlock;

    /// <summary>What the advancement still needs ("NodeInfo/NodeLock").</summary>
    public GameObject? goLock;

    /// <summary>The picture of the archer the advancement opens, taken once ("NodeInfo/NodeItem").</summary>
    public Item_ItemAdv? itemInfoRole;

    public Text? textInfoName;
    public Text? textInfoLv;
    public Text? textInfoDec;
    public Text? textInfoMoney;
    public Text? textInfoLock;

    /// <summary>The advancement on show: its id equals the attack type it opens.</summary>
    public int curAdvId = 1;

    /// <inheritdoc/>
    protected override void Awake() => FindWidgets();

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        EventCenter.AddListener<int>(EventListenerType.ChangeAdvanced, OnChangeAdvanced);
        EventCenter.AddListener(EventListenerType.ChangeArms, OnChangeArms);
        EventCenter.AddListener<int>(EventListenerType.Item_ChangeItem, OnItem_ChangeItem);
        UpdateInfoPanel();
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        EventCenter.RemoveListener<int>(EventListenerType.ChangeAdvanced, OnChangeAdvanced);
        EventCenter.RemoveListener(EventListenerType.ChangeArms, OnChangeArms);
        EventCenter.RemoveListener<int>(EventListenerType.Item_ChangeItem, OnItem_ChangeItem);
    }

    /// <summary>An advancement gained a level.</summary>
    public void OnChangeAdvanced(int id) => UpdateInfoPanel();

    /// <summary>A soldier changed its arms.</summary>
    public void OnChangeArms() => UpdateInfoPanel();

    /// <summary>Gold or materials changed: the price colour follows.</summary>
    public void OnItem_ChangeItem(int id) => UpdateInfoPanel();

    /// <summary>The switch chose another advancement.</summary>
    public void OnSwitchAdv()
    {
        curAdvId = (pageSwitch?.curPageIndex ?? 0) + 1;
        UpdateInfoPanel();
    }

    /// <summary>Buys one level of the advancement on show (the module checks the gold and says when it is short).</summary>
    public void ClickLevelUpAdv()
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        var info = AdvModule.Instance.GetAdvInfoById(curAdvId);
        if (info?.json == null || !AdvModule.Instance.IsUnlockAdv(info.json.id))
        {
            return;
        }

        AdvModule.Instance.LevelUpByGold(curAdvId);
    }

    /// <summary>Fills the panel of the advancement on show.</summary>
    public void UpdateInfoPanel()
    {
        FindWidgets();
        if (nodeInfo == null || !AdvModule.HasInstance)
        {
            return;
        }

        var ci = CultureInfo.InvariantCulture;
        var info = AdvModule.Instance.GetAdvInfoById(curAdvId);
        var attType = (AttType)curAdvId;
        var archer = UI_ChooseRole.ArcherOf(attType);
        if (itemInfoRole == null && nodeInfo.Find("NodeItem") is { } holder)
        {
            itemInfoRole = PoolModule.Instance.ShowUI<Item_ItemAdv>("Item_ItemAdv", holder);
            if (itemInfoRole != null)
            {
                itemInfoRole.transform.localPosition = Vector3.Zero;
            }
        }

        if (archer != null)
        {
            itemInfoRole?.Init(archer);
        }

        int level = Math.Max(0, info?.level ?? 0);
        SetText(textInfoName, info?.json?.name ?? string.Empty);
        SetText(textInfoLv, string.Format(ci, "{0}/{1}级", level, AdvModule.Instance.maxLevel));
        string type = Item_Archer.TypeName(attType);
        SetText(textInfoDec, level > 0
            ? string.Format(ci, "已开启{0}攻击：塔上的弓手可切换为{0}（右键点击弓手，或在士兵信息里切换）", type)
            : string.Format(ci, "升到1级即开启{0}攻击，塔上的弓手可切换为{0}", type));

        bool open = info?.json != null && AdvModule.Instance.IsUnlockAdv(info.json.id);
        goLock?.SetActive(!open);
        goUnlock?.SetActive(open);
        if (!open)
        {
            SetText(textInfoLock, LockText(info));
            return;
        }

        if (level >= AdvModule.Instance.maxLevel)
        {
            SetText(textInfoMoney, "已满级");
            goUnlock?.transform.Find("ButtonLevelUp")?.gameObject.SetActive(false);
            return;
        }

        goUnlock?.transform.Find("ButtonLevelUp")?.gameObject.SetActive(true);
        int price = info!.GetLevelUpMoney();
        int gold = ItemModule.Instance.GetMyItemInfoById((int)MoneyId.gold).num;
        SetText(textInfoMoney, string.Format(ci, "{0}金币", CommonClient.GetNumString(price)));
        if (textInfoMoney != null)
        {
            textInfoMoney.color = CommonClient.GetColor(gold >= price ? ColorType.Green : ColorType.While);
        }
    }

    // the first condition row still short of its last level names what to finish first
    private static string LockText(AdvInfo? info)
    {
        var row = info?.json;
        if (row == null)
        {
            return "暂未开放";
        }

        foreach (var c in Common.StringToListString(row.condition, '_'))
        {
            if (!int.TryParse(c, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) || id == 0)
            {
                continue;
            }

            var need = JsonModule.Instance.GetArcherAdvInfoJsonItemById(id);
            if (need != null)
            {
                return string.Format(CultureInfo.InvariantCulture, "需先将{0}升到{1}级", need.name, need.beginLevel + need.maxLevel);
            }
        }

        return "暂未开放";
    }

    private static void SetText(Text? t, string s)
    {
        if (t != null)
        {
            t.text = s;
        }
    }

    /// <summary>Places the screen one width left of the fight panel, makes a card per class and hides the screen.</summary>
    public void Init()
    {
        FindWidgets();
        transform.localPosition = new Vector3(-Screen.width, 0, 0);
        var parent = tranArcherContent ?? transform;
        var classes = SoldierModule.Instance.listSoldierInfo;
        for (int i = listItem.Count; i < classes.Count; i++)
        {
            var card = PoolModule.Instance.ShowUI<Item_Advanced>("Item_Advanced", parent);
            if (card == null)
            {
                break;
            }

            listItem.Add(card);
        }

        for (int i = 0; i < listItem.Count && i < classes.Count; i++)
        {
            listItem[i].Init(classes[i]);
        }

        StackCards(tranArcherContent as RectTransform, listItem.Select(x => x.transform as RectTransform).ToList(), CardGap);
        gameObject.SetActive(false);
    }

    /// <summary>Stacks cards down from the top of <paramref name="content"/> with <paramref name="gap"/> between them and fits its height.</summary>
    public static void StackCards(RectTransform? content, IReadOnlyList<RectTransform?> cards, float gap)
    {
        if (content == null || cards.Count == 0)
        {
            return;
        }

        float y = 0;
        float h = 0;
        foreach (var rt in cards)
        {
            if (rt == null)
            {
                continue;
            }

            h = rt.sizeDelta.Y;
            rt.anchorMin = new Vector2(0.5f, 1);
            rt.anchorMax = new Vector2(0.5f, 1);
            rt.pivot = new Vector2(0.5f, 1);
            rt.anchoredPosition = new Vector2(0, -y);
            y += h + gap;
        }

        content.sizeDelta = new Vector2(content.sizeDelta.X, MathF.Max(0, y - gap));
    }

    private void FindWidgets()
    {
        tranArcherContent ??= transform.Find("NodePanel/NodeArcher/ScrollView/Viewport/Content");
        nodeInfo ??= transform.Find("NodePanel/NodeInfo");
        if (pageSwitch == null && transform.Find("NodePanel/NodeSwitch")?.GetComponent<PageMenu>() is { } menu)
        {
            pageSwitch = menu;
            menu.actionChoose = OnSwitchAdv;
        }

        if (nodeInfo == null)
        {
            return;
        }

        goUnlock ??= nodeInfo.Find("NodeUnlock")?.gameObject;
        goLock ??= nodeInfo.Find("NodeLock")?.gameObject;
        textInfoName ??= nodeInfo.Find("TextName")?.GetComponent<Text>();
        textInfoLv ??= nodeInfo.Find("TextLv")?.GetComponent<Text>();
        textInfoDec ??= nodeInfo.Find("TextDec")?.GetComponent<Text>();
        textInfoMoney ??= nodeInfo.Find("NodeUnlock/TextMoney")?.GetComponent<Text>();
        textInfoLock ??= nodeInfo.Find("NodeLock/Text")?.GetComponent<Text>();
    }
}
