using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>The tutorial screen with its mask and animated hand.</summary>
public class UI_Guide : Behaviour
{
    /// <summary>Shows the current step.</summary>
    public void Init()
    {
    }
}
