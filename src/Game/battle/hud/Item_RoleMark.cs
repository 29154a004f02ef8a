using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.progress;
using MergeDefense.ui;

namespace MergeDefense.battle.hud;

/// <summary>The class's shape in the corner of a bench card: two classes of one colour family still look different.</summary>
public partial class Item_Role
{
    /// <summary>The shape label, once built.</summary>
    public Text? textClassMark;

    private void UpdateClassMark()
    {
        if (nodeRole == null)
        {
            return;
        }

        if (textClassMark == null)
        {
            var rt = UiBuild.Node(nodeRole.transform, "ClassMark", new Vector2(48, 48), Vector2.Zero);
            rt.anchorMin = rt.anchorMax = new Vector2(1, 0);
            rt.anchoredPosition = new Vector2(-26, 26);
            textClassMark = UiBuild.Label(rt, string.Empty, 34, Color.white, 3);
        }

        textClassMark.text = SoldierStats.ClassMark(roleInfo?.soldierInfo?.id ?? 0);
    }
}
