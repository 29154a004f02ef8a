using MergeDefense.core;
using MergeDefense.save;

namespace MergeDefense.progress;

/// <summary>Keeps the tutorial's progress: buy, buy again, merge, place on a town.</summary>
public class GuideModule : Singleton<GuideModule>
{
    public GuideInfo guideInfo = new();

    /// <summary>Loads the progress (loading stage 2).</summary>
    public void Init()
    {
        guideInfo = GuideSQL.Instance.GetLocalInfo();
    }

    /// <summary>Advances one step; the fourth completes the guide.</summary>
    public void NextIndex()
    {
        if (guideInfo.isGuideSuccess == 1)
        {
            return;
        }

        guideInfo.guideIndex += 1;
        if (guideInfo.guideIndex >= GuideInfo.LastIndex)
        {
            guideInfo.guideIndex = GuideInfo.LastIndex;
            guideInfo.isGuideSuccess = 1;
        }

        GuideSQL.Instance.SetChangeInfo();
        EventCenter.BroadCast(EventListenerType.Guide_NextIndex);
    }

    /// <summary>Completes (or skips) the guide.</summary>
    public void SetSuccess()
    {
        guideInfo.isGuideSuccess = 1;
        guideInfo.guideIndex = GuideInfo.LastIndex;
        GuideSQL.Instance.SetChangeInfo();
        EventCenter.BroadCast(EventListenerType.Guide_NextIndex);
    }

    /// <summary>True while the guide waits for one of its two purchases.</summary>
    public bool IsGuideBuyRole() => guideInfo.isGuideSuccess != 1 && (guideInfo.guideIndex == 0 || guideInfo.guideIndex == 1);
}
