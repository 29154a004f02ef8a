using System.Numerics;
using MergeDefense.assets;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;

namespace MergeDefense.ui;

/// <summary>The studio screen: one card per studio bonus in a scrolling list, right of the fight panel.</summary>
public class UI_Studio : Behaviour
{
    /// <summary>Space between two cards.</summary>
    public const float CardGap = 20f;

    /// <summary>The list's content (child "NodePanel/Node/ScrollView/Viewport/Content").</summary>
    public Transform? tranContent;

    public List<Item_Studio> listItem = new();

    /// <inheritdoc/>
    protected override void Awake() => FindWidgets();

    /// <inheritdoc/>
    protected override void OnEnable() => EventCenter.AddListener<int>(EventListenerType.ChangeStudio, OnChangeStudio);

    /// <inheritdoc/>
    protected override void OnDisable() => EventCenter.RemoveListener<int>(EventListenerType.ChangeStudio, OnChangeStudio);

    /// <summary>Places the screen one width right of the fight panel and makes its cards.</summary>
    public void Init()
    {
        FindWidgets();
        transform.localPosition = new Vector3(Screen.width, 0, 0);
        CreateListItem();
    }

    /// <summary>Makes a card per studio row (once) and points card j at studio id j + 1.</summary>
    public void CreateListItem()
    {
        FindWidgets();
        int rows = JsonModule.Instance.listStudioInfoJson.Count;
        bool made = false;
        while (listItem.Count < rows)
        {
            var card = PoolModule.Instance.ShowUI<Item_Studio>("Item_Studio", tranContent ?? transform);
            if (card == null)
            {
                break;
            }

            made = true;
            listItem.Add(card);
        }

        if (made)
        {
            // cards of equal height stacked from the top: (h + gap) per card, less one gap
            UI_Advanced.StackCards(tranContent as RectTransform, listItem.Select(x => x.transform as RectTransform).ToList(), CardGap);
        }

        for (int j = 0; j < listItem.Count; j++)
        {
            listItem[j].Init(j + 1);
        }
    }

    /// <summary>A level-up refreshes the card of that studio.</summary>
    public void OnChangeStudio(int id)
    {
        var card = listItem.Find(x => x.info != null && x.info.id == id);
        card?.UpdateText();
    }

    private void FindWidgets() => tranContent ??= transform.Find("NodePanel/Node/ScrollView/Viewport/Content");
}
