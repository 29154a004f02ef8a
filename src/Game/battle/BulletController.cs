using System.Numerics;
using MergeDefense.assets;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Collision;
using MergeDefense.Engine.Core;
using MergeDefense.progress;

namespace MergeDefense.battle;

/// <summary>
/// One shot of a soldier. It flies at a fixed height and speed to where its target stood and applies the shooter's
/// attack type there: a piercing line, bounces to random enemies, a plain (possibly critical) hit, or a burning,
/// slowing or poisoning area.
/// </summary>
public class BulletController : Behaviour
{
    /// <summary>Height of every flight.</summary>
    public const float FlyHeight = 0.75f;

    /// <summary>How far a piercing shot flies through and past its target.</summary>
    public const float PierceLength = 40f;

    /// <summary>Closer than this to the end point counts as arrived.</summary>
    private const float ArriveDistance = 0.2f;

    public BoxCollider? boxCollider;
    public RoleInfo? roleInfo;
    public EnemyController? enemyCtrl;
    public float speed = 25;
    public AttType attType = AttType.Penetration;
    public float curEjection_num;
    public EffectController? effect;
    public bool isMoving;
    public Vector3 posEnd;
    public float s;

    /// <summary>Launches the shot from <paramref name="stPos"/> at <paramref name="enemyCtrl"/>.</summary>
    public void Init(Vector3 stPos, RoleInfo roleInfo, EnemyController enemyCtrl, AttType attType)
    {
        this.roleInfo = roleInfo;
        this.enemyCtrl = enemyCtrl;
        this.attType = attType;
        curEjection_num = roleInfo.ejection_num;

        effect?.Hide();
        effect = null;
        var row = EffectRow(roleInfo.soldierInfo?.jsonRole?.bulletEffect ?? 0);
        if (row != null)
        {
            effect = PoolModule.Instance.GetPoolObj<EffectController>(row.effectName, PoolType.Effect, transform);
            effect?.Init(row);
        }

        MoveByAttType(stPos);
    }

    /// <summary>Places the shot at flight height above <paramref name="stPos"/> and aims it by its attack type.</summary>
    public void MoveByAttType(Vector3 stPos)
    {
        transform.position = new Vector3(stPos.X, FlyHeight, stPos.Z);
        SetCollider(false);
        if (enemyCtrl == null)
        {
            Hide();
            return;
        }

        var aim = AtFlyHeight(enemyCtrl.transform.position);
        if (attType == AttType.Penetration)
        {
            SetCollider(true);
            var dir = aim - transform.position;
            dir = dir.LengthSquared() > 1e-10f ? Vector3.Normalize(dir) : transform.forward;
            posEnd = transform.position + (dir * PierceLength);
        }
        else
        {
            posEnd = aim;
        }

        FlyTo(posEnd);
    }

    /// <summary>Bounces on to a random walking enemy near the current target; none left ends the shot.</summary>
    public void MoveByEjection()
    {
        var next = enemyCtrl != null && GameController.HasInstance ? GameController.Instance.GetRandomAttEnemy(enemyCtrl, 1000) : null;
        if (next == null)
        {
            Hide();
            return;
        }

        enemyCtrl = next;
        posEnd = AtFlyHeight(next.transform.position);
        FlyTo(posEnd);
    }

    /// <summary>The shot reached its end point.</summary>
    public void MoveFinish()
    {
        if (attType == AttType.Penetration)
        {
            Hide();
            return;
        }

        ShowBlast();
        switch (attType)
        {
            case AttType.Ejection:
                float x = curEjection_num;
                curEjection_num = x - 1;
                HitEnemy(x <= 0);
                if (x > 0)
                {
                    MoveByEjection();
                }

                break;
            case AttType.Fire:
                HitByFire();
                break;
            case AttType.Ice:
                HitByIce();
                break;
            case AttType.Poison:
                HitByPoison();
                break;
            default:
                HitEnemy(true);
                break;
        }
    }

    /// <summary>Hits the current target if it still walks; <paramref name="isHide"/> ends the shot.</summary>
    public void HitEnemy(bool isHide) => HitEnemy(enemyCtrl, isHide);

    /// <summary>Hits <paramref name="enemy"/> with a fresh damage roll if it still walks; <paramref name="isHide"/> ends the shot.</summary>
    public void HitEnemy(EnemyController? enemy, bool isHide)
    {
        if (enemy != null && enemy.canHit && roleInfo != null)
        {
            var (hitNum, isPower) = roleInfo.GetHitNum(attType);
            enemy.Hit(transform.eulerAngles, hitNum, isPower == 1, roleInfo);
        }

        if (isHide)
        {
            Hide();
        }
    }

    /// <summary>Gives the flight effect and the shot back to their pools.</summary>
    public void Hide()
    {
        isMoving = false;
        SetCollider(false);

        // forget the effect: once pooled it may ride on another shot
        effect?.Hide();
        effect = null;
        PoolModule.Instance.putPoolObj(gameObject, PoolType.GameObj);
    }

    // the area hits' list, reused shot after shot; room for a whole wave from the start, so a shot's first big hit
    // does not grow it in battle
    private readonly List<EnemyController> near = new(64);

    /// <inheritdoc/>
    protected override void Awake() => boxCollider = GetComponent<BoxCollider>();

    /// <inheritdoc/>
    protected override void FixedUpdate()
    {
        if (!isMoving)
        {
            return;
        }

        transform.position += transform.forward * (speed * Time.deltaTime);
        float d = Vector3.Distance(transform.position, posEnd);
        if (d < ArriveDistance || d > s)
        {
            isMoving = false;
            MoveFinish();
        }
        else
        {
            s = d;
        }
    }

    /// <inheritdoc/>
    protected override void OnTriggerEnter(Collider other)
    {
        // only the piercing shot has its trigger on; it hits each enemy it enters and flies on
        if (!isMoving || other.gameObject.name != "Enemy")
        {
            return;
        }

        var enemy = other.GetComponent<EnemyController>();
        if (enemy == null)
        {
            return;
        }

        HitEnemy(enemy, false);
        ShowBlast();
    }

    private static Vector3 AtFlyHeight(Vector3 p) => new(p.X, FlyHeight, p.Z);

    private static EffectInfoJsonItem? EffectRow(int id) =>
        id > 0 && JsonModule.HasInstance ? JsonModule.Instance.GetEffectInfoJsonItemById(id) : null;

    private void FlyTo(Vector3 end)
    {
        var to = end - transform.position;
        s = to.Length();
        if (to.LengthSquared() > 1e-10f)
        {
            transform.LookAt(end);
        }

        isMoving = true;
    }

    private void SetCollider(bool on)
    {
        if (boxCollider != null)
        {
            boxCollider.enabled = on;
        }
    }

    /// <summary>The impact effect of the shooter's class, where the shot is now.</summary>
    private void ShowBlast()
    {
        var row = EffectRow(roleInfo?.soldierInfo?.jsonRole?.blastEffect ?? 0);
        if (row == null)
        {
            return;
        }

        var blast = PoolModule.Instance.GetPoolObj<EffectController>(row.effectName, PoolType.Effect, null);
        if (blast != null)
        {
            blast.Init(row);
            blast.transform.position = transform.position;
        }
    }

    private int GradeLevel => roleInfo?.soldierInfo?.gradeLevel ?? 0;

    private void HitByFire()
    {
        float r = GradeLevel < 2 ? 4 : 6;
        foreach (var e in Near(r))
        {
            HitEnemy(e, false);
        }

        Hide();
    }

    private void HitByIce()
    {
        (float factor, float r) = GradeLevel switch
        {
            3 => (0.5f, 8f),
            2 => (0.65f, 6f),
            _ => (0.8f, 4f),
        };
        foreach (var e in Near(r))
        {
            e.ChangeSpeed(factor);
            HitEnemy(e, false);
        }

        Hide();
    }

    private void HitByPoison()
    {
        int g = GradeLevel;
        float multiplier = g == 2 ? 2 : g == 3 ? 3 : 1;
        foreach (var e in Near(4))
        {
            if (!e.canHit || roleInfo == null)
            {
                continue;
            }

            var (hitNum, isPower) = roleInfo.GetHitNum(attType);

            // a strong soldier's damage times three would wrap past the integer range
            e.ChangePoison(RecordText.ToIntSaturated(multiplier * hitNum), roleInfo);
            e.Hit(transform.eulerAngles, hitNum, isPower == 1, roleInfo);
        }

        Hide();
    }

    private List<EnemyController> Near(float r)
    {
        if (GameController.HasInstance)
        {
            return GameController.Instance.GetNearAllAttEnemy(transform.position, r, near);
        }

        near.Clear();
        return near;
    }
}
