using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>Puts the game's process-wide state back to a fresh start (a new run of the host, or the next test).</summary>
public static class GameStatics
{
    /// <summary>Clears the event table, the shared generator and the asset caches. The clock is left alone: a test's
    /// fake clock must survive the boot; whoever set it puts it back.</summary>
    public static void Reset()
    {
        EventCenter.ResetForTests();
        Common.ResetRandom(null);
        PoolModule.isOffset = false;
        AssetLoading.Reset();
        Common.ResetTextures();
        ScreenNotice.Reset();
        RewardVideoAdModule.callbackOnMainThread = true;
        LocalRewardVideoAd.duration = 5f;
        GamePause.Reset();
        KeyBindings.Reset();
        VolumeSettings.Reset();
        EffectSettings.Reset();
        RoleModule.ResetListeners();
        TextLayout.ClearKeptWords();
        TextLayout.KeepWordsTogether(GameWords.Terms);
    }
}
