namespace MergeDefense.config;

/// <summary>A feature that opens at a highest level reached. Read-only once loaded; rows are shared by reference.</summary>
public sealed class UnlockInfoJsonItem
{
    public int id;
    public string unlockName = "";
    public string des = "";
    public int level;
}
