namespace MergeDefense;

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
    public float waitTime;
    public int isBoss;
}
