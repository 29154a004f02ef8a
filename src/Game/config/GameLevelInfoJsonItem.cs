namespace MergeDefense.config;

/// <summary>The enemies of one wave level. Read-only once loaded; rows are shared by reference.</summary>
public sealed class GameLevelInfoJsonItem
{
    public int id;
    public string strListEnemyInfo = "";
}
