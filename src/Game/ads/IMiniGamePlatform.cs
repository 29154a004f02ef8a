namespace MergeDefense.ads;

/// <summary>What the mini-game ad module needs from its platform.</summary>
public interface IMiniGamePlatform
{
    /// <summary>Prepares the banner of slot <paramref name="id"/>.</summary>
    void CreateBanner(string id);

    /// <summary>Shows or hides the banner.</summary>
    void ShowBanner(bool isShow);

    /// <summary>Prepares the interstitial of slot <paramref name="id"/>.</summary>
    void CreateInterAd(string id);

    /// <summary>Shows the interstitial.</summary>
    void ShowInterAd();

    /// <summary>Plays a rewarded video of slot <paramref name="id"/>; <paramref name="closed"/> gets whether it was watched to the end.</summary>
    void ShowVideoAd(string id, Action<bool> closed);

    /// <summary>Starts the screen recorder.</summary>
    void StartRecorder();

    /// <summary>Stops the screen recorder and keeps its clip.</summary>
    void StopRecorder();
}
