/*
 * Fills a pooled card from one mission record and its table row, and passes a claim click on to
 * MissionModule. Init can run again on the same card: it rewrites the labels, bar and state marks,
 * then hands the old reward icons back before taking new ones. The record's state number decides
 * both what shows and whether a click claims. Hide returns the icons first and the card after
 * them.
 */
using System.Globalization;
using MergeDefense.assets;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.progress;

namespace MergeDefense.ui;

/// <summary>One daily mission: name, goal, progress, reward icons and the claim button or the taken mark.</summary>
public class Item_Mission : Behaviour
{
    /// <summary>Space between two reward icons.</summary>
    public const float IconGap = 12f;

    public Text? textName;
    public Text? textDes;
    public Text? textNum;
    public Slider? slider;
    public GameObject? goButtonReward;
    public GameObject? goRewarded;
    public Transform? tranReward;

    /// <summary>The mission shown.</summary>
    public MissionInfo? info;

    /// <summary>The reward icons.</summary>
    public List<Item_Item> listItemReward = new();

    /// <inheritdoc/>
    protected override void Awake() => FindWidgets();

    /// <summary>Shows <paramref name="missionInfo"/>.</summary>
    public void Init(MissionInfo missionInfo)
    {
        FindWidgets();
        info = missionInfo;
        var json = missionInfo.json;
        int target = json?.num_finish ?? 0;
        if (textName != null)
        {
            textName.text = json?.name ?? string.Empty;
        }

        if (textDes != null)
        {
            textDes.text = FormatDes(json?.des, target);
        }

        if (textNum != null)
        {
            textNum.text = string.Format(CultureInfo.InvariantCulture, "({0}/{1})", CommonClient.GetNumString(missionInfo.num), CommonClient.GetNumString(target));
        }

        if (slider != null)
        {
            slider.minValue = 0;
            slider.maxValue = Math.Max(0, target);
            // Math.Clamp throws if its upper bound is below its lower one, so a negative target is
            // raised to 0 first. With a target of 10, a count of 12 fills the bar at 10, while the
            // label above gets the unclamped 12.
            slider.value = Math.Clamp(missionInfo.num, 0, Math.Max(0, target));
        }

        // State 2 offers the claim and 3 shows the taken mark; any other value hides both.
        goButtonReward?.SetActive(missionInfo.state == 2);
        goRewarded?.SetActive(missionInfo.state == 3);

        // Without this, a second Init would append its icons to those of the previous mission.
        HideRewards();
        foreach (var s in Common.StringToListString(json?.listReward ?? string.Empty, '|'))
        {
            var icon = PoolModule.Instance.ShowUI<Item_Item>("Item_Item", tranReward ?? transform);
            if (icon == null)
            {
                continue;
            }

            icon.Init(s);
            listItemReward.Add(icon);
        }

        RowIcons();
    }

    /// <summary>A table text with a broken placeholder shows as it stands instead of failing the card.</summary>
    public static string FormatDes(string? des, int target)
    {
        if (string.IsNullOrEmpty(des))
        {
            return string.Empty;
        }

        try
        {
            // The target fills {0}: "Win {0}" with 10 gives "Win 10". A {1} throws, as there is
            // one argument, and the raw text is returned.
            return string.Format(CultureInfo.InvariantCulture, des, target);
        }
        catch (FormatException)
        {
            return des;
        }
    }

    /// <summary>The claim button.</summary>
    public void ClickReward()
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        // State is read at click time, so once the record has left 2 a click just plays the sound.
        if (info != null && info.state == 2)
        {
            MissionModule.Instance.RewardMission(info);
        }
    }

    /// <summary>Drops the reward icons and gives the card back to the pool.</summary>
    public void Hide()
    {
        HideRewards();
        PoolModule.Instance.putPoolObj(gameObject, PoolType.GameUI);
    }

    private void HideRewards()
    {
        // Runs from the end so that RemoveAt shifts no entry still to be visited.
        for (int i = listItemReward.Count - 1; i >= 0; i--)
        {
            listItemReward[i].Hide();
            listItemReward.RemoveAt(i);
        }
    }

    private void RowIcons() => UI_Mission.Line(tranReward as RectTransform, listItemReward.Select(i => i.transform), IconGap, true);

    /// <summary>
    /// Init calls this too, so it works before Awake has run; references already set are kept.
    /// </summary>
    private void FindWidgets()
    {
        textName ??= transform.Find("TextName")?.GetComponent<Text>();
        textDes ??= transform.Find("TextDes")?.GetComponent<Text>();
        textNum ??= transform.Find("TextNum")?.GetComponent<Text>();
        slider ??= transform.Find("Slider")?.GetComponent<Slider>();
        goButtonReward ??= transform.Find("ButtonReward")?.gameObject;
        goRewarded ??= transform.Find("ImageRewarded")?.gameObject;
        tranReward ??= transform.Find("ScrollViewReward/Viewport/Content");
    }
}
