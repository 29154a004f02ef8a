using System.Numerics;
using MergeDefense.assets;
using MergeDefense.battle.hud;
using MergeDefense.camera;
using MergeDefense.core;
using MergeDefense.Engine.InputSystem;
using MergeDefense.Engine.UI;
using MergeDefense.progress;
using MergeDefense.ui;

namespace MergeDefense.battle;

public partial class GameController
{
    /// <summary>Where a dragged soldier's model waits out of sight.</summary>
    public static readonly Vector3 ParkedPos = new(-2000, -2000, 0);

    public int id_touchRole = -1;
    public RoleController? touchRole;
    public RoleAttRudioController? roleAttRudio;

    /// <summary>Finger down over the battlefield picture: picks up the soldier under it, if any.</summary>
    public void TouchUITop() => TouchUITop(PointerNow(true));

    /// <summary>The same at a located pointer: the soldier its ray met.</summary>
    public void TouchUITop(in FightPointer p)
    {
        ringTownAtPress = roleAttRudio != null ? ringTown : -1;
        HideRange();
        var role = p.Hit.Role;
        if (role == null)
        {
            return;
        }

        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        id_touchRole = role.id_town;
        InitTouchRole();
        role.BeTouch(true);
    }

    /// <summary>Starts a drag of the soldier on <see cref="id_touchRole"/>.</summary>
    public void InitTouchRole()
    {
        HideRange();
        if (id_touchRole == -1)
        {
            return;
        }

        if (touchRole == null)
        {
            touchRole = PoolModule.Instance.GetPoolObj<RoleController>("Role", PoolType.GameObj, nodeRole);
            if (touchRole != null)
            {
                touchRole.Init(id_touchRole, RoleModule.Instance.GetRoleInfoById(id_touchRole), ParkedPos);
                touchRole.BeTouch(true);
            }
        }

        nodeTown.gameObject.SetActive(true);
        UI_Fight.Instance?.InitImageTouchRole(id_touchRole);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        // the drag itself follows the fight panel's pointer events; the right button is not one of them
        if (Input.GetKeyDown(KeyCode.Mouse1))
        {
            RightClickRole();
        }
    }

    /// <summary>A right click on a soldier on a town opens the choice of its attack type.</summary>
    public void RightClickRole()
    {
        var fight = UI_Fight.Instance;
        var cam = MainCameraController.Instance;
        var p = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);

        // only on the battle picture itself, not through a dialog or the bench
        if (id_touchRole != -1 || fight?.tranTopRaw == null || cam == null || EventSystem.Raycast(p)?.transform != fight.tranTopRaw)
        {
            return;
        }

        var role = cam.TouchRoleCtrl(PicturePixel());
        if (role != null && role.id_town >= 100)
        {
            HideRange();
            UI_ChooseRole.Show(role.id_town);
        }
    }

    /// <summary>Moves the drag picture, or the drag model over the map.</summary>
    public void UpdateTouchRole() => UpdateTouchRole(PointerNow(true));

    /// <summary>The same at a located pointer: over the map the model stands where its ray met the map.</summary>
    public void UpdateTouchRole(in FightPointer p)
    {
        if (id_touchRole == -1 || isAutoMaking)
        {
            return;
        }

        var fight = UI_Fight.Instance;
        if (fight == null)
        {
            return;
        }

        if (!p.OnBench)
        {
            bool onMap = StandTouchRole(p.Hit.Map);
            fight.MoveTouchImage(onMap ? new Vector2(ParkedPos.X, ParkedPos.Y) : p.Panel);
        }
        else
        {
            if (touchRole != null)
            {
                touchRole.transform.position = ParkedPos;
            }

            fight.MoveTouchImage(p.Panel);
        }
    }

    /// <summary>Stands the drag model on the map point under camera pixel <paramref name="posSceen"/>; true when the map was hit.</summary>
    public bool SetTouchRolePos(Vector2 posSceen)
    {
        if (touchRole == null || !MainCameraController.HasInstance)
        {
            return false;
        }

        return StandTouchRole(MainCameraController.Instance.GetMapPos(posSceen));
    }

    /// <summary>Finger up: places, swaps, merges, shows the range ring or the detail dialog, or puts the soldier back.</summary>
    public void MakeUpMove() => MakeUpMove(PointerNow(id_touchRole != -1));

    /// <summary>The same at a located pointer: the bench place or the town under it is the target.</summary>
    public void MakeUpMove(in FightPointer p)
    {
        if (id_touchRole == -1)
        {
            return;
        }

        int from = id_touchRole;
        var item = p.OnBench ? p.Item : null;
        int to = p.Slot;
        bool found = to != -1;

        HomingRoleCtrl();
        if (!found)
        {
            UpdateRole(from);
        }
        else if (to == from)
        {
            if (from >= 100)
            {
                var town = GetTownCtrlById(from);
                if (town?.roleCtrl != null && town.roleCtrl.roleInfo != null)
                {
                    AudioModule.Instance.PlaySound(SoundType.Button_Close);
                    if (ringTownAtPress == from)
                    {
                        // a second tap while its range shows: the soldier's own dialog
                        PoolModule.Instance.ShowUI<UI_Role>("UI_Role")?.Init(town.roleCtrl.roleInfo);
                    }
                    else
                    {
                        roleAttRudio ??= PoolModule.Instance.GetPoolObj<RoleAttRudioController>("RoleAttRudio", PoolType.GameObj, null);
                        roleAttRudio?.Init(town.transform.position, town.roleCtrl.roleInfo.attRadius);
                        ringTown = from;
                    }
                }
            }
            else if (item != null)
            {
                AudioModule.Instance.PlaySound(SoundType.Button_Close);
                var info = item.roleInfo;
                if (info != null)
                {
                    PoolModule.Instance.ShowUI<UI_Role>("UI_Role")?.Init(info);
                }
            }

            UpdateRole(from);
        }
        else if (to == -1)
        {
            UpdateRole(from);
        }
        else
        {
            RoleModule.Instance.MakeUp(from, to);
        }

        nodeTown.gameObject.SetActive(false);
        id_touchRole = -1;
    }

    /// <summary>Gives the drag model back and hides the drag picture.</summary>
    public void HomingRoleCtrl()
    {
        if (touchRole != null)
        {
            touchRole.Hide();
            touchRole = null;
        }

        UI_Fight.Instance?.HomingTouch();
    }

    // the pointer now, for callers without a pointer event; without a fight panel the screen is the picture
    private static FightPointer PointerNow(bool cast)
    {
        var fight = UI_Fight.Instance;
        if (fight != null)
        {
            return fight.PointerAt(cast);
        }

        var screen = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        var hit = cast && MainCameraController.HasInstance ? MainCameraController.Instance.HitPicture(screen) : PictureHit.None;
        return new FightPointer(screen, Common.InputPointToSceenPoint(screen), screen, false, null, hit);
    }

    // the drag model stands on a map point; false when the point is off the map or there is no model
    private bool StandTouchRole(Vector3 map)
    {
        if (touchRole == null)
        {
            return false;
        }

        touchRole.transform.position = map;
        return map.Y != MainCameraController.OffMap.Y;
    }

    // a screen point minus the picture's lower-left corner is a pixel of the battle camera's picture
    private static Vector2 PicturePixel()
    {
        var d = UI_Fight.Instance?.vecDiffTop ?? Vector3.Zero;
        return new Vector2(Input.mousePosition.X - d.X, Input.mousePosition.Y - d.Y);
    }

    private void HideRange()
    {
        if (roleAttRudio != null)
        {
            roleAttRudio.Hide();
            roleAttRudio = null;
        }
    }

    // the town whose range ring shows, and the one that showed when the current press began
    private int ringTown = -1;
    private int ringTownAtPress = -1;
}
