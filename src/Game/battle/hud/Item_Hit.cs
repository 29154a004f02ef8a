using System.Numerics;
using MergeDefense.config;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;

namespace MergeDefense.battle.hud;

/// <summary>A floating damage number: pops up, rises and shrinks away within 1 s; a critical hit is red and larger.</summary>
public class Item_Hit : Item_Overlay
{
    /// <summary>Colour of a critical hit's number.</summary>
    public static readonly Color CritColor = new(1f, 0.23f, 0.19f, 1f);

    public Text? text;

    /// <inheritdoc/>
    protected override void Awake()
    {
        text = transform.Find("Text")?.gameObject.GetComponent<Text>();
        if (text == null)
        {
            Log.Error("Error, Item_Hit缺少节点: Text");
        }
    }

    /// <summary>Shows <paramref name="str"/> at <paramref name="localPos"/> and starts the rise.</summary>
    public void Init(string str, Vector3 localPos, bool isCrits)
    {
        if (text != null)
        {
            text.text = str;
            text.color = isCrits ? CritColor : Color.white;
        }

        transform.localPosition = localPos;
        ShowAni(isCrits);
    }

    /// <summary>Shows the short form of <paramref name="num"/>, written without a new text when it reads as the last one did.</summary>
    public void Init(int num, Vector3 localPos, bool isCrits)
    {
        if (text != null)
        {
            CommonClient.SetNumText(text, num);
        }

        Init(text?.text ?? string.Empty, localPos, isCrits);
    }

    /// <summary>Pop up by 50 growing, rest, then rise 30 more while shrinking; back to the pool at the end.</summary>
    public void ShowAni(bool isCrits)
    {
        transform.localScale = new Vector3(0.1f, 0.1f, 0.1f);
        float big = isCrits ? 1.3f : 1f;
        Pop(new Vector3(0, 50, 0), new Vector3(big, big, big), 0.3f, 0.6f, new Vector3(0, 30, 0), false, new Vector3(0.3f, 0.3f, 0.3f), 0.4f);
    }
}
