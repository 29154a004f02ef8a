using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>Holds the game state, the user profile and the 5 s tick of the daily cycle and the save pass.</summary>
public class GameModule : Singleton<GameModule>
{
    /// <summary>Gold a new player starts with.</summary>
    public const int NewUserGold = 100;

    /// <summary>The live profile; a fresh one until <see cref="Init"/> loads the saved one.</summary>
    public UserInfo userInfo = new();

    /// <summary>The overall state; <see cref="GameState.Game"/> before loading finishes too.</summary>
    public GameState curGameState;

    /// <summary>Local time of the last daily check.</summary>
    public DateTime curTime;

    /// <summary>Loads the profile and gives a new player the starting gold (loading stage 2).</summary>
    public void Init()
    {
    }

    /// <summary>Starts the 5 s tick (loading stage 3).</summary>
    public void InitData()
    {
    }

    /// <summary>The 5 s tick: the new-day check, then the save pass.</summary>
    public void InvokeUpdate5s()
    {
    }

    /// <summary>Runs the daily reset once per calendar day.</summary>
    public void InvokeCheckDay()
    {
    }

    /// <summary>The periodic save pass.</summary>
    public void InvokeSetSQL()
    {
    }

    /// <summary>Moves the current level by <paramref name="num"/> (never below 1) and raises the highest level with it.</summary>
    public bool ChangeLevel(int num) => true;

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

    /// <summary>Quits the application.</summary>
    public void ExitGame() => Application.Quit();
}
