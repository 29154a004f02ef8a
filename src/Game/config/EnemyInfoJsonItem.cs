namespace MergeDefense.config;

/// <summary>An enemy kind: look, hit points at level 1, speed, gold and spacing. Read-only once loaded; rows are shared by reference.</summary>
public sealed class EnemyInfoJsonItem
{
    public int id;
    public string modelName = "";
    public int role_type;
    public int lv1_hp;
    public float coe_level;
    public float speed;
    public int money;

    /// <summary>Kill gold's growth a level past the last wave row; 1 (no growth) where the table has no value.</summary>
    public float money_coe = 1f;
    public float waitTime;
    public int isBoss;
}
