namespace MergeDefense.config;

/// <summary>An item or currency. Read-only once loaded; rows are shared by reference.</summary>
public sealed class ItemInfoJsonItem
{
    public int id;
    public int idL_name;
    public string name = "";
    public int itemType;
    public int quality;
    public int idL_des;
    public string dec = "";
    public float value;
    public string iconName = "";
    public int stack;
    public int isBagUse;
}
