using System.Numerics;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.InputSystem;

namespace MergeDefense.camera;

/// <summary>A viewer camera that turns about an object while the right button is held; nothing in the game's flow uses it.</summary>
public class Camera3DObjectController : Singleton<Camera3DObjectController>
{
    public GameObject? cenObj;
    public Transform? Rotion_Transform;
    public float curMouse_x;
    public int curId_monster = -1;
    public Vector3 lookAtPos = new(10000, 1, 0);
    public Vector3 bornPos = new(10000, 1.3f, 2);
    public float dis = 3;

    // the horizontal mouse axis is the pointer's travel in tenths of a pixel, as desktop engines report it
    private const float AxisPerPixel = 0.1f;
    private float lastPointerX;
    private bool hasLast;

    /// <summary>Kept for the viewer's callers; there is nothing to set up.</summary>
    public void Init(int id_monster)
    {
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        Rotion_Transform = cenObj?.transform;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        float x = Input.mousePosition.X;
        float axis = hasLast ? (x - lastPointerX) * AxisPerPixel : 0;
        lastPointerX = x;
        hasLast = true;
        if (Rotion_Transform != null && Input.GetMouseButton(1))
        {
            transform.RotateAround(Rotion_Transform.position, Vector3.UnitY, 10 * axis);
            curMouse_x += axis;
        }
    }
}
