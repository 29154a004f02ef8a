using System.Numerics;
using MergeDefense.assets;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;

namespace MergeDefense.ui;

/// <summary>The yes/no question with one action on yes.</summary>
public class UI_Confirm : Behaviour
{
    /// <summary>The question (child "Panel/TextContent").</summary>
    public Text? textContent;

    /// <summary>Runs on yes; may be empty.</summary>
    public Action? actionSure;

    // where yes sits beside no
    private const float SureX = 190f;

    // questions asked so far; tells whether the yes action asked a new one
    private int questionCount;

    /// <inheritdoc/>
    protected override void Awake() => FindWidgets();

    /// <inheritdoc/>
    protected override void OnEnable() => EventCenter.AddListener(EventListenerType.CloseAllUI, OnCloseAllUI);

    /// <inheritdoc/>
    protected override void OnDisable() => EventCenter.RemoveListener(EventListenerType.CloseAllUI, OnCloseAllUI);

    /// <summary>Shows <paramref name="strCont"/> and remembers <paramref name="action"/>; an open question is replaced.</summary>
    public void Init(string strCont, Action? action)
    {
        FindWidgets();
        questionCount++;
        actionSure = action;
        if (textContent != null)
        {
            textContent.text = strCont;
        }

        // a notice has nothing to decline: one centred button; the pooled dialog is set back for a question
        bool question = action != null;
        var cancel = transform.Find("Panel/ButtonCancel");
        cancel?.gameObject.SetActive(question);
        if (transform.Find("Panel/ButtonSure") is RectTransform sure)
        {
            sure.anchoredPosition = new Vector2(question ? SureX : 0f, sure.anchoredPosition.Y);
        }
    }

    /// <summary>Yes: the action runs, then the dialog closes, unless the action asked a new question in it.</summary>
    public void ClickSure()
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Click);

        // taken first so an action that opens a new question keeps its own
        var action = actionSure;
        actionSure = null;
        int asked = questionCount;
        try
        {
            action?.Invoke();
        }
        finally
        {
            // the dialog is shared: a new question asked by the action must stay up for the player
            if (asked == questionCount)
            {
                Hide();
            }
        }
    }

    /// <summary>No: closes without the action.</summary>
    public void ClickCancel()
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Close);
        actionSure = null;
        Hide();
    }

    /// <summary>Back to the pool.</summary>
    public void Hide()
    {
        if (gameObject.activeSelf)
        {
            PoolModule.Instance.putPoolObj(gameObject, PoolType.GameUI);
        }
    }

    /// <summary>Every dialog closes; the action does not run.</summary>
    public void OnCloseAllUI()
    {
        actionSure = null;
        Hide();
    }

    private void FindWidgets() => textContent ??= transform.Find("Panel/TextContent")?.GetComponent<Text>();
}
