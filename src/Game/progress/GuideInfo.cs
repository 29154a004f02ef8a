using System.Globalization;
using MergeDefense.Engine.Core;
using MergeDefense.save;

namespace MergeDefense.progress;

/// <summary>The tutorial's progress: the current step (0 to 4) and whether it is complete or skipped.</summary>
public class GuideInfo
{
    /// <summary>Number of the step that completes the guide.</summary>
    public const int LastIndex = 4;

    /// <summary>1 when the guide is complete or skipped, else 0.</summary>
    public int isGuideSuccess;

    public int guideIndex;

    public void Init(int isGuideSuccess, int guideIndex)
    {
        this.isGuideSuccess = isGuideSuccess;
        this.guideIndex = guideIndex;
    }

    public string InfoToString()
    {
        var c = CultureInfo.InvariantCulture;
        return string.Format(c, "isGuideSuccess_{0}|", isGuideSuccess) + string.Format(c, "guideIndex_{0}", guideIndex);
    }

    /// <summary>
    /// Reads the saved progress; a text that cannot be read leaves the guide incomplete at the step read so far. False
    /// when the text lacks either of the two numbers: nothing can be told of the player's progress from it.
    /// </summary>
    public bool StringToInfo(string value)
    {
        isGuideSuccess = 0;
        guideIndex = 0;
        bool haveSuccess = false, haveIndex = false;
        bool ok = RecordText.ReadInts(value, '|', '_', RecordText.ShortSegment.Stop, "Error, GuideInfo读数据有误，value = ", (key, n) =>
        {
            if (key == "isGuideSuccess")
            {
                isGuideSuccess = n;
                haveSuccess = true;
            }
            else if (key == "guideIndex")
            {
                guideIndex = n;
                haveIndex = true;
            }
        });
        if (!ok)
        {
            Log.Error("Error, 读SQL报错, value = " + StoreLog.Excerpt(value));
            isGuideSuccess = 0;
        }

        return haveSuccess && haveIndex;
    }
}
