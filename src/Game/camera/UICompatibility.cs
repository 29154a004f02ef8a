using MergeDefense.Engine.Core;

namespace MergeDefense.camera;

/// <summary>The settings switch for whether a drag that starts over an interface element still turns the battle camera.</summary>
public class UICompatibility : Behaviour
{
    /// <summary>True lets drags over interface elements turn the camera.</summary>
    public void SetCompatibility(bool value)
    {
        if (MainCameraController.HasInstance && MainCameraController.Instance.gesture != null)
        {
            MainCameraController.Instance.gesture.allowOverUI = value;
        }
    }
}
