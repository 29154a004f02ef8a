using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>Reads this kind of record at start-up and writes the changed ones on each save pass.</summary>
public class AdvSQL : Singleton<AdvSQL>
{
    /// <summary>Writes the changed records (the periodic save pass).</summary>
    public void SetLocalInfo()
    {
    }
}
