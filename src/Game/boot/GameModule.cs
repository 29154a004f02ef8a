using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>Holds the game state, the user profile and the 5 s tick of the daily cycle and the save pass.</summary>
public class GameModule : Singleton<GameModule>
{
    /// <summary>The overall state; <see cref="GameState.Game"/> before loading finishes too.</summary>
    public GameState curGameState;

    /// <summary>Loads the profile (loading stage 2).</summary>
    public void Init()
    {
    }

    /// <summary>Starts the 5 s tick (loading stage 3).</summary>
    public void InitData()
    {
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

    /// <summary>Quits the application.</summary>
    public void ExitGame() => Application.Quit();
}
