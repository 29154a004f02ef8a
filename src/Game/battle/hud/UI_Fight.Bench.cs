using System.Globalization;
using System.Numerics;
using MergeDefense.assets;
using MergeDefense.Engine.UI;
using MergeDefense.progress;

namespace MergeDefense.battle.hud;

public partial class UI_Fight
{
    /// <summary>Places on one bench page.</summary>
    public const int PlacesPerPage = 18;

    /// <summary>Soldiers on towns out of the maximum; green while there is room.</summary>
    public void OnUpdateFightRoleNum()
    {
        if (textFightRoleNum == null)
        {
            return;
        }

        var roles = RoleModule.Instance;
        int n = roles.GetCurFightRoleNum();
        int m = roles.maxFightRoleNum;
        string num = n.ToString(CultureInfo.InvariantCulture);
        if (n < m)
        {
            num = "<color='#37FF37'>" + num + "</color>";
        }

        textFightRoleNum.text = num + "/" + m.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Builds the 18 places of the page on show.</summary>
    public void InitRole()
    {
        OnUpdateFightRoleNum();
        foreach (var item in listItemRole)
        {
            item.Hide();
        }

        listItemRole.Clear();
        var roles = RoleModule.Instance;
        for (int id = roles.curStartId; id < roles.curEndId; id++)
        {
            var item = PoolModule.Instance.ShowUI<Item_Role>("Item_Role", nodeItemRole);
            if (item == null)
            {
                break;
            }

            item.Init(id);
            listItemRole.Add(item);
        }

        if (listItemRole.Count == 0 || listItemRole[0].transform is not RectTransform first)
        {
            return;
        }

        float w = first.rect.width;
        float h = first.rect.height;
        for (int k = 0; k < listItemRole.Count; k++)
        {
            listItemRole[k].transform.localPosition = new Vector3(((w + 20) * (k % 6)) - ((w + 20) * 2.5f), (h + 10) - ((h + 10) * (k / 6)), 0);
        }
    }

    /// <summary>The page changed: the places point at that page's slots.</summary>
    public void OnUpdateChangePage(int curPage)
    {
        for (int k = 0; k < listItemRole.Count; k++)
        {
            listItemRole[k].Init((curPage * PlacesPerPage) + k);
        }
    }

    /// <summary>The page menu's choice: that page's class goes on sale.</summary>
    public void UpdateRolePanel()
    {
        if (GameController.HasInstance && scPageMenu != null)
        {
            GameController.Instance.SwitchCurSoldierInfo(scPageMenu.curPageIndex);
        }

        OnUpdateBuyGold();
    }

    /// <summary>The place showing slot <paramref name="id"/>, or none.</summary>
    public Item_Role? GetItemRoleById(int id)
    {
        foreach (var item in listItemRole)
        {
            if (item.id == id)
            {
                return item;
            }
        }

        return null;
    }

    /// <summary>The first place with a soldier, or none.</summary>
    public Item_Role? GetFirstItemRole()
    {
        foreach (var item in listItemRole)
        {
            if (item.roleInfo != null)
            {
                return item;
            }
        }

        return null;
    }

    /// <summary>Refreshes the place of slot <paramref name="id"/>, then looks for an automatic merge.</summary>
    public void UpdateItemRoleById(int id)
    {
        GetItemRoleById(id)?.UpdateRole();
        CheckAutoMakeUp();
    }
}
