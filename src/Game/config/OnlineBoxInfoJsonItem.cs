namespace MergeDefense.config;

/// <summary>One box of the daily chain of timed online rewards. Read-only once loaded; rows are shared by reference.</summary>
public sealed class OnlineBoxInfoJsonItem
{
    public int id;
    public int time;
    public string listRewardInfo = "";
}
