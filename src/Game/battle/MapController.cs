using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>Builds the battle map from its tile layer.</summary>
public class MapController : Singleton<MapController>
{
}
