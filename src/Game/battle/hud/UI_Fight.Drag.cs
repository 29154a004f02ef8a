using System.Numerics;
using MergeDefense.assets;
using MergeDefense.camera;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.InputSystem;
using MergeDefense.Engine.UI;
using MergeDefense.progress;

namespace MergeDefense.battle.hud;

public partial class UI_Fight : IPressMoveHandler
{
    /// <summary>True while a press on the picture or the bench is down.</summary>
    public bool isTouchRole;

    /// <summary>Top edge of the bench panel, in screen-centred pixels.</summary>
    public float nodeRoleTopY;

    /// <summary>The last sample of the press in progress: where the carried soldier is and what lies under it.</summary>
    public FightPointer dragPoint;

    // which of the two areas took the press, so its release goes to the same pair of handlers
    private bool pressOnBench;

    /// <summary>The slot a release now would land on while a soldier is carried, or -1.</summary>
    public int DragOverSlot => isTouchRole && Carrying() ? dragPoint.Slot : -1;

    /// <summary>Shows the drag picture of a slot's soldier, out of sight until it is moved.</summary>
    public void InitImageTouchRole(int id_touch)
    {
        if (imageTouchRole == null)
        {
            return;
        }

        var info = RoleModule.Instance.GetRoleInfoById(id_touch);
        string name = info?.soldierInfo?.jsonRole?.roleImgName ?? string.Empty;
        if (info != null && name.Length > 0)
        {
            imageTouchRole.sprite = PoolModule.Instance.GetPoolSprite(name);
            imageTouchRole.SetNativeSize();
        }

        imageTouchRole.transform.localPosition = new Vector3(-2000, -2000, 0);
        imageTouchRole.gameObject.SetActive(true);
    }

    /// <summary>Moves the drag picture to a screen-centred point.</summary>
    public void MoveTouchImage(Vector2 p)
    {
        if (imageTouchRole != null)
        {
            imageTouchRole.transform.localPosition = new Vector3(p.X, p.Y, 0);
        }
    }

    /// <summary>Hides the drag picture.</summary>
    public void HomingTouch() => imageTouchRole?.gameObject.SetActive(false);

    /// <summary>True when the finger is over the bench rather than the battlefield.</summary>
    public bool IsPointUI() => IsPointUI(PointerPos());

    /// <summary>True when the panel point <paramref name="panelPoint"/> lies over the bench.</summary>
    public bool IsPointUI(Vector2 panelPoint) => panelPoint.Y <= nodeRoleTopY;

    /// <summary>The bench place under the finger (its rectangle widened by the gaps), or none.</summary>
    public Item_Role? PointItemRole() => PointItemRole(PointerPos());

    /// <summary>The bench place under the panel point <paramref name="panelPoint"/>, or none.</summary>
    public Item_Role? PointItemRole(Vector2 panelPoint)
    {
        if (listItemRole.Count == 0 || listItemRole[0].transform is not RectTransform first)
        {
            return null;
        }

        var size = first.WorldRect;
        float halfW = (size.width + 20) / 2;
        float halfH = (size.height + 10) / 2;
        var centre = PanelCentre();
        foreach (var item in listItemRole)
        {
            if (!item.gameObject.activeInHierarchy || item.transform is not RectTransform rt)
            {
                continue;
            }

            var r = rt.WorldRect;
            float cx = r.x + (r.width / 2) - centre.X;
            float cy = r.y + (r.height / 2) - centre.Y;
            if (Math.Abs(panelPoint.X - cx) <= halfW && Math.Abs(panelPoint.Y - cy) <= halfH)
            {
                return item;
            }
        }

        return null;
    }

    /// <summary>
    /// Locates a pointer once: over the bench, the place under it; over the picture, when <paramref name="cast"/>, what
    /// the battle camera's ray meets there (the soldier to pick up, the town and map point to carry it to).
    /// </summary>
    public FightPointer Locate(Vector2 screen, Vector2 panel, bool cast)
    {
        bool onBench = IsPointUI(panel);
        var picture = new Vector2(screen.X - vecDiffTop.X, screen.Y - vecDiffTop.Y);
        var item = onBench ? PointItemRole(panel) : null;
        var hit = !onBench && cast && MainCameraController.HasInstance ? MainCameraController.Instance.HitPicture(picture) : PictureHit.None;
        return new FightPointer(screen, panel, picture, onBench, item, hit);
    }

    /// <summary>The pointer where it is now, located once (for callers that have no pointer event).</summary>
    public FightPointer PointerAt(bool cast)
    {
        var screen = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        return Locate(screen, screen - PanelCentre(), cast);
    }

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData eventData)
    {
        var p = Locate(eventData.position, eventData.localPosition, !IsPointUI(eventData.localPosition));
        pressOnBench = p.OnBench;
        if (pressOnBench)
        {
            RolePanel_Down(p);
        }
        else
        {
            TopRawImageDown(p);
        }
    }

    /// <inheritdoc/>
    public void OnPressMove(PointerEventData eventData)
    {
        // nothing carried, nothing to locate: a drag over the picture turns the camera on its own
        if (!isTouchRole || !Carrying() || GameController.Instance.isAutoMaking)
        {
            return;
        }

        dragPoint = Locate(eventData.position, eventData.localPosition, true);
        GameController.Instance.UpdateTouchRole(dragPoint);
    }

    /// <inheritdoc/>
    public void OnPointerUp(PointerEventData eventData)
    {
        var p = Locate(eventData.position, eventData.localPosition, Carrying());
        if (pressOnBench)
        {
            RolePanel_Up(p);
        }
        else
        {
            TopRawImageUp(p);
        }
    }

    /// <summary>Finger down on the battlefield: pick up the soldier under it.</summary>
    public void TopRawImageDown() => TopRawImageDown(PointerAt(true));

    /// <summary>The same at a located pointer.</summary>
    public void TopRawImageDown(in FightPointer p)
    {
        if (isTouchRole || !GameController.HasInstance)
        {
            return;
        }

        isTouchRole = true;
        dragPoint = p;
        var game = GameController.Instance;
        game.TouchUITop(p);
        if (game.id_touchRole != -1)
        {
            game.UpdateTouchRole(p);
        }
    }

    /// <summary>Finger up on the battlefield.</summary>
    public void TopRawImageUp() => ReleaseTouch(PointerAt(Carrying()));

    /// <summary>The same at a located pointer.</summary>
    public void TopRawImageUp(in FightPointer p) => ReleaseTouch(p);

    /// <summary>Finger down on the bench: pick up the soldier of the place under it.</summary>
    public void RolePanel_Down() => RolePanel_Down(PointerAt(false));

    /// <summary>The same at a located pointer.</summary>
    public void RolePanel_Down(in FightPointer p)
    {
        if (!GameController.HasInstance)
        {
            return;
        }

        var game = GameController.Instance;
        if (isTouchRole || game.isAutoMaking)
        {
            return;
        }

        isTouchRole = true;
        dragPoint = p;
        var item = p.Item;
        if (item?.roleInfo == null)
        {
            return;
        }

        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        game.id_touchRole = item.id;
        game.InitTouchRole();
        item.BeTouch(true);
        game.UpdateTouchRole(p);
    }

    /// <summary>Finger up on the bench.</summary>
    public void RolePanel_Up() => ReleaseTouch(PointerAt(Carrying()));

    /// <summary>The same at a located pointer.</summary>
    public void RolePanel_Up(in FightPointer p) => ReleaseTouch(p);

    /// <summary>A drag across the battlefield turns the camera against the finger.</summary>
    public void MoveJoyMap(Vector2 diss)
    {
        if (MainCameraController.HasInstance)
        {
            MainCameraController.Instance.CameraRotation(-diss.X, -diss.Y);
        }
    }

    private static bool Carrying() => GameController.HasInstance && GameController.Instance.id_touchRole != -1;

    // the pointer in the panel's own space, from its centre
    private Vector2 PointerPos() => new Vector2(Input.mousePosition.X, Input.mousePosition.Y) - PanelCentre();

    private Vector2 PanelCentre()
    {
        if (transform is not RectTransform rt)
        {
            return new Vector2(Screen.width / 2, Screen.height / 2);
        }

        var r = rt.WorldRect;
        return new Vector2(r.x + (r.width / 2), r.y + (r.height / 2));
    }

    private void ReleaseTouch(in FightPointer p)
    {
        isTouchRole = false;
        if (GameController.HasInstance)
        {
            GameController.Instance.MakeUpMove(p);
        }
    }
}
