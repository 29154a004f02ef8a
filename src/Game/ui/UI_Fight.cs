using System.Numerics;
using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>The fight panel: the battlefield picture at the top and the bench below it.</summary>
public class UI_Fight : Behaviour
{
    /// <summary>Size of the battle camera's picture.</summary>
    public const int ViewWidth = 1080;

    /// <summary>Size of the battle camera's picture.</summary>
    public const int ViewHeight = 1000;

    /// <summary>The one fight panel.</summary>
    public static UI_Fight? Instance { get; private set; }

    /// <summary>The battlefield picture ("RawImageMain").</summary>
    public Transform? tranTopRaw;

    /// <summary>The battlefield picture's raw image.</summary>
    public RawImage? rawImage;

    /// <summary>Screen position of the picture's lower-left corner; a screen point minus it is a camera pixel.</summary>
    public Vector3 vecDiffTop;

    /// <summary>Top edge of the bench panel, in screen-centred pixels.</summary>
    public float nodeRoleTopY;

    /// <inheritdoc/>
    protected override void Awake()
    {
        Instance ??= this;
        tranTopRaw = transform.Find("RawImageMain");
        rawImage = tranTopRaw?.GetComponent<RawImage>();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Connects the battle camera's picture and measures the panel.</summary>
    public void Init()
    {
        // the battle camera is the scene object "MainCamera"
        var cam = GameObject.Find("MainCamera")?.GetComponent<Camera>();
        if (cam != null && rawImage != null)
        {
            cam.targetTexture ??= new RenderTexture(ViewWidth, ViewHeight, "BattleView");
            rawImage.texture = cam.targetTexture;
        }

        if (tranTopRaw is RectTransform rt)
        {
            var r = rt.WorldRect;
            vecDiffTop = new Vector3(r.x, r.y, 0);
            nodeRoleTopY = r.y - (Screen.height / 2);
        }
    }

    /// <summary>Refreshes the bench item of a slot.</summary>
    public void UpdateItemRoleById(int id)
    {
    }

    /// <summary>Starts merging on the bench while the boost lasts.</summary>
    public void CheckAutoMakeUp()
    {
    }

    /// <summary>Shows the level banner.</summary>
    public void ShowGameLevel()
    {
    }

    /// <summary>Flies the reward icons of a kill to the gold counter.</summary>
    public void ShowParticle(Vector3 pos, List<string> listReward)
    {
    }

    /// <summary>Shows a damage number over the battlefield.</summary>
    public void ShowHit(int attNum, Vector3 worldPos, bool isCrits)
    {
    }

    /// <summary>Shows the drag picture of a slot's soldier.</summary>
    public void InitImageTouchRole(int id_touch)
    {
    }

    /// <summary>Moves the drag picture to a screen-centred point.</summary>
    public void MoveTouchImage(Vector2 p)
    {
    }

    /// <summary>Hides the drag picture.</summary>
    public void HomingTouch()
    {
    }

    /// <summary>True when the finger is over the bench rather than the battlefield.</summary>
    public bool IsPointUI()
    {
        var p = Common.InputPointToSceenPoint(new Vector2(Input.mousePosition.X, Input.mousePosition.Y));
        return p.Y <= nodeRoleTopY;
    }

    /// <summary>The bench item under the finger, or none.</summary>
    public Item_Role? PointItemRole() => null;
}
