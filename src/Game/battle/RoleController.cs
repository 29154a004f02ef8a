/*
 * Drives a soldier through a cycle run by the fixed step: Idle asks the game controller for an
 * enemy, WaitToAtt counts the cooldown, Att counts the attack, lets a projectile go and returns to
 * Idle. Init must run first, since it takes body and ground effect from the pool and stores the
 * RoleInfo whose timers the cycle counts. State changes pass through SwitchCurRoleState, or
 * through BackToIdle when the target is lost or the attack is over, and both keep the animator in
 * step. The frame update only turns the figure, so it has no say in when a shot leaves. Hide
 * returns everything to the pools.
 */
using System.Globalization;
using System.Numerics;
using MergeDefense.assets;
using MergeDefense.camera;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Animation;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Rendering;
using MergeDefense.progress;

namespace MergeDefense.battle;

/// <summary>
/// A soldier model on the field: the soldier standing on a town, or the drag model under the finger. A standing soldier
/// picks the most advanced enemy in range, turns to it, waits out its cooldown, plays its attack and lets one
/// projectile go at the class's shoot time.
/// </summary>
public class RoleController : Behaviour
{
    /// <summary>Where a picked-up soldier waits, out of every camera's sight.</summary>
    public static readonly Vector3 ParkedPos = new(-2000, -2000, 0);

    /// <summary>
    /// Degrees per second: a frame of 0.02 s turns the figure by 50 * 0.02 = 1 degree.
    /// </summary>
    private const float TurnSpeed = 50f;

    public TextMesh? textLevel;
    public int id_town = -1;
    public RoleInfo? roleInfo;
    public bool isTouch;
    /// <summary>
    /// Set together with modelCtrl and animatior by Init and cleared together by ReleaseBody; all
    /// three may be null, and the fight then runs on without a figure.
    /// </summary>
    public GameObject? modelGO;
    public RoleModelController? modelCtrl;
    public Animator? animatior;
    public RoleShadowController? effectShadow;
    /// <summary>
    /// The target held through WaitToAtt and Att; every way back to Idle clears it, so the next
    /// search starts fresh.
    /// </summary>
    public EnemyController? curAttEnemy;
    /// <summary>
    /// True while the figure still turns gradually; once false, Update points it straight at the
    /// target each frame.
    /// </summary>
    public bool isRoteteing;
    /// <summary>
    /// Yaw still to turn as of the previous frame; Update compares against it to notice that the
    /// gap has grown. StartWaitToAtt puts it back to 360 so that an old turn does not end a new
    /// one.
    /// </summary>
    public float lastAngle = 360;
    public RoleState curRoleState = RoleState.Idle;
    public RoleState lastRoleState = RoleState.Idle;

    /// <summary>Bullets this soldier fired.</summary>
    public int shotCount;

    /// <summary>
    /// The delegates are made once in Awake, so OnEnable and OnDisable hand the same ones to the
    /// event center.
    /// </summary>
    private CallBack? onUpdateCamera;
    private CallBack<int>? onChangeSoldier;

    /// <summary>Size of a soldier's body against the shared body's own.</summary>
    public const float BodyScale = 1.25f;

    // the ground ring and the level badge's rim take the class's colour: six classes, six colours on the field
    private void PaintClass(string? html)
    {
        // A missing or unreadable colour text paints the soldier white. Ring and disc hang under
        // effectShadow, so Init has to fetch the shadow before it calls this.
        var colour = Color.TryParseHtml(html, out var c) ? c : Color.white;
        var ring = effectShadow?.transform.Find("Ring")?.GetComponent<MeshRenderer>();
        if (ring != null)
        {
            ring.color = colour.WithAlpha(0.95f);
        }

        var disc = effectShadow?.transform.Find("Shadow")?.GetComponent<MeshRenderer>();
        if (disc != null)
        {
            // The disc is the class colour darkened to 45 percent and partly clear: a red of 1.0
            // becomes 0.45 at alpha 0.6.
            disc.color = new Color(colour.r * 0.45f, colour.g * 0.45f, colour.b * 0.45f, 0.6f);
        }

        var rim = transform.Find("LevelRing")?.GetComponent<MeshRenderer>();
        if (rim != null)
        {
            rim.color = colour;
        }
    }

    /// <summary>(Re)builds the soldier of slot <paramref name="id_town"/> at world position <paramref name="pos"/>.</summary>
    public void Init(int id_town, RoleInfo? roleInfo, Vector3 pos)
    {
        // Without a RoleInfo nothing is touched: a soldier built earlier keeps its slot, body and
        // state.
        if (roleInfo == null)
        {
            return;
        }

        this.id_town = id_town;
        this.roleInfo = roleInfo;
        var pool = PoolModule.Instance;
        // The old body goes back before a new one is asked for; otherwise the field would be
        // overwritten and that body would never return to its pool.
        ReleaseBody();

        modelGO = pool.GetPoolObj("TT_Archer", PoolType.Model, transform);
        if (modelGO != null)
        {
            // a new soldier faces the viewer
            modelGO.transform.localRotation = MathEx.Euler(0, CameraYaw() + 180, 0);
            modelGO.transform.localPosition = Vector3.Zero;

            // soldiers stand a size above the enemies, so the towns read at a glance
            modelGO.transform.localScale = new Vector3(BodyScale, BodyScale, BodyScale);
            modelCtrl = modelGO.GetComponent<RoleModelController>();
            animatior = modelGO.GetComponent<Animator>();
        }

        ReleaseShadow();
        var cls = roleInfo.soldierInfo;
        if (cls?.json != null)
        {
            var row = JsonModule.Instance.GetEffectInfoJsonItemById(cls.json.id_shadow);
            if (row != null)
            {
                effectShadow = pool.GetPoolObj<RoleShadowController>(row.effectName, PoolType.Effect, transform);
                effectShadow?.Init(row);
            }
        }

        PaintClass(cls?.json?.color);

        if (cls?.jsonRole != null)
        {
            modelCtrl?.Init(cls.jsonRole.id_model, cls.gradeLevel);
        }

        if (textLevel != null)
        {
            textLevel.text = roleInfo.level.ToString(CultureInfo.InvariantCulture);
        }

        // The root stays unturned and only the body under it rotates. Update relies on this when
        // it sets a world direction against the body's local angles, and the label's yaw is worked
        // out from it too.
        transform.localRotation = Quaternion.Identity;
        transform.position = pos;
        isTouch = false;
        curAttEnemy = null;
        // A rebuild breaks off an attack under way, but curAttCDTime lives in the RoleInfo and is
        // left as it was.
        SwitchCurRoleState(RoleState.Idle);
        OnUpdateCamera();
    }

    /// <summary>Enters <paramref name="toRoleState"/>; an attack or a wait without a valid target falls back to Idle.</summary>
    public void SwitchCurRoleState(RoleState toRoleState)
    {
        switch (toRoleState)
        {
            case RoleState.Att:
                if (!StartAtt())
                {
                    // The failed start has already gone through BackToIdle, so carrying on would
                    // put the refused state back.
                    return;
                }

                break;
            case RoleState.WaitToAtt:
                if (!StartWaitToAtt())
                {
                    return;
                }

                break;
            case RoleState.Idle:
                curAttEnemy = null;
                break;
        }

        if (toRoleState != curRoleState)
        {
            lastRoleState = curRoleState;
            curRoleState = toRoleState;
        }

        // Runs even when the state did not change: Init on an idle soldier has just fetched
        // another body, whose animator may stand in a different pose.
        SetAnimatior();
    }

    /// <summary>Picked up (true): stops fighting and waits out of sight; put down (false): may fight again.</summary>
    public void BeTouch(bool isTouch)
    {
        if (this.isTouch == isTouch)
        {
            return;
        }

        // Set before the switch to Idle, and it stops both updates. Putting down only lifts this
        // flag; the soldier stays at ParkedPos until a caller moves it.
        this.isTouch = isTouch;
        if (!isTouch)
        {
            return;
        }

        curAttEnemy = null;
        SwitchCurRoleState(RoleState.Idle);
        transform.position = ParkedPos;
    }

    /// <summary>Moves the drag model.</summary>
    public void SetTouchPos(Vector3 pos) => transform.position = pos;

    /// <summary>Gives the body, the ground effect and the soldier back to their pools.</summary>
    public void Hide()
    {
        CancelInvoke();
        isTouch = false;
        // Done while the animator is still held, so the body is told to idle before ReleaseBody
        // hands it over.
        SwitchCurRoleState(RoleState.Idle);
        ReleaseBody();
        ReleaseShadow();
        PoolModule.Instance.putPoolObj(gameObject, PoolType.GameObj);
    }

    /// <summary>Keeps the level label lying flat and upright for the camera.</summary>
    public void OnUpdateCamera()
    {
        if (textLevel != null)
        {
            // The label is a child of the soldier, so the soldier's own yaw is taken off: camera
            // at 30 and soldier at 0 give 30, soldier at 10 gives 20. The pitch of 90 lays it
            // flat.
            textLevel.transform.localRotation = MathEx.Euler(90, CameraYaw() - transform.localEulerAngles.Y, 0);
        }
    }

    /// <summary>Re-dresses the soldier when its class changed (a grade-up changes the look).</summary>
    public void OnChangeSoldier(int id_soldier)
    {
        if (roleInfo?.soldierInfo != null && roleInfo.soldierInfo.id == id_soldier)
        {
            // Rebuilds on the spot, with the same slot and the same RoleInfo.
            Init(id_town, roleInfo, transform.position);
        }
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        textLevel = transform.Find("TextLevel")?.GetComponent<TextMesh>();
        onUpdateCamera = OnUpdateCamera;
        onChangeSoldier = OnChangeSoldier;
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        EventCenter.AddListener(EventListenerType.ChangeSoldier, onChangeSoldier!);
        EventCenter.AddListener(EventListenerType.Update_Camera, onUpdateCamera!);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        EventCenter.RemoveListener(EventListenerType.ChangeSoldier, onChangeSoldier!);
        EventCenter.RemoveListener(EventListenerType.Update_Camera, onUpdateCamera!);
    }

    /// <inheritdoc/>
    protected override void FixedUpdate()
    {
        if (isTouch || roleInfo == null)
        {
            return;
        }

        float dt = Time.deltaTime;
        switch (curRoleState)
        {
            case RoleState.Idle:
                // one lookup of the controller: an idle soldier asks every step
                if (curAttEnemy == null && EngineContext.Current.Get<GameController>() is { } gc)
                {
                    curAttEnemy = gc.GetCanAttEnemy(this);
                }

                if (curAttEnemy != null)
                {
                    SwitchCurRoleState(RoleState.WaitToAtt);
                }

                break;
            case RoleState.WaitToAtt:
                // Counts only in this state and is not reset when the target is lost: with attCD 1
                // and 0.6 already waited, the next target is attacked after another 0.4 s.
                roleInfo.curAttCDTime += dt;
                if (!IsValidTarget())
                {
                    BackToIdle();
                }
                else if (roleInfo.curAttCDTime >= roleInfo.attCD)
                {
                    SwitchCurRoleState(RoleState.Att);
                }

                break;
            case RoleState.Att:
                roleInfo.curAttingTime += dt;
                var cls = roleInfo.soldierInfo;
                // Tested before the end of the attack, because BackToIdle clears the target: a
                // long step that passes both times still fires first. The flag keeps it to one
                // shot per attack.
                if (!roleInfo.isShootFinish && cls?.json != null && roleInfo.curAttingTime >= cls.json.shootTime)
                {
                    roleInfo.isShootFinish = true;
                    Shoot(cls);
                }

                if (roleInfo.curAttingTime >= roleInfo.attingTime)
                {
                    BackToIdle();
                }

                break;
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        // turning the figure towards its target is only seen: shots leave from the soldier's own place
        if (!Presentation.IsShown || isTouch || curRoleState != RoleState.WaitToAtt || curAttEnemy == null || modelGO == null)
        {
            return;
        }

        var body = modelGO.transform;
        if (!isRoteteing)
        {
            LookAtTarget(body);
            return;
        }

        var to = Flat(curAttEnemy.transform.position, body.position) - body.position;
        // Closer than 0.0001 units (1e-8 squared) there is no direction to look in, so the turn
        // ends.
        if (to.LengthSquared() < 1e-8f)
        {
            isRoteteing = false;
            return;
        }

        var diff = Common.CheckAngles(MathEx.ToEuler(MathEx.LookRotation(to, Vector3.UnitY)) - body.localEulerAngles);
        float len = diff.Length();
        if (len > 1e-6f)
        {
            // Dividing by the length makes the step depend on TurnSpeed and frame time alone, not
            // on how far there is to turn; the check above keeps a zero length out of the
            // division.
            body.Rotate(diff / len * TurnSpeed * Time.deltaTime);
        }

        float x = diff.Y;
        // The turn ends within 0.2 degrees or once the yaw gap exceeds the last frame's; from the
        // next frame on LookAtTarget closes what is left.
        if ((x > -0.2f && x < 0.2f) || x > lastAngle)
        {
            isRoteteing = false;
        }
        else
        {
            lastAngle = x;
        }
    }

    /// <summary>
    /// Yields 0 when there is no camera controller, so a new soldier then faces yaw 180.
    /// </summary>
    private static float CameraYaw() =>
        MainCameraController.HasInstance ? MainCameraController.Instance.transform.localEulerAngles.Y : 0;

    // the target's point at the body's own height, so that turning never tips the figure
    private static Vector3 Flat(Vector3 target, Vector3 from) => new(target.X, from.Y, target.Z);

    private bool StartWaitToAtt()
    {
        if (curAttEnemy == null)
        {
            BackToIdle();
            return false;
        }

        isRoteteing = true;
        lastAngle = 360;
        return true;
    }

    /// <summary>
    /// Checks the target again, snaps the figure onto it in case the slow turn has not finished,
    /// and clears the timers. As the cooldown does not count during Att, shots lie attingTime plus
    /// attCD apart: 1.4 and 1 give a little over 2.4 s.
    /// </summary>
    private bool StartAtt()
    {
        if (!IsValidTarget() || roleInfo == null)
        {
            BackToIdle();
            return false;
        }

        if (modelGO != null)
        {
            LookAtTarget(modelGO.transform);
        }

        roleInfo.curAttCDTime = 0;
        roleInfo.curAttingTime = 0;
        roleInfo.isShootFinish = false;
        return true;
    }

    private void LookAtTarget(Transform body)
    {
        var p = Flat(curAttEnemy!.transform.position, body.position);
        if ((p - body.position).LengthSquared() > 1e-8f)
        {
            body.LookAt(p);
        }
    }

    /// <summary>True while the target walks within range.</summary>
    private bool IsValidTarget()
    {
        // The distance includes height, and an enemy exactly at attRadius still counts as in
        // range.
        var e = curAttEnemy;
        return e != null && roleInfo != null && !e.IsDestroyed && e.canHit
            && Vector3.Distance(e.transform.position, transform.position) <= roleInfo.attRadius;
    }

    private void BackToIdle()
    {
        curAttEnemy = null;
        // When already idle only the target is dropped, and the animator is left alone.
        if (curRoleState != RoleState.Idle)
        {
            lastRoleState = curRoleState;
            curRoleState = RoleState.Idle;
            SetAnimatior();
        }
    }

    private void Shoot(SoldierInfo cls)
    {
        // Range is not asked again here: an enemy that walked out of it after the attack began is
        // still shot at.
        if (curAttEnemy == null || roleInfo == null)
        {
            return;
        }

        if (AudioModule.HasInstance)
        {
            AudioModule.Instance.PlaySound(cls.type == SoldierType.Archer ? SoundType.Shot_Arrow : SoundType.Shot_Magic);
        }

        var bullet = PoolModule.Instance.GetPoolObj<BulletController>("Bullet", PoolType.GameObj, null);
        if (bullet != null)
        {
            // Counts only bullets the pool really supplied; the caller has already marked the shot
            // as done, so a missing one is not tried again in this attack.
            shotCount++;
            bullet.Init(transform.position, roleInfo, curAttEnemy, cls.attType);
        }
    }

    private void SetAnimatior()
    {
        if (animatior == null)
        {
            return;
        }

        string? trigger;
        string? state;
        switch (curRoleState)
        {
            case RoleState.Idle:
            case RoleState.WaitToAtt:
                (trigger, state) = ("IdleTrigger", "Idle");
                break;
            case RoleState.Run:
                (trigger, state) = ("RunTrigger", "Run");
                break;
            case RoleState.Die:
                (trigger, state) = ("DieTrigger", "Die");
                break;
            case RoleState.Att:
                // A class that is neither archer nor mage gets no trigger, so its figure keeps its
                // current motion while the attack runs as usual.
                var type = roleInfo?.soldierInfo?.type;
                (trigger, state) = type == SoldierType.Archer ? ("AttTrigger", "Att")
                    : type == SoldierType.Mage ? ("CastTrigger", "Cast") : (null, null);
                break;
            default:
                return;
        }

        // Skips a motion that is already playing. The 1.2 s "Att" clip falls back to "Idle" by
        // itself, so at the end of a 1.4 s attack there is usually nothing to send.
        if (trigger != null && !animatior.GetCurrentAnimatorStateInfo(0).IsName(state!))
        {
            animatior.SetTrigger(trigger);
        }
    }

    private void ReleaseBody()
    {
        if (modelGO != null)
        {
            PoolModule.Instance.putPoolObj(modelGO, PoolType.Model);
        }

        modelGO = null;
        modelCtrl = null;
        animatior = null;
    }

    /// <summary>
    /// Safe to repeat: after the first call the field is null and a second one does nothing.
    /// </summary>
    private void ReleaseShadow()
    {
        effectShadow?.Hide();
        effectShadow = null;
    }
}
