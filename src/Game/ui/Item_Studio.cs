using System.Globalization;
using MergeDefense.assets;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.progress;

namespace MergeDefense.ui;

/// <summary>One studio bonus: icon, name, level, the bonus now and at the next level, and the level-up button.</summary>
public class Item_Studio : Behaviour
{
    public Text? textName;
    public Image? imgIcon;
    public Text? textLevel;
    public Text? textCurDec;
    public Text? textNextDec;
    public GameObject? nodeButton;
    public Text? textGold;

    /// <summary>The current bonus before the first level.</summary>
    public const string NoBonusText = "暂无加成";

    /// <summary>The next bonus once the last level is reached.</summary>
    public const string MaxLevelText = "已达最高等级";

    /// <summary>The studio record shown; none before Init or for an unknown id.</summary>
    public StudioInfo? info;

    /// <inheritdoc/>
    protected override void Awake() => FindWidgets();

    /// <summary>Points the card at studio <paramref name="id"/>.</summary>
    public void Init(int id)
    {
        FindWidgets();
        info = StudioModule.Instance.GetStudioInfoById(id);
        if (imgIcon != null)
        {
            string icon = info?.json?.iconName ?? string.Empty;
            imgIcon.sprite = icon.Length > 0 ? PoolModule.Instance.GetPoolSprite(icon) : null;
        }

        UpdateText();
    }

    /// <summary>Writes the name, level, both bonuses and the price from the record and its table row.</summary>
    public void UpdateText()
    {
        FindWidgets();
        if (info == null)
        {
            nodeButton?.SetActive(false);
            return;
        }

        var row = JsonModule.Instance.GetStudioInfoJsonItemById(info.id);
        if (row == null)
        {
            nodeButton?.SetActive(false);
            return;
        }

        int level = info.level;
        SetText(textName, row.name);
        SetText(textLevel, string.Format(CultureInfo.InvariantCulture, "Lv {0}", level));
        bool canLevelUp = row.maxLevel == -1 || level < row.maxLevel;
        SetText(textCurDec, level > 0 ? Dec(row.dec, row.lv1_num + (row.num_coe * (level - 1))) : NoBonusText);
        SetText(textNextDec, canLevelUp ? Dec(row.dec, row.lv1_num + (row.num_coe * level)) : MaxLevelText);

        nodeButton?.SetActive(canLevelUp);
        if (canLevelUp)
        {
            SetText(textGold, CommonClient.GetNumString(info.GetLevelUpMoney()));
        }
    }

    /// <summary>The level-up button: the studio module checks and spends the gold.</summary>
    public void ClickButton()
    {
        if (AudioModule.HasInstance)
        {
            AudioModule.Instance.PlaySound(SoundType.Button_Click);
        }

        if (info != null)
        {
            StudioModule.Instance.LevelUpByGold(info.id);
        }
    }

    /// <summary>The row's text with the bonus in its place; a text that is no valid format shows as it stands.</summary>
    public static string Dec(string dec, float value)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, dec, value.ToString("G7", CultureInfo.InvariantCulture));
        }
        catch (FormatException)
        {
            // a broken table text must not take the screen down
            return dec;
        }
    }

    private static void SetText(Text? label, string text)
    {
        if (label != null)
        {
            label.text = text;
        }
    }

    private void FindWidgets()
    {
        textName ??= Label("TextName");
        imgIcon ??= transform.Find("Item_Item/ImageIcon")?.GetComponent<Image>();
        textLevel ??= Label("TextLevel");
        textCurDec ??= Label("TextCurDec");
        textNextDec ??= Label("TextNextDec");
        nodeButton ??= transform.Find("NodeButton")?.gameObject;
        textGold ??= Label("NodeButton/TextGold");
    }

    private Text? Label(string path) => transform.Find(path)?.GetComponent<Text>();
}
