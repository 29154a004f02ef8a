using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>Information on one bench soldier, with recycling for gold.</summary>
public class UI_Role : Behaviour
{
    /// <summary>The soldier shown.</summary>
    public RoleInfo? roleInfo;

    /// <summary>Shows <paramref name="info"/>.</summary>
    public void Init(RoleInfo info) => roleInfo = info;
}
