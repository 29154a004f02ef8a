using MergeDefense.assets;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;

namespace MergeDefense.ads;

/// <summary>The desktop's interstitial card: covers the screen until the player closes it.</summary>
public class Tool_InterAd : Behaviour
{
    /// <summary>Child "NodePanel/TextDec".</summary>
    public Text? textDec;

    /// <inheritdoc/>
    protected override void Awake() => textDec = transform.Find("NodePanel/TextDec")?.GetComponent<Text>();

    /// <summary>Shows which slot the card stands for.</summary>
    public void Init(string slotId)
    {
        if (textDec != null)
        {
            textDec.text = "广告位 " + slotId;
        }
    }

    /// <summary>The corner cross and the button: the card goes.</summary>
    public void ClickClose()
    {
        if (AudioModule.HasInstance)
        {
            AudioModule.Instance.PlaySound(SoundType.Button_Close);
        }

        if (gameObject.activeSelf && PoolModule.HasInstance)
        {
            PoolModule.Instance.putPoolObj(gameObject, PoolType.GameUI);
        }
    }
}
