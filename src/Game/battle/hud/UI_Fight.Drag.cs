using System.Numerics;
using MergeDefense.Engine;

namespace MergeDefense;

public partial class UI_Fight
{
    /// <summary>True while a press on the picture or the bench is down.</summary>
    public bool isTouchRole;

    /// <summary>Top edge of the bench panel, in screen-centred pixels.</summary>
    public float nodeRoleTopY;

    // which of the two areas took the press, so its release goes to the same pair of handlers
    private bool pressOnBench;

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
    public bool IsPointUI() => PointerPos().Y <= nodeRoleTopY;

    /// <summary>The bench place under the finger (its rectangle widened by the gaps), or none.</summary>
    public Item_Role? PointItemRole()
    {
        if (listItemRole.Count == 0 || listItemRole[0].transform is not RectTransform first)
        {
            return null;
        }

        var size = first.WorldRect;
        float halfW = (size.width + 20) / 2;
        float halfH = (size.height + 10) / 2;
        var p = PointerPos();
        foreach (var item in listItemRole)
        {
            if (!item.gameObject.activeInHierarchy || item.transform is not RectTransform rt)
            {
                continue;
            }

            var r = rt.WorldRect;
            float cx = r.x + (r.width / 2) - (Screen.width / 2);
            float cy = r.y + (r.height / 2) - (Screen.height / 2);
            if (Math.Abs(p.X - cx) <= halfW && Math.Abs(p.Y - cy) <= halfH)
            {
                return item;
            }
        }

        return null;
    }

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData eventData)
    {
        pressOnBench = IsPointUI();
        if (pressOnBench)
        {
            RolePanel_Down();
        }
        else
        {
            TopRawImageDown();
        }
    }

    /// <inheritdoc/>
    public void OnPointerUp(PointerEventData eventData)
    {
        if (pressOnBench)
        {
            RolePanel_Up();
        }
        else
        {
            TopRawImageUp();
        }
    }

    /// <summary>Finger down on the battlefield: pick up the soldier under it.</summary>
    public void TopRawImageDown()
    {
        if (isTouchRole || !GameController.HasInstance)
        {
            return;
        }

        isTouchRole = true;
        GameController.Instance.TouchUITop();
    }

    /// <summary>Finger up on the battlefield.</summary>
    public void TopRawImageUp() => ReleaseTouch();

    /// <summary>Finger down on the bench: pick up the soldier of the place under it.</summary>
    public void RolePanel_Down()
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
        var item = PointItemRole();
        if (item?.roleInfo == null)
        {
            return;
        }

        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        game.id_touchRole = item.id;
        game.InitTouchRole();
        item.BeTouch(true);
    }

    /// <summary>Finger up on the bench.</summary>
    public void RolePanel_Up() => ReleaseTouch();

    /// <summary>A drag across the battlefield turns the camera against the finger.</summary>
    public void MoveJoyMap(Vector2 diss)
    {
        if (MainCameraController.HasInstance)
        {
            MainCameraController.Instance.CameraRotation(-diss.X, -diss.Y);
        }
    }

    private static Vector2 PointerPos() => Common.InputPointToSceenPoint(new Vector2(Input.mousePosition.X, Input.mousePosition.Y));

    private void ReleaseTouch()
    {
        isTouchRole = false;
        if (GameController.HasInstance)
        {
            GameController.Instance.MakeUpMove();
        }
    }
}
