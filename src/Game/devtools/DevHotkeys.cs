using MergeDefense.ads;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.InputSystem;

namespace MergeDefense.devtools;

/// <summary>Developer keys beside the console: F8 shows the mini-game interstitial (on that platform only).</summary>
public class DevHotkeys : Behaviour
{
    /// <inheritdoc/>
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F8) && MiniGameAdModule.HasInstance)
        {
            MiniGameAdModule.Instance.CreateInterAd();
            MiniGameAdModule.Instance.ShowInterAd();
        }
    }
}
