using System.Globalization;
using MergeDefense.assets;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;

namespace MergeDefense.ui;

/// <summary>A small tab bar: one button per page, the chosen one drawn as "Image1", the others as "Image2".</summary>
public class PageMenu : Behaviour
{
    /// <summary>The tab buttons, in page order.</summary>
    public List<Button> listButtonMenu = new();

    /// <summary>The panel of each tab (optional: a tab may have none).</summary>
    public List<GameObject> listPanel = new();

    /// <summary>The badge marks of the tabs that have one.</summary>
    public List<GameObject> listRedPoint = new();

    /// <summary>Called after every switch.</summary>
    public Action? actionChoose;

    /// <summary>The selected tab.</summary>
    public int curPageIndex;

    /// <inheritdoc/>
    protected override void Awake()
    {
        for (int i = 0; i < listButtonMenu.Count; i++)
        {
            var button = listButtonMenu[i];
            if (button == null)
            {
                continue;
            }

            var go = button.gameObject;
            go.name = i.ToString(CultureInfo.InvariantCulture);
            button.onClick.AddListener(() => ChooseButton(go));
            var red = go.transform.Find("RedPoint");
            if (red != null)
            {
                red.gameObject.SetActive(false);
                listRedPoint.Add(red.gameObject);
            }
        }
    }

    /// <inheritdoc/>
    protected override void Start() => UpdateUI();

    /// <summary>A tab was clicked.</summary>
    public void ChooseButton(GameObject go)
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        if (int.TryParse(go.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index))
        {
            SwitchPage(index);
        }
    }

    /// <summary>Selects tab <paramref name="index_page"/> and tells the owner.</summary>
    public void SwitchPage(int index_page)
    {
        curPageIndex = index_page;
        UpdateUI();
        actionChoose?.Invoke();
    }

    /// <summary>Draws the chosen tab and shows its panel.</summary>
    public void UpdateUI()
    {
        for (int i = 0; i < listButtonMenu.Count; i++)
        {
            var t = listButtonMenu[i]?.transform;
            if (t == null)
            {
                continue;
            }

            t.Find("Image1")?.gameObject.SetActive(i == curPageIndex);
            t.Find("Image2")?.gameObject.SetActive(i != curPageIndex);
        }

        for (int i = 0; i < listPanel.Count; i++)
        {
            listPanel[i]?.SetActive(i == curPageIndex);
        }
    }
}
