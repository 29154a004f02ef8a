using System.Numerics;
using MergeDefense.battle;
using MergeDefense.battle.hud;
using MergeDefense.core;
using MergeDefense.Engine.Collision;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Rendering;
using MergeDefense.Engine.UI;

namespace MergeDefense.camera;

/// <summary>
/// The battle camera: it sits on a sphere around a centre object, turns when the map is dragged, and answers which map
/// point, soldier or town lies under a point of the battle picture, and where world points show in the picture or on
/// the interface.
/// </summary>
public class MainCameraController : Singleton<MainCameraController>
{
    /// <summary>Width of the battle picture in pixels.</summary>
    public const int ViewWidth = 1080;

    /// <summary>Height of the battle picture in pixels.</summary>
    public const int ViewHeight = 1000;

    /// <summary>What <see cref="GetMapPos(Vector2)"/> answers for a point off the map.</summary>
    public static readonly Vector3 OffMap = new(-2000, -2000, 0);

    private static readonly Vector3 DefaultRayVec = new(0, 6, -3);
    private const float DefaultDistance = 25;

    // distance per wheel notch: the whole range in about eight notches
    private const float WheelStep = 2f;

    public Camera? camera;
    public Camera? uiCamera;
    public Transform? roleTran;
    public float minDis = 15;
    public float maxDis = 30;
    public float minAngle = 20;
    public float maxAngle = 60;
    public float rotateSpeed = 0.5f;
    public Vector3 curRayVec = DefaultRayVec;
    public float curDis = DefaultDistance;

    /// <summary>The drag-to-orbit gesture over the battle picture.</summary>
    public MapTouchGesture? gesture;

    /// <summary>Where the battle picture is shown; found on the fight panel when not set.</summary>
    public RectTransform? rectPicture;

    // reused by every cast: picking runs each frame while a soldier is dragged
    private readonly List<RaycastHit> hits = new();

    /// <summary>Sets the centre the camera orbits (the map's root) and places the camera.</summary>
    public void Init(Transform? roleTran)
    {
        this.roleTran = roleTran;
        rotateSpeed = 2;
        CheckCameraPos();
    }

    /// <summary>Puts the camera on its orbit, looking at the centre, and tells the followers.</summary>
    public void CheckCameraPos()
    {
        var c = GetCenterPos();
        if (!(curRayVec.LengthSquared() > 1e-12f) || !float.IsFinite(curRayVec.LengthSquared()))
        {
            curRayVec = DefaultRayVec;
        }

        transform.position = c + (curDis * Vector3.Normalize(curRayVec));
        transform.LookAt(c);
        EventCenter.BroadCast(EventListenerType.Update_Camera);
    }

    /// <summary>Turns the camera about the centre: pitch within the limits by <paramref name="mouse_y"/>, yaw freely by <paramref name="mouse_x"/>.</summary>
    public void CameraRotation(float mouse_x, float mouse_y)
    {
        if (!float.IsFinite(mouse_x) || !float.IsFinite(mouse_y))
        {
            return;
        }

        var c = GetCenterPos();
        float d = rotateSpeed * mouse_y;

        // the pitch is read in -180..180 before the step is added, so one long step cannot wrap past the other limit
        float a = transform.eulerAngles.X;
        if (a > 180)
        {
            a -= 360;
        }

        a += d;

        float turn;
        if (a < minAngle)
        {
            turn = minAngle - a + d;
        }
        else
        {
            turn = d;
            if (a > maxAngle)
            {
                turn -= a - maxAngle;
            }
        }

        transform.RotateAround(c, transform.right, turn);
        transform.RotateAround(c, Vector3.UnitY, rotateSpeed * mouse_x);
        curRayVec = transform.position - c;
        CheckCameraPos();
    }

    /// <summary>Moves the camera nearer (negative) or farther (positive), within the distance limits.</summary>
    public void CameraNearFar(float changeNum)
    {
        if (changeNum == 0 || !float.IsFinite(changeNum))
        {
            return;
        }

        curDis = Math.Clamp(curDis + changeNum, minDis, maxDis);
        var c = GetCenterPos();
        var dir = transform.position - c;
        if (dir.LengthSquared() < 1e-12f)
        {
            dir = curRayVec;
        }

        transform.position = c + (Vector3.Normalize(dir) * curDis);
    }

    /// <summary>Back to the first view: the starting direction and distance.</summary>
    public void ResetView()
    {
        curRayVec = DefaultRayVec;
        curDis = DefaultDistance;
        CheckCameraPos();
    }

    /// <summary>The point the camera orbits; the origin (and an error line) before the map gave one.</summary>
    public Vector3 GetCenterPos()
    {
        if (roleTran == null || roleTran.gameObject.IsDestroyed)
        {
            Log.Error("角色为null");
            return Vector3.Zero;
        }

        return roleTran.position;
    }

    /// <summary>The map point under a point of the battle picture, or (-2000, -2000, 0) off the map.</summary>
    public Vector3 GetMapPos(Vector2 posSceen) => HitPicture(posSceen).Map;

    /// <summary>The map point under a point of the battle picture; the depth is ignored.</summary>
    public Vector3 GetMapPos(Vector3 posSceen) => GetMapPos(new Vector2(posSceen.X, posSceen.Y));

    /// <summary>The town slot under a point of the battle picture, or none.</summary>
    public TownController? TouchTownCtrl(Vector2 posInput) => HitPicture(posInput).Town;

    /// <summary>The soldier under a point of the battle picture that is not itself being dragged, or none.</summary>
    public RoleController? TouchRoleCtrl(Vector2 posInput) => HitPicture(posInput).Role;

    /// <summary>
    /// What one ray through a point of the battle picture meets: the map point (the first hit on the map), the town
    /// slot and the soldier not being dragged (the last of each along the ray).
    /// </summary>
    public PictureHit HitPicture(Vector2 picturePoint)
    {
        var map = OffMap;
        bool onMap = false;
        TownController? town = null;
        RoleController? role = null;
        int n = Cast(picturePoint);
        for (int i = 0; i < n; i++)
        {
            var go = hits[i].collider.gameObject;
            if (!onMap && go.tag == "Map")
            {
                map = hits[i].point;
                onMap = true;
            }

            if (go.name == "Town")
            {
                town = FindOn<TownController>(go) ?? town;
            }
            else if (go.name == "Role")
            {
                var r = FindOn<RoleController>(go);
                if (r != null && !r.isTouch)
                {
                    role = r;
                }
            }
        }

        hits.Clear();
        return new PictureHit(map, town, role);
    }

    /// <summary>The soldier under a point of the battle picture; the depth is ignored.</summary>
    public RoleController? TouchRoleCtrl(Vector3 posInput) => TouchRoleCtrl(new Vector2(posInput.X, posInput.Y));

    /// <summary>The town slot under a point of the battle picture; the depth is ignored.</summary>
    public TownController? TouchTownCtrl(Vector3 posInput) => TouchTownCtrl(new Vector2(posInput.X, posInput.Y));

    /// <summary>A world point in the battle picture's pixels, centred on the picture; z is the depth.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPos)
    {
        if (camera == null)
        {
            return new Vector3(-ViewWidth / 2, -ViewHeight / 2, 0);
        }

        return camera.WorldToScreenPoint(worldPos) - new Vector3(ViewWidth / 2, ViewHeight / 2, 0);
    }

    /// <summary>An interface point in screen pixels, centred on the screen; z is the depth.</summary>
    public Vector3 GetUITransformPos(Vector3 worldPos)
    {
        // without a camera of its own the interface is drawn straight in screen pixels
        var p = uiCamera != null ? uiCamera.WorldToScreenPoint(worldPos) : worldPos;
        return p - new Vector3(Screen.width / 2, Screen.height / 2, 0);
    }

    /// <summary>A pointer position (logical screen pixels) as a point of the battle picture, from its lower-left corner.</summary>
    public Vector2 ScreenToPicturePoint(Vector2 screenPoint)
    {
        var pic = Picture();
        if (pic == null)
        {
            return screenPoint;
        }

        var r = pic.WorldRect;
        return new Vector2(screenPoint.X - r.x, screenPoint.Y - r.y);
    }

    /// <summary>A point of the battle picture as a pixel of the camera's texture (they match when it is shown at full size).</summary>
    public Vector2 PicturePointToPixel(Vector2 picturePoint)
    {
        var pic = Picture();
        if (camera == null || pic == null)
        {
            return picturePoint;
        }

        var r = pic.WorldRect;
        if (r.width <= 0 || r.height <= 0)
        {
            return picturePoint;
        }

        return new Vector2(picturePoint.X * camera.pixelWidth / r.width, picturePoint.Y * camera.pixelHeight / r.height);
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        camera = GetComponent<Camera>();
        uiCamera = GameObject.Find("UICamera")?.GetComponent<Camera>();
        if (camera == null)
        {
            Log.Error("Error, 主相机没有Camera组件: " + gameObject.name);
        }
        else
        {
            camera.targetTexture ??= Common.LoadTexture(Common.RenderTextureMain) as RenderTexture;
        }

        gesture = GetComponent<MapTouchGesture>() ?? AddComponent<MapTouchGesture>();
        gesture.onSwipe = OnMapSwipe;
        gesture.onWheel = OnMapWheel;
        gesture.isBlocked = IsSoldierDragged;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (gesture != null && gesture.picture == null)
        {
            gesture.picture = Picture();
        }
    }

    private void OnMapSwipe(Vector2 diss)
    {
        // the fight panel's map drag turns the camera against the finger
        CameraRotation(-diss.X, -diss.Y);
    }

    private void OnMapWheel(float notches)
    {
        // the wheel away from the player comes nearer, within the distance limits
        float before = curDis;
        CameraNearFar(-notches * WheelStep);
        if (curDis != before)
        {
            EventCenter.BroadCast(EventListenerType.Update_Camera);
        }
    }

    private static bool IsSoldierDragged()
    {
        // a press that picked up a soldier drags the soldier, not the view
        return GameController.HasInstance && GameController.Instance.id_touchRole != -1;
    }

    private RectTransform? Picture()
    {
        if (rectPicture == null || rectPicture.gameObject.IsDestroyed)
        {
            rectPicture = UI_Fight.Instance?.tranTopRaw as RectTransform;
        }

        return rectPicture;
    }

    private int Cast(Vector2 picturePoint)
    {
        hits.Clear();
        if (camera == null || !float.IsFinite(picturePoint.X) || !float.IsFinite(picturePoint.Y))
        {
            return 0;
        }

        var px = PicturePointToPixel(picturePoint);
        return Physics.RaycastAll(camera.ScreenPointToRay(new Vector3(px.X, px.Y, 0)), hits);
    }

    private static T? FindOn<T>(GameObject go)
        where T : Component => go.GetComponent<T>() ?? go.GetComponentInParent<T>();
}
