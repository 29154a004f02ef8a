using MergeDefense.battle;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Platform;
using MergeDefense.progress;
using MergeDefense.save;

namespace MergeDefense.boot;

/// <summary>Holds the game state, the user profile and the 5 s tick of the daily cycle and the save pass.</summary>
public class GameModule : Singleton<GameModule>
{
    /// <summary>Gold a new player starts with.</summary>
    public const int NewUserGold = 100;

    /// <summary>Period of the tick, in seconds.</summary>
    public const float TickTime = 5f;

    /// <summary>The live profile; a fresh one until <see cref="Init"/> loads the saved one.</summary>
    public UserInfo userInfo = new();

    /// <summary>The overall state; <see cref="GameState.Game"/> before loading finishes too.</summary>
    public GameState curGameState;

    /// <summary>Local time of the last daily check.</summary>
    public DateTime curTime;

    /// <summary>Loads the profile and gives a new player the starting gold (loading stage 2).</summary>
    public void Init()
    {
        userInfo = UserSQL.Instance.GetLocalInfo();
        userInfo.UpdateInfo();
        userInfo.loginTime = Common.Now();
        if (userInfo.isNewUser == 1)
        {
            // the gold and the cleared flag reach the store together on the first save pass
            ItemModule.Instance.ChangeMyGold(NewUserGold, false);
            userInfo.isNewUser = 0;
        }
    }

    /// <summary>
    /// Runs the first daily check at once, before the online box shows (a fresh profile's last day is the minimum
    /// date, so the check resets the box: done later it would make a running countdown jump back), then starts the
    /// 5 s tick (loading stage 3) and the save pass at quit.
    /// </summary>
    public void InitData()
    {
        InvokeCheckDay();
        InvokeRepeating(InvokeUpdate5s, TickTime, TickTime);

        // only now is every record loaded: a pass before this would write fresh records over the saved ones
        Application.Quitting -= SaveAtQuit;
        Application.Quitting += SaveAtQuit;
    }

    /// <summary>
    /// A normal quit runs the save pass, so the seconds since the last tick are not lost; after "clear all data" the
    /// store is sealed and nothing is written back.
    /// </summary>
    public void SaveAtQuit()
    {
        if (PlayerPrefs.HasStore && PlayerPrefs.Store.IsSealed)
        {
            return;
        }

        InvokeSetSQL();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        Application.Quitting -= SaveAtQuit;
        base.OnDestroy();
    }

    /// <summary>Least wall time between two writes of the save file by the 5 s tick.</summary>
    public const double MinSecondsBetweenTickWrites = 1;

    // real time of the tick's last write; a fast-forwarded battle runs many ticks a wall second
    private double lastTickWrite = double.NegativeInfinity;

    /// <summary>The 5 s tick: the new-day check, then the save pass. Within a wall second of the last write the pass
    /// waits whole: the changed records stay queued, unformatted, and the next tick's pass or the quit writes them.</summary>
    public void InvokeUpdate5s()
    {
        InvokeCheckDay();
        double now = Common.WallSeconds();
        if (now - lastTickWrite < MinSecondsBetweenTickWrites && now >= lastTickWrite)
        {
            // a fast-forwarded battle would format every record anew each tick only to overwrite it before the write
            return;
        }

        InvokeSetSQL();
        lastTickWrite = now;
    }

    /// <summary>Runs the daily reset of the online box and the missions once per calendar day.</summary>
    public void InvokeCheckDay()
    {
        try
        {
            curTime = Common.Now();
            if (Common.IsSameDay(curTime, userInfo.lastDayTime))
            {
                return;
            }

            userInfo.lastDayTime = curTime;
            OnlineBoxModule.Instance.UpdateInfoByNewDay();
            MissionModule.Instance.UpdateInfoByNewDay();
        }
        catch (Exception e)
        {
            Log.Error("Error, _InvokeCheckDay出错");
            Log.Exception(e, "InvokeCheckDay");
        }
    }

    /// <summary>
    /// The periodic save pass: the profile, then every store's changes, in a fixed order. An error skips the rest of
    /// the pass (the queues keep what was not written). Whatever was written reaches the disk at the end.
    /// </summary>
    public void InvokeSetSQL()
    {
        try
        {
            UserSQL.Instance.userInfo = userInfo;
            SetLocalInfoOfStores();
        }
        catch (Exception e)
        {
            Log.Error("Error, 储存出错");
            Log.Exception(e, "InvokeSetSQL");
        }

        // the store writes only when something changed, and never throws: a failed write is logged and retried later
        PlayerPrefs.Save();
    }

    /// <summary>Writes what every store has queued, in the save order; an error stops the rest of the pass.</summary>
    public static void SetLocalInfoOfStores()
    {
        UserSQL.Instance.SetLocalInfo();
        RoleSQL.Instance.SetLocalInfo();
        AdvSQL.Instance.SetLocalInfo();
        SoldierSQL.Instance.SetLocalInfo();
        StudioSQL.Instance.SetLocalInfo();
        GuideSQL.Instance.SetLocalInfo();
        ItemSQL.Instance.SetLocalInfo();
        OnlineBoxSQL.Instance.SetLocalInfo();
        MissionSQL.Instance.SetLocalInfo();
        if (AdLimitSQL.HasInstance)
        {
            AdLimitSQL.Instance.SetLocalInfo();
        }
    }

    /// <summary>Moves the current level by <paramref name="num"/> (never below 1 nor past the ceiling) and raises the highest level with it.</summary>
    public bool ChangeLevel(int num)
    {
        int level = Math.Min(SafeInt.Add(userInfo.level, num), UserInfo.LevelLimit);
        userInfo.level = level <= 0 ? 1 : level;
        if (userInfo.maxLevel < userInfo.level)
        {
            userInfo.maxLevel = userInfo.level;
        }

        EventCenter.BroadCast(EventListenerType.UpdateLevel);
        return true;
    }

    /// <summary>Sets the state and starts or ends the battle.</summary>
    public void SwitchGameState(GameState toState)
    {
        curGameState = toState;
        if (toState == GameState.GameFinish)
        {
            GameController.Instance.StartGameFinish();
        }
        else if (toState == GameState.Game)
        {
            GameController.Instance.StartGame();
        }

        EventCenter.BroadCast(EventListenerType.SwitchGameState);
    }

    /// <summary>Quits the application; the save pass runs as it goes.</summary>
    public void ExitGame() => Application.Quit();
}
