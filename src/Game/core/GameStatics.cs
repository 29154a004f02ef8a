namespace MergeDefense;

/// <summary>Puts the game's process-wide state back to a fresh start (a new run of the host, or the next test).</summary>
public static class GameStatics
{
    /// <summary>Clears the event table, the shared generator and clock, and the asset caches.</summary>
    public static void Reset()
    {
        EventCenter.ResetForTests();
        Common.ResetRandom(null);
        Common.ResetClock();
        PoolModule.isOffset = false;
        AssetLoading.Reset();
        RewardVideoAdModule.callbackOnMainThread = true;
        LocalRewardVideoAd.duration = 5f;
    }
}
