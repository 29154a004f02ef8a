namespace MergeDefense.config;

/// <summary>The parts shown at the seven mounts of the shared body for one look. Read-only once loaded; rows are shared by reference.</summary>
public sealed class RoleModelInfoJsonItem
{
    public int id;
    public int role_type;
    public int level;
    public string head = "";
    public string body = "";
    public string backpack = "";
    public string handR = "";
    public string handL = "";
    public string shield = "";
    public string horse = "";
}
