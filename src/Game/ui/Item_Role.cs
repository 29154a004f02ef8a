using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>One bench place of the fight panel.</summary>
public class Item_Role : Behaviour
{
    /// <summary>The slot id of this place.</summary>
    public int id;

    /// <summary>The soldier standing here, or none.</summary>
    public RoleInfo? roleInfo;
}
