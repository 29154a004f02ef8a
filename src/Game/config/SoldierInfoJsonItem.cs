namespace MergeDefense.config;

/// <summary>A soldier class: attack, range, attack-up and look on the field. Read-only once loaded; rows are shared by reference.</summary>
public sealed class SoldierInfoJsonItem
{
    public int id;
    public float lv1_att;
    public float att_coe;
    public float att_radius;
    public float add_attPre;
    public int add_lv1money;
    public string add_moneyCoe = "";
    public float shootTime;
    public string color = "";
    public int id_shadow;

    /// <summary>Soldiers of this class in one round of its type's buy draw; a table without it reads 1.</summary>
    public int buy_share = 1;
}
