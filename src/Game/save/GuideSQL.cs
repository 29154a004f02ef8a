using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>Reads this kind of record at start-up and writes the changed ones on each save pass.</summary>
public class GuideSQL : Singleton<GuideSQL>
{
    /// <summary>Notes that the record changed.</summary>
    public void SetChangeInfo()
    {
    }

    /// <summary>Writes the record when it changed (the periodic save pass).</summary>
    public void SetLocalInfo()
    {
    }
}
