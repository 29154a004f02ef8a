using System.Numerics;
using MergeDefense.boot;
using MergeDefense.config;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;

namespace MergeDefense.battle.hud;

/// <summary>The level banner: slides in from the right 300 pixels below the top, rests, and leaves to the left within 1.6 s.</summary>
public class Item_Level : Item_Overlay
{
    public Text? text;
    public Vector2 stPos;
    public Vector2 mdPos;
    public Vector2 edPos;

    /// <inheritdoc/>
    protected override void Awake()
    {
        text = transform.Find("Text")?.gameObject.GetComponent<Text>();
        if (text == null)
        {
            Log.Error("Error, Item_Level缺少节点: Text");
        }

        int w = Screen.width / 2;
        int h = Screen.height / 2;
        stPos = new Vector2(w + 200, h - 300);
        mdPos = new Vector2(0, h - 300);
        edPos = new Vector2(-w - 200, h - 300);
    }

    /// <summary>Shows the current level and starts the slide.</summary>
    public void Init()
    {
        if (text != null && GameModule.HasInstance)
        {
            text.text = CommonClient.GetIntString(GameModule.Instance.userInfo.level);
        }

        ShowAni();
    }

    /// <summary>In to the middle in 0.5 s; 1.2 s after the start, out to the left in 0.4 s; back to the pool at the end.</summary>
    public void ShowAni()
    {
        var t = transform;
        t.localPosition = new Vector3(stPos, 0);
        Pop(new Vector3(mdPos - stPos, 0), t.localScale, 0.5f, 1.2f, new Vector3(edPos, 0), true, t.localScale, 0.4f);
    }
}
