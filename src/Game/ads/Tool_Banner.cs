using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;

namespace MergeDefense.ads;

/// <summary>The desktop's banner strip: names the slot it stands for.</summary>
public class Tool_Banner : Behaviour
{
    /// <summary>Child "NodeBanner/TextDec".</summary>
    public Text? textDec;

    /// <inheritdoc/>
    protected override void Awake() => textDec = transform.Find("NodeBanner/TextDec")?.GetComponent<Text>();

    /// <summary>Shows which slot the strip stands for.</summary>
    public void Init(string slotId)
    {
        if (textDec != null)
        {
            textDec.text = "广告位 " + slotId;
        }
    }
}
