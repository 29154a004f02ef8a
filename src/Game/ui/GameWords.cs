using MergeDefense.config;
using MergeDefense.Engine.UI;

namespace MergeDefense.ui;

/// <summary>The game's own words that a wrapped line keeps whole: common terms and the names in the tables.</summary>
public static class GameWords
{
    /// <summary>Terms the dialogs and tables use; names come from the tables on top of these.</summary>
    public static readonly string[] Terms =
    {
        "士兵", "弓手", "弓箭手", "法师", "敌人", "首领", "金币", "钻石", "强化石", "进阶石", "进阶", "强化", "合成", "攻击",
        "攻击力", "伤害", "暴击", "概率", "工作室", "战斗", "关卡", "视频", "奖励", "任务", "解锁", "升级", "等级", "招募",
        "双倍", "自动", "宝箱", "在线", "设置", "音乐", "音效", "数据", "游戏", "确认", "取消", "领取", "获得", "消耗", "拥有",
        "上阵", "战场", "箭矢", "弹射", "穿透", "贯穿", "随机", "每日", "清除", "恢复", "隐私", "协议", "提示", "成功", "失败",
    };

    /// <summary>Hands the terms and the tables' names to the text layout.</summary>
    public static void Register()
    {
        TextLayout.KeepWordsTogether(Terms);
        if (!JsonModule.HasInstance)
        {
            return;
        }

        var j = JsonModule.Instance;
        TextLayout.KeepWordsTogether(j.listItemInfoJson.Select(r => r.name));
        TextLayout.KeepWordsTogether(j.listRoleInfoJson.Select(r => r.name));
        TextLayout.KeepWordsTogether(j.listStudioInfoJson.Select(r => r.name));
        TextLayout.KeepWordsTogether(j.listMissionInfoJson.Select(r => r.name));
    }
}
