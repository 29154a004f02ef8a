using MergeDefense.boot;
using MergeDefense.Engine.Core;
using MergeDefense.progress;

namespace MergeDefense.save;

/// <summary>Stores the tutorial's progress under one key, written on the next save pass after a change.</summary>
public class GuideSQL : FlagSQL<GuideSQL>
{
    /// <inheritdoc/>
    public override string key => "keyGuide";

    /// <summary>
    /// The saved progress; a new player's when none was saved. A step outside 0 to 4 is brought back into range; step 4
    /// is always complete. A record that tells nothing (damaged) starts the guide again only for a player who never
    /// passed the first level: a returning player is not sent through the tutorial again.
    /// </summary>
    public GuideInfo GetLocalInfo()
    {
        string value = PlayerPrefsModule.Instance.GetValue(key);
        var info = new GuideInfo();
        if (string.IsNullOrEmpty(value))
        {
            return info;
        }

        if (!info.StringToInfo(value))
        {
            if (HasPlayedOn())
            {
                StoreLog.LogMended(key, value, "玩家已通过关卡，新手引导按已完成处理");
                info.Init(1, GuideInfo.LastIndex);
            }
            else
            {
                StoreLog.LogReset(key, value);
                info.Init(0, 0);
            }

            SetChangeInfo();
            return info;
        }

        // step 4 is the completed guide: a step beyond it would never reach 4 again and the guide would never end
        int index = Math.Clamp(info.guideIndex, 0, GuideInfo.LastIndex);
        int success = index == GuideInfo.LastIndex ? 1 : info.isGuideSuccess;
        if (index != info.guideIndex || success != info.isGuideSuccess)
        {
            Log.Error("Error, 存档记录有误，已修正, key = " + key + ", value = " + StoreLog.Excerpt(value));
            info.Init(success, index);
            SetChangeInfo();
        }
        else if (!RecordText.SameSegments(value, info.InfoToString()))
        {
            // read past junk: written back clean
            SetChangeInfo();
        }

        return info;
    }

    // the profile is read before the guide, so its best level tells a returning player from a new one
    private static bool HasPlayedOn() => GameModule.HasInstance && GameModule.Instance.userInfo.maxLevel > 1;

    /// <inheritdoc/>
    protected override string GetInfoString() => GuideModule.HasInstance ? GuideModule.Instance.guideInfo.InfoToString() : string.Empty;
}
