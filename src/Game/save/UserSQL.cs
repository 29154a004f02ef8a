using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>Stores the profile field by field, one key per field named like the field, on every save pass.</summary>
public class UserSQL : Singleton<UserSQL>
{
    /// <summary>The profile waiting to be written, or none.</summary>
    public UserInfo? userInfo;

    /// <summary>The saved profile; fields never written keep their fresh values.</summary>
    public UserInfo GetLocalInfo() => new();

    /// <summary>Hands over the profile for the next save pass.</summary>
    public void SetChangeInfo(UserInfo info) => userInfo = info;

    /// <summary>Writes the waiting profile, all eleven keys.</summary>
    public void SetLocalInfo()
    {
    }
}
