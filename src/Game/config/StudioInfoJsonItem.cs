namespace MergeDefense.config;

/// <summary>A permanent studio bonus and its price rule. Read-only once loaded; rows are shared by reference.</summary>
public sealed class StudioInfoJsonItem
{
    public int id;
    public string name = "";
    public string iconName = "";
    public string dec = "";
    public float lv1_num;
    public float num_coe;
    public int maxLevel;
    public int lv1_money;
    public string money_coe = "";
}
