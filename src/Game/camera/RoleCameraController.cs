using System.Globalization;
using System.Numerics;
using MergeDefense.core;
using MergeDefense.Engine.Collision;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Rendering;

namespace MergeDefense.camera;

/// <summary>A spare camera kept for checking picks by hand; nothing in the game's flow uses it.</summary>
public class RoleCameraController : Singleton<RoleCameraController>
{
    public Camera? camera;

    /// <summary>Kept for the camera's callers; there is nothing to set up.</summary>
    public void Init(Transform? roleTran)
    {
    }

    /// <summary>Logs what a ray through <paramref name="posInput"/> (camera pixels) hits first.</summary>
    public void TouchTown(Vector3 posInput)
    {
        if (camera == null || !Physics.Raycast(camera.ScreenPointToRay(posInput), out var hit))
        {
            return;
        }

        var p = hit.point;
        Log.Error(hit.collider.gameObject.name + ", pos = " + string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", p.X, p.Y, p.Z));
        if (hit.collider.gameObject.name == "Town")
        {
            Log.Error("点到了");
        }
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        camera = GetComponent<Camera>();
    }
}
