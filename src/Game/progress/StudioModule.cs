using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>The permanent studio bonuses, bought level by level with gold.</summary>
public class StudioModule : Singleton<StudioModule>
{
    /// <summary>One record per studio row, in id order.</summary>
    public List<StudioInfo> listStudioInfo = new();

    /// <summary>Loads the records (loading stage 2).</summary>
    public void Init()
    {
    }

    /// <summary>The first record with that id, or none.</summary>
    public StudioInfo? GetStudioInfoById(int id) => null;

    /// <summary>The bonus value of a studio; 0 without a record.</summary>
    public float GetAddNumById(int id) => 0;

    /// <summary>Buys one level with gold; false at the ceiling, without the gold, or for an unknown id.</summary>
    public bool LevelUpByGold(int id) => false;
}
