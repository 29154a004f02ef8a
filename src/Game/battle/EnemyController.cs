using System.Globalization;
using System.Numerics;
using MergeDefense.assets;
using MergeDefense.battle.hud;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Animation;
using MergeDefense.Engine.Core;
using MergeDefense.progress;

namespace MergeDefense.battle;

/// <summary>
/// One enemy on the field: it waits its spawn delay out of sight, jumps to the first path point and walks the path
/// point by point, takes hits, slows and poison, and dies with a short body time; one that reaches the end costs a life.
/// All timing is on the fixed step and scaled by the engine's time scale.
/// </summary>
public class EnemyController : Behaviour
{
    /// <summary>Where a waiting enemy is parked, out of every soldier's reach.</summary>
    public static readonly Vector3 ParkPos = new(-1000, 0, -1000);

    /// <summary>A boss's size against a plain enemy.</summary>
    public const float BossSize = 1.9f;

    public EnemyInfo enemyInfo = new();
    public int curMovePointIndex = -1;
    public bool canHit;
    public float curSpeed;
    public GameObject? modelGO;
    public RoleModelController? modelCtrl;
    public Animator? animatior;

    public Item_EnemyHp? itemHp;
    public EnemyState curEnemyState = EnemyState.Wait;
    public EnemyState lastEnemyState = EnemyState.Wait;
    public bool isWaiting;
    public bool isMoving;
    public bool isDieing;
    public Vector3 posEnd;
    public float s;

    /// <summary>The soldier whose poison works on the enemy now; its ticks count for that soldier.</summary>
    public RoleInfo? poisonBy;

    /// <summary>(Re)creates the enemy: record, body dressed by its row, size, bar, parked and waiting <paramref name="waitTime"/> seconds.</summary>
    public void Init(int id, int level, EnemyInfoJsonItem json_enemy, float waitTime)
    {
        if (json_enemy == null)
        {
            Log.Error("Error, EnemyController.Init 敌人数据为空, id = " + id.ToString(CultureInfo.InvariantCulture));
            return;
        }

        enemyInfo = new EnemyInfo();
        enemyInfo.Init(id, level, json_enemy);
        curMovePointIndex = -1;
        curSpeed = json_enemy.speed;
        if (!float.IsFinite(curSpeed) || curSpeed < 0)
        {
            Log.Error("Error, 敌人速度不对, id = " + json_enemy.id.ToString(CultureInfo.InvariantCulture));
            curSpeed = 0;
        }

        var pool = PoolModule.Instance;
        ReturnBody();
        modelGO = pool.GetPoolObj("TT_Archer", PoolType.Model, transform);
        if (modelGO != null)
        {
            modelGO.transform.localRotation = Quaternion.Identity;

            // the shared body may come from a soldier, who stands larger
            modelGO.transform.localScale = Vector3.One;
            modelCtrl = modelGO.GetComponent<RoleModelController>();
            animatior = modelGO.GetComponent<Animator>() ?? modelGO.GetComponentInChildren<Animator>();
            modelCtrl?.Init(CommonClient.GetRoleModelIdByRoleType(json_enemy.role_type));
        }

        // a boss is plainly bigger and stands in a red ring
        bool boss = json_enemy.isBoss == 1;
        float size = boss ? BossSize : 1f;
        transform.localScale = new Vector3(size, size, size);
        transform.Find("BossAura")?.gameObject.SetActive(boss);
        transform.Find("BossGlow")?.gameObject.SetActive(boss);

        // the bar hangs under the battle picture; a field without the fight panel has no bars
        var picture = UI_Fight.Instance?.tranTopRaw;
        if (itemHp == null && picture != null)
        {
            itemHp = pool.ShowUI<Item_EnemyHp>("Item_EnemyHp", picture);
        }

        itemHp?.Init(this);
        transform.position = ParkPos;
        enemyInfo.waitTime = waitTime;
        SwitchCurEnemyState(EnemyState.Wait);
    }

    /// <summary>Enters <paramref name="toEnemyState"/>: its step flags, and its animation when the state changes.</summary>
    public void SwitchCurEnemyState(EnemyState toEnemyState)
    {
        isWaiting = false;
        isMoving = false;
        isDieing = false;
        canHit = false;
        switch (toEnemyState)
        {
            case EnemyState.Die:
                isDieing = true;
                enemyInfo.curDieTime = 0;
                break;
            case EnemyState.Run:
                isMoving = true;
                canHit = true;
                itemHp?.ShowWalking();
                break;
            case EnemyState.Wait:
                isWaiting = true;
                enemyInfo.curWaitTime = 0;
                break;
        }

        if (toEnemyState != curEnemyState)
        {
            lastEnemyState = curEnemyState;
            curEnemyState = toEnemyState;
            SetAnimatior(toEnemyState);
        }
    }

    /// <summary>Steps to the next path point: the first is reached by a jump, the end of the path is a leak.</summary>
    public void SwitchCurMovePoint()
    {
        var map = MapController.Instance;
        if (map == null || map.listEnemyMovePoint.Count == 0)
        {
            // with no path there is nowhere to walk: the enemy stays parked instead of leaking lives away
            Log.Error("Error, 地图没有路径，敌人无法出发, id = " + enemyInfo.id.ToString(CultureInfo.InvariantCulture));
            isWaiting = false;
            return;
        }

        int old = curMovePointIndex;
        curMovePointIndex++;
        if (old == -1)
        {
            transform.position = map.GetMovePointPosByIndex(0);
        }

        if (map.IsEndPoint(curMovePointIndex + 1))
        {
            // through to the end: the run loses a life and the enemy leaves the field
            if (GameController.HasInstance)
            {
                GameController.Instance.ChangeLife(-1);
                GameController.Instance.RemoveEnemyById(enemyInfo.id);
            }

            return;
        }

        MoveToNextPoint();
    }

    /// <summary>Turns toward the next path point and starts walking to it.</summary>
    public void MoveToNextPoint()
    {
        posEnd = MapController.Instance.GetMovePointPosByIndex(curMovePointIndex + 1);
        transform.LookAt(posEnd);
        s = Vector3.Distance(transform.position, posEnd);
        SwitchCurEnemyState(EnemyState.Run);
    }

    /// <summary>Damage from a shot or a poison tick; <paramref name="angle"/> is the source's rotation, which a dying enemy falls to face.</summary>
    public void Hit(Vector3 angle, int attNum, bool isCrits, RoleInfo? by = null)
    {
        if (curEnemyState == EnemyState.Die)
        {
            // a body is paid for once, whatever still reaches it
            return;
        }

        int hpBefore = enemyInfo.curHp;
        enemyInfo.Hit(attNum);
        by?.CountHit(hpBefore - Math.Max(0, enemyInfo.curHp), enemyInfo.IsDie());
        if (AudioModule.HasInstance)
        {
            AudioModule.Instance.PlaySound(enemyInfo.IsDie() ? SoundType.Enemy_Die : SoundType.Enemy_Hit);
        }

        if (enemyInfo.IsDie())
        {
            itemHp?.Show(false);
            transform.rotation = MathEx.Euler(angle.X, angle.Y + 180, angle.Z);
            SwitchCurEnemyState(EnemyState.Die);

            if (GameController.HasInstance)
            {
                GameController.Instance.KillEnemyReward(enemyInfo, transform.position);
            }

            if (MissionModule.HasInstance)
            {
                MissionModule.Instance.ChangeMissionInfo(MissionType.KillEnemy, 1);
            }
        }
        else
        {
            itemHp?.Show(true);
        }

        UI_Fight.Instance?.ShowHit(attNum, transform.position, isCrits);
    }

    /// <summary>Slows the enemy to <paramref name="s"/> of its speed for 5 s, replacing any slow.</summary>
    public void ChangeSpeed(float s)
    {
        enemyInfo.buffSpeed = s;
        enemyInfo.buffTime = 5;
        enemyInfo.curBuffTime = 0;
    }

    /// <summary>Poisons the enemy: <paramref name="num"/> at each of the next five walking seconds, replacing any poison.</summary>
    public void ChangePoison(int num, RoleInfo? by = null)
    {
        poisonBy = by;
        enemyInfo.poisonNum = num;
        enemyInfo.poisonTime = 5;
        enemyInfo.curPoisonTime = 0;
    }

    /// <summary>Gives the enemy, its body and its bar back to the pools.</summary>
    public void Hide()
    {
        isWaiting = false;
        isMoving = false;
        isDieing = false;
        canHit = false;
        ReturnBody();

        itemHp?.Hide();
        itemHp = null;
        PoolModule.Instance.putPoolObj(gameObject, PoolType.GameObj);
    }

    /// <inheritdoc/>
    protected override void FixedUpdate()
    {
        float dt = Time.deltaTime;
        var info = enemyInfo;
        if (info.buffTime > 0)
        {
            info.curBuffTime += dt;
            if (info.curBuffTime >= info.buffTime)
            {
                info.buffSpeed = 1;
                info.buffTime = -1;
                info.curBuffTime = 0;
            }
        }

        if (info.poisonTime > 0 && canHit)
        {
            int before = (int)info.curPoisonTime;
            info.curPoisonTime += dt;
            if ((int)info.curPoisonTime != before)
            {
                Hit(transform.eulerAngles, info.poisonNum, false, poisonBy);
            }

            if (info.curPoisonTime >= info.poisonTime)
            {
                info.poisonNum = 0;
                info.poisonTime = -1;
                info.curPoisonTime = 0;
            }
        }

        switch (curEnemyState)
        {
            case EnemyState.Wait:
                if (isWaiting)
                {
                    info.curWaitTime += dt;
                    if (info.curWaitTime >= info.waitTime)
                    {
                        isWaiting = false;
                        SwitchCurMovePoint();
                    }
                }

                break;
            case EnemyState.Run:
                if (isMoving)
                {
                    transform.position += transform.forward * (curSpeed * info.buffSpeed * dt);
                    float d = Vector3.Distance(transform.position, posEnd);
                    if (d < 0.2f || d > s)
                    {
                        isMoving = false;
                        SwitchCurMovePoint();
                    }
                    else
                    {
                        s = d;
                    }
                }

                break;
            case EnemyState.Die:
                if (isDieing)
                {
                    info.curDieTime += dt;
                    if (info.curDieTime >= info.dieTime)
                    {
                        isDieing = false;
                        if (GameController.HasInstance)
                        {
                            GameController.Instance.RemoveEnemyById(info.id);
                        }
                    }
                }

                break;
        }
    }

    private void SetAnimatior(EnemyState state)
    {
        if (animatior == null)
        {
            return;
        }

        var (trigger, name) = state switch
        {
            EnemyState.Run => ("RunTrigger", "Run"),
            EnemyState.Die => ("DieTrigger", "Die"),
            _ => ("IdleTrigger", "Idle"),
        };
        if (!animatior.GetCurrentAnimatorStateInfo(0).IsName(name))
        {
            animatior.SetTrigger(trigger);
        }
    }

    private void ReturnBody()
    {
        if (modelGO != null)
        {
            PoolModule.Instance.putPoolObj(modelGO, PoolType.Model);
        }

        modelGO = null;
        modelCtrl = null;
        animatior = null;
    }
}
