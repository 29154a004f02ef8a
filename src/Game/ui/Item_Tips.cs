using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>The floating tip: a short text on a strip that rises 250 pixels over 2 s and goes back to the pool.</summary>
public class Item_Tips : Behaviour
{
    /// <summary>The strip (child "Node").</summary>
    public RectTransform imgRect;

    /// <summary>The label (child "Node/Text").</summary>
    public Text text;

    /// <summary>Shows <paramref name="s"/> and starts the rise.</summary>
    public void Init(string s)
    {
    }

    /// <summary>The rise ended: back to the pool on the next timer tick.</summary>
    public void OnFinish()
    {
    }

    /// <summary>Gives the tip back to the interface pool.</summary>
    public void Hide()
    {
    }
}
