namespace MergeDefense.core;

/// <summary>Overall game state.</summary>
public enum GameState
{
    Game = 0,
    ReStart = 1,
    GameFinish = 2,
}
