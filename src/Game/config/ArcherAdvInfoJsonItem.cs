namespace MergeDefense.config;

/// <summary>A range of levels of one advancement. Read-only once loaded; rows are shared by reference.</summary>
public sealed class ArcherAdvInfoJsonItem
{
    public int id;
    public int id_adv;
    public string name = "";
    public string dec = "";
    public int adv_grade;
    public string condition = "";
    public float lv1_num;
    public float num_coe;
    public int beginLevel;
    public int maxLevel;
    public float lv1_money;
    public float money_coe;
    public string bg_name = "";
}
