using MergeDefense.assets;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.progress;

namespace MergeDefense.ui;

/// <summary>The reward pop-up: one entry per rewarded item, each appearing a little after the one before.</summary>
public class UI_Reward : Behaviour, TipsModule.IRewardScreen
{
    /// <summary>Delay of the first entry.</summary>
    public const float FirstDelay = 0.2f;

    /// <summary>Each further entry waits this much longer.</summary>
    public const float StepDelay = 0.15f;

    /// <summary>The pop-up, while it is open.</summary>
    public static UI_Reward? Instance
    {
        get => EngineContext.Current.Get<UI_Reward>();
        set => EngineContext.Current.Set(value);
    }

    /// <summary>The entries' holder (child "ScrollView/Viewport/Content").</summary>
    public Transform? nodeRewards;

    /// <summary>The item entries shown.</summary>
    public List<string> listReward = new();

    /// <summary>The entry widgets.</summary>
    public List<Item_Reward> listItemReward = new();

    /// <inheritdoc/>
    protected override void Awake()
    {
        Instance = this;
        FindWidgets();
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        Instance = this;
        EventCenter.AddListener(EventListenerType.CloseAllUI, OnCloseAllUI);
    }

    /// <inheritdoc/>
    protected override void OnDisable() => EventCenter.RemoveListener(EventListenerType.CloseAllUI, OnCloseAllUI);

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Shows <paramref name="listStr"/>; a second reward while open replaces the entries.</summary>
    public void Init(List<string> listStr)
    {
        FindWidgets();
        HideItems();

        // keep a copy: the caller's list is not ours to hold
        listReward = new List<string>(listStr ?? new List<string>());
        float wait = FirstDelay;
        foreach (var s in listReward)
        {
            var entry = PoolModule.Instance.ShowUI<Item_Reward>("Item_Reward", nodeRewards ?? transform);
            if (entry == null)
            {
                continue;
            }

            entry.Init(s, wait);
            listItemReward.Add(entry);
            wait += StepDelay;
        }

        Item_Reward.Arrange(nodeRewards as RectTransform, listItemReward);
        FitPanel();
        if (listItemReward.Count > 0 && AudioModule.HasInstance)
        {
            AudioModule.Instance.PlaySound(SoundType.Coins);
        }
    }

    /// <summary>The close button.</summary>
    public void ClickClose()
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        Hide();
    }

    /// <summary>Every screen closes.</summary>
    public void OnCloseAllUI() => Hide();

    /// <summary>Drops the entries, their tweens and timers, and gives the pop-up back to the pool.</summary>
    public void Hide()
    {
        HideItems();
        listReward.Clear();
        PoolModule.Instance.putPoolObj(gameObject, PoolType.GameUI);
    }

    private void HideItems()
    {
        for (int i = listItemReward.Count - 1; i >= 0; i--)
        {
            listItemReward[i].Hide();
        }

        listItemReward.Clear();
    }

    // the panel wraps the rows it shows (up to two, the rest scroll), with the title on its top edge and the button
    // near its bottom, so one row of rewards does not sit in a half-empty card
    private void FitPanel()
    {
        if (transform.Find("Panel") is not RectTransform panel || transform.Find("ScrollView") is not RectTransform view)
        {
            return;
        }

        int rows = Math.Max(1, (listItemReward.Count + Item_Reward.PerRow - 1) / Item_Reward.PerRow);
        float rowsH = Math.Min(MaxRowsHeight, (rows * (RowHeight + Item_Reward.Gap)) - Item_Reward.Gap);
        float h = TitleRoom + rowsH + ButtonRoom;
        float top = PanelCentreY + (h / 2);
        panel.sizeDelta = new System.Numerics.Vector2(panel.sizeDelta.X, h);
        panel.anchoredPosition = new System.Numerics.Vector2(0, PanelCentreY);
        view.sizeDelta = new System.Numerics.Vector2(view.sizeDelta.X, rowsH);
        view.anchoredPosition = new System.Numerics.Vector2(0, top - TitleRoom - (rowsH / 2));
        if (transform.Find("Title") is RectTransform title)
        {
            title.anchoredPosition = new System.Numerics.Vector2(0, top - 10);
        }

        if (transform.Find("ButtonClose") is RectTransform button)
        {
            button.anchoredPosition = new System.Numerics.Vector2(0, top - h + (ButtonRoom / 2));
        }
    }

    private const float PanelCentreY = 30f;
    private const float TitleRoom = 120f;
    private const float ButtonRoom = 200f;
    private const float RowHeight = 210f;
    private const float MaxRowsHeight = 444f;

    private void FindWidgets() => nodeRewards ??= transform.Find("ScrollView/Viewport/Content");
}
