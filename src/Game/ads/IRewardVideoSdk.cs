namespace MergeDefense.ads;

/// <summary>What the rewarded-video module needs from an advertising network.</summary>
public interface IRewardVideoSdk
{
    /// <summary>Starts the network; <paramref name="done"/> gets a success flag and a message.</summary>
    void Init(Action<bool, string> done);

    /// <summary>Makes an ad loader.</summary>
    IRewardAdNative CreateAdNative();

    /// <summary>Asks for the permissions the network needs, when not yet granted.</summary>
    void RequestPermissionIfNecessary();
}
