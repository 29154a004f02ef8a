using System.Globalization;
using MergeDefense.assets;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.progress;

namespace MergeDefense.ui;

/// <summary>One soldier class on the advancement screen: picture, name, attack bonus, description and the two upgrades.</summary>
public class Item_Advanced : Behaviour
{
    /// <summary>Grades at or above this have nothing left to buy.</summary>
    public const int MaxGradeLevel = 3;

    public Transform? nodeRole;
    public Text? textName;
    public Text? textAtt;
    public Text? textInfo;
    public Text? textAttUpMoney;
    public GameObject? goGradeUp;

    /// <summary>Owned and needed count of the grade-up item that is not gold.</summary>
    public Text? textGradeUpMoney1;

    /// <summary>Owned and needed gold of the grade-up price.</summary>
    public Text? textGradeUpMoney2;

    public SoldierInfo? soldierInfo;
    public Item_ItemAdv? itemRole;

    private float infoMinHeight = -1;

    /// <inheritdoc/>
    protected override void Awake() => FindWidgets();

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        EventCenter.AddListener<int>(EventListenerType.ChangeSoldier, OnChangeSoldier);
        EventCenter.AddListener<int>(EventListenerType.Item_ChangeItem, OnItem_ChangeItem);

        // the card hears no item changes while its screen is hidden: the gold won in the battle shows on opening
        if (soldierInfo != null)
        {
            Init(soldierInfo);
        }
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        EventCenter.RemoveListener<int>(EventListenerType.ChangeSoldier, OnChangeSoldier);
        EventCenter.RemoveListener<int>(EventListenerType.Item_ChangeItem, OnItem_ChangeItem);
    }

    /// <summary>Fills or refreshes the card for <paramref name="soldierInfo"/>.</summary>
    public void Init(SoldierInfo soldierInfo)
    {
        FindWidgets();
        this.soldierInfo = soldierInfo;
        itemRole ??= PoolModule.Instance.ShowUI<Item_ItemAdv>("Item_ItemAdv", nodeRole ?? transform);
        itemRole?.Init(soldierInfo);

        var ci = CultureInfo.InvariantCulture;
        SetText(textName, soldierInfo.jsonRole?.name ?? string.Empty);
        SetText(textAtt, AttBeforeAfter(soldierInfo));
        SetText(textInfo, (soldierInfo.jsonRole?.des ?? string.Empty).Replace("\\n", "\n", StringComparison.Ordinal));
        FitInfo();

        int attUp = OwnedCount((int)MoneyId.attUp);
        SetPrice(textAttUpMoney, attUp, soldierInfo.addAttMoney);

        bool canGradeUp = soldierInfo.gradeLevel < MaxGradeLevel;
        goGradeUp?.SetActive(canGradeUp);
        if (!canGradeUp)
        {
            return;
        }

        foreach (string piece in Common.StringToListString(soldierInfo.jsonRole?.gradeUpUseItem ?? string.Empty, '|'))
        {
            var pair = Common.StringToListString(piece, '_');
            if (pair.Count < 2
                || !int.TryParse(pair[0], NumberStyles.Integer, ci, out int itemId)
                || !int.TryParse(pair[1], NumberStyles.Integer, ci, out int need))
            {
                continue;
            }

            SetPrice(itemId == (int)MoneyId.gold ? textGradeUpMoney2 : textGradeUpMoney1, OwnedCount(itemId), need);
        }
    }

    /// <summary>The attack bonus now and after the next attack-up ("8%→16%"), or only now at the limit.</summary>
    public static string AttBeforeAfter(SoldierInfo c)
    {
        string now = SoldierStats.AttUpPercent(c.addAttPre);
        if (c.json == null || c.addAttPreLevel >= SoldierInfo.AttUpLimit)
        {
            return now;
        }

        return now + "→" + SoldierStats.AttUpPercent(c.addAttPre + c.json.add_attPre);
    }

    /// <summary>A change of this card's class refreshes it.</summary>
    public void OnChangeSoldier(int id)
    {
        if (soldierInfo != null && id == soldierInfo.id)
        {
            Init(soldierInfo);
        }
    }

    /// <summary>Any item change may touch a price: the card refreshes.</summary>
    public void OnItem_ChangeItem(int id)
    {
        if (soldierInfo != null)
        {
            Init(soldierInfo);
        }
    }

    /// <summary>The attack-up button: the soldier module checks the price and spends it.</summary>
    public void ClickAttUp()
    {
        PlayClick();
        if (soldierInfo != null)
        {
            SoldierModule.Instance.LevelUpAddAttByGold(soldierInfo.id);
        }
    }

    /// <summary>The grade-up button: asks first, then the soldier module checks and spends.</summary>
    public void ClickGradeUp()
    {
        PlayClick();
        var info = soldierInfo;
        if (info == null)
        {
            return;
        }

        PoolModule.Instance.ShowUIConfirm("是否确认进阶", () => SoldierModule.Instance.GradeUpByGold(info.id));
    }

    /// <summary>
    /// The price's colour: white when the player holds enough, a light red when not. The prices sit on green and
    /// yellow buttons, where a green text would not read.
    /// </summary>
    public static Color PriceColor(bool enough) => enough ? Color.white : ShortColor;

    private static readonly Color ShortColor = new(1f, 0.62f, 0.56f, 1f);

    private static int OwnedCount(int itemId) => ItemModule.HasInstance ? ItemModule.Instance.GetMyItemInfoById(itemId).num : 0;

    private static void SetPrice(Text? label, int owned, int need)
    {
        if (label == null)
        {
            return;
        }

        label.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", CommonClient.GetNumString(owned), CommonClient.GetNumString(need));
        label.color = PriceColor(owned >= need);
    }

    private static void SetText(Text? label, string text)
    {
        if (label != null)
        {
            label.text = text;
        }
    }

    private static void PlayClick()
    {
        if (AudioModule.HasInstance)
        {
            AudioModule.Instance.PlaySound(SoundType.Button_Click);
        }
    }

    // the description's box scrolls: its content grows to the wrapped text, never below the box it starts as
    private void FitInfo()
    {
        if (textInfo?.transform is not RectTransform textRt || textRt.Parent is not RectTransform content)
        {
            return;
        }

        if (infoMinHeight < 0)
        {
            infoMinHeight = content.sizeDelta.Y;
        }

        float text = MathF.Ceiling(textInfo.preferredHeight);
        float h = MathF.Max(infoMinHeight, text);
        textRt.sizeDelta = new System.Numerics.Vector2(textRt.sizeDelta.X, h);
        content.sizeDelta = new System.Numerics.Vector2(content.sizeDelta.X, h);

        // a refresh starts at the top; a text the box holds whole takes no drags or wheel, so it never sits half-scrolled
        content.anchoredPosition = new System.Numerics.Vector2(content.anchoredPosition.X, 0);
        var scroll = content.Parent?.Parent?.GetComponent<ScrollRect>();
        if (scroll != null)
        {
            scroll.StopMovement();
            float box = (content.Parent as RectTransform)?.rect.height ?? infoMinHeight;
            scroll.enabled = text > box + 0.5f;
        }
    }

    private void FindWidgets()
    {
        nodeRole ??= transform.Find("NodeRole");
        textName ??= Label("TextName");
        textAtt ??= Label("TextAtt");
        textInfo ??= Label("NodeInfo/ScrollView/Viewport/Content/Text");
        textAttUpMoney ??= Label("TextAttUpMoney");
        goGradeUp ??= transform.Find("NodeGradeUp")?.gameObject;
        textGradeUpMoney1 ??= Label("NodeGradeUp/TextGradeUpMoney1");
        textGradeUpMoney2 ??= Label("NodeGradeUp/TextGradeUpMoney2");
    }

    private Text? Label(string path) => transform.Find(path)?.GetComponent<Text>();
}
