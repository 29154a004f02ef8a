using MergeDefense.ads;

namespace MergeDefense.save;

/// <summary>Stores the video limits under one key, written on the next save pass after a change.</summary>
public class AdLimitSQL : FlagSQL<AdLimitSQL>
{
    /// <summary>The live limits; the battle ticks their waits and the reward counts them.</summary>
    public AdLimitInfo info = new();

    /// <inheritdoc/>
    public override string key => "keyAdLimit";

    /// <summary>
    /// Reads the saved limits into <see cref="info"/>. A damaged text is logged once and replaced by a fresh record
    /// (nothing taken today, no wait), which the next pass writes back.
    /// </summary>
    public AdLimitInfo GetLocalInfo()
    {
        string value = PlayerPrefsModule.Instance.GetValue(key);
        AdLimitInfo? read = string.IsNullOrEmpty(value) ? new AdLimitInfo() : AdLimitInfo.StringToInfo(value);
        if (read == null)
        {
            StoreLog.LogReset(key, value);
            read = new AdLimitInfo();
            SetChangeInfo();
        }

        info = read;
        return info;
    }

    /// <inheritdoc/>
    protected override string GetInfoString() => info.InfoToString();
}
