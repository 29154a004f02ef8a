namespace MergeDefense.config;

/// <summary>A daily mission: what it counts, its goal and its reward. Read-only once loaded; rows are shared by reference.</summary>
public sealed class MissionInfoJsonItem
{
    public int id;
    public int mission_type;
    public int type;
    public string name = "";
    public int isShow;
    public int id_item;
    public string des = "";
    public int num_finish;
    public int num_daily;
    public string listReward = "";
}
