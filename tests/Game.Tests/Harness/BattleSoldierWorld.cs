using System.Numerics;
using MergeDefense.assets;
using MergeDefense.battle;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.progress;

namespace MergeDefense.Game.Tests.Harness;

/// <summary>
/// The real game booted to the battle with the waves stopped, and a clear patch of ground away from the map where a
/// test puts soldiers and standing enemies (walking, so they can be hit, but not moving) and steps the fixed clock.
/// </summary>
internal sealed class BattleSoldierWorld : IDisposable
{
    /// <summary>The middle of the test ground, far from the map and its path.</summary>
    public static readonly Vector3 Ground = new(200, 0, 200);

    private int nextEnemyId = 10000;

    public BattleSoldierWorld()
    {
        H = GameHarness.BootPlayer();
        H.LoadToGame();

        GameHarness.StopWaves();
    }

    public GameHarness H { get; }

    public static GameController Gc => GameController.Instance;

    public static PoolModule Pool => PoolModule.Instance;

    /// <summary>An enemy that walks (so it can be targeted and hit) but stands still at <paramref name="pos"/>.</summary>
    public EnemyController Enemy(Vector3 pos, int pathIndex = 0, int hp = 1_000_000)
    {
        var row = new EnemyInfoJsonItem { id = 1, role_type = 1, lv1_hp = hp, speed = 0, money = 0, waitTime = 1 };
        var e = Pool.GetPoolObj<EnemyController>("Enemy", PoolType.GameObj, Gc.nodeEnemy);
        Assert.NotNull(e);
        e!.Init(nextEnemyId++, 1, row, 0);
        e.SwitchCurEnemyState(EnemyState.Run);
        e.isMoving = false;
        e.transform.position = pos;
        e.curMovePointIndex = pathIndex;
        Gc.listEnemyCtrl.Add(e);
        return e;
    }

    /// <summary>A soldier record of class <paramref name="classId"/> with the class raised to <paramref name="grade"/>.</summary>
    public static RoleInfo Soldier(int classId, int grade = 1, int level = 1)
    {
        var cls = SoldierModule.Instance.GetSoldierInfoById(classId);
        Assert.NotNull(cls);
        cls!.ChangeGradeLevel(grade);
        var info = new RoleInfo();
        info.Init(100, cls, level);
        return info;
    }

    /// <summary>A soldier standing at <paramref name="pos"/>, built as a town builds it.</summary>
    public static RoleController Role(RoleInfo info, Vector3 pos)
    {
        var r = Pool.GetPoolObj<RoleController>("Role", PoolType.GameObj, Gc.nodeRole);
        Assert.NotNull(r);
        r!.Init(info.id, info, pos);
        return r;
    }

    /// <summary>A shot fired from <paramref name="from"/> at <paramref name="target"/>.</summary>
    public static BulletController Shoot(RoleInfo info, Vector3 from, EnemyController target)
    {
        var b = Pool.GetPoolObj<BulletController>("Bullet", PoolType.GameObj, null);
        Assert.NotNull(b);
        b!.Init(from, info, target, info.soldierInfo!.attType);
        return b;
    }

    public static void FixedSteps(int steps) => TestRun.FixedSteps(steps);

    /// <summary>Steps until <paramref name="done"/> holds; returns the number of steps it took.</summary>
    public static int StepsUntil(Func<bool> done, int max = 2000)
    {
        for (int i = 1; i <= max; i++)
        {
            World.Tick(Time.FixedStep);
            if (done())
            {
                return i;
            }
        }

        throw new Xunit.Sdk.XunitException("still waiting after " + max + " steps");
    }

    /// <summary>The shots in flight (shots are taken with no parent, so they live under "Controller").</summary>
    public static List<BulletController> Flying() => Live<BulletController>("Bullet");

    /// <summary>The live instances of an effect left on the field.</summary>
    public static int Effects(string name) => Live<EffectController>(name).Count;

    public static int Damage(EnemyController e) => e.enemyInfo.maxHp - e.enemyInfo.curHp;

    public void Dispose() => H.Dispose();

    private static List<T> Live<T>(string name)
        where T : class
    {
        var list = new List<T>();
        var controller = GameObject.Find("Controller")!.transform;
        foreach (var c in controller.Children)
        {
            if (c.gameObject.name == name && c.gameObject.activeSelf && c.GetComponent<T>() is { } t)
            {
                list.Add(t);
            }
        }

        return list;
    }
}
