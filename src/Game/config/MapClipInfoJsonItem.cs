namespace MergeDefense.config;

/// <summary>A map piece. Loaded with the other tables; nothing reads it yet. Read-only once loaded; rows are shared by reference.</summary>
public sealed class MapClipInfoJsonItem
{
    public int id;
    public string prefabName = "";
    public int dir;
    public int hasDi;
}
