using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>Reads this kind of record at start-up and writes the changed ones on each save pass.</summary>
public class UserSQL : Singleton<UserSQL>
{
}
