using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>The yes/no question with one action on yes.</summary>
public class UI_Confirm : Behaviour
{
    /// <summary>The question (child "Panel/TextContent").</summary>
    public Text? textContent;

    /// <summary>Runs on yes; may be empty.</summary>
    public Action? actionSure;

    /// <summary>Shows <paramref name="strCont"/> and remembers <paramref name="action"/>.</summary>
    public void Init(string strCont, Action? action)
    {
        actionSure = action;
        if (textContent != null)
        {
            textContent.text = strCont;
        }
    }
}
