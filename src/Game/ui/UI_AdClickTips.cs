using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>The offer to watch a rewarded video.</summary>
public class UI_AdClickTips : Behaviour
{
    /// <summary>The reward on offer.</summary>
    public AdType adType;

    /// <summary>Shows the offer of <paramref name="type"/>.</summary>
    public void Init(AdType type) => adType = type;
}
