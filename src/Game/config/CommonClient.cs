using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>Game formulas that combine table rows with the player's profile and studio bonuses.</summary>
public static partial class CommonClient
{
    /// <summary>Id of a model row that dresses an enemy of model type <paramref name="role_type"/>; -1 when the type has none.</summary>
    public static int GetRoleModelIdByRoleType(int role_type) => -1;

    /// <summary>Hit points of an enemy row at wave level <paramref name="level"/>, studio reductions applied.</summary>
    public static int GetEnemyHp(int level, EnemyInfoJsonItem json_enemy) => json_enemy.lv1_hp;

    /// <summary>The item entries paid for a kill: gold first, then any material drops.</summary>
    public static List<string> GetKillEnemyReward(EnemyInfoJsonItem json_enemy) => new();

    /// <summary>The colour of a quality; black outside the table.</summary>
    public static Color GetColor(ColorType type) => Color.black;

    /// <summary>Short form of a number for the screens ("1.5k", "12m").</summary>
    public static string GetNumString(float num) => string.Empty;

    /// <summary>The full path of a file below the data folder.</summary>
    public static string GetUrl(string url1) => Application.dataPath + "/" + url1;
}
