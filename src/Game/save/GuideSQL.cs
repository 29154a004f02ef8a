using MergeDefense.Engine;

namespace MergeDefense;

/// <summary>Stores the tutorial's progress under one key, written on the next save pass after a change.</summary>
public class GuideSQL : FlagSQL<GuideSQL>
{
    /// <inheritdoc/>
    public override string key => "keyGuide";

    /// <summary>The saved progress; a new player's when none was saved. A step outside 0 to 4 is brought back into range; step 4 is always complete.</summary>
    public GuideInfo GetLocalInfo()
    {
        string value = PlayerPrefsModule.Instance.GetValue(key);
        var info = new GuideInfo();
        if (string.IsNullOrEmpty(value))
        {
            return info;
        }

        info.StringToInfo(value);

        // step 4 is the completed guide: a step beyond it would never reach 4 again and the guide would never end
        int index = Math.Clamp(info.guideIndex, 0, GuideInfo.LastIndex);
        int success = index == GuideInfo.LastIndex ? 1 : info.isGuideSuccess;
        if (index != info.guideIndex || success != info.isGuideSuccess)
        {
            Log.Error("Error, 存档记录有误，已修正, key = " + key + ", value = " + value);
            info.Init(success, index);
            SetChangeInfo();
        }

        return info;
    }

    /// <inheritdoc/>
    protected override string GetInfoString() => GuideModule.HasInstance ? GuideModule.Instance.guideInfo.InfoToString() : string.Empty;
}
