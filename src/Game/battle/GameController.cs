using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>Runs the battle: waves, lives, levels, buying and dragging.</summary>
public class GameController : Singleton<GameController>
{
    /// <summary>Builds the battle (loading stage 5).</summary>
    public void Init()
    {
    }

    /// <summary>Starts a run.</summary>
    public void StartGame()
    {
    }

    /// <summary>Ends the current run.</summary>
    public void StartGameFinish()
    {
    }
}
