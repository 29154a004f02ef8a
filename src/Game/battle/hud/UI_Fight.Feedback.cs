using System.Globalization;
using System.Numerics;
using MergeDefense.assets;
using MergeDefense.boot;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.progress;
using MergeDefense.ui;

namespace MergeDefense.battle.hud;

public partial class UI_Fight
{
    /// <summary>Most reward icons one kill flies to the counter, besides the extra coins.</summary>
    public const int MaxRewardIcons = 12;

    /// <summary>Shows the level banner.</summary>
    public void ShowGameLevel()
    {
        PoolModule.Instance.ShowUI<Item_Level>("Item_Level", nodeShow)?.Init();
    }

    /// <summary>The middle of the battle picture in the panel's space, where the banners show.</summary>
    public Vector3 BattleCentre() => tranTopRaw != null ? PanelPos(tranTopRaw) : Vector3.Zero;

    /// <summary>The run was lost: says so, and that the level went back one.</summary>
    public GameObject? ShowLostBanner()
    {
        Sound(SoundType.Level_Down);
        return BattleFx.Banner(nodeShow, BattleCentre(), BannerKind.Lost, "防线失守", BattleFx.BackToLevelText(CurrentLevel()));
    }

    /// <summary>A level was gained: a celebration over the battle.</summary>
    public GameObject? ShowLevelGained()
    {
        Sound(SoundType.Level_Up);
        return BattleFx.Banner(nodeShow, BattleCentre(), BannerKind.LevelUp, "过关！", BattleFx.EnterLevelText(CurrentLevel()));
    }

    /// <summary>The wave just made holds a boss.</summary>
    public GameObject? ShowBossWarning()
    {
        Sound(SoundType.Boss_Enter);
        return BattleFx.Banner(nodeShow, BattleCentre(), BannerKind.Boss, "首领来袭", "强大的首领即将出现，做好准备！");
    }

    private static void Sound(SoundType type)
    {
        if (AudioModule.HasInstance)
        {
            AudioModule.Instance.PlaySound(type);
        }
    }

    private static int CurrentLevel() => GameModule.HasInstance ? GameModule.Instance.userInfo.level : 1;

    // two soldiers became one: a burst on the place and the new level popping in
    private void OnMerged(int id, int level)
    {
        Sound(SoundType.Merge);
        string label = level.ToString(CultureInfo.InvariantCulture);
        if (id < RoleModule.BenchTownThreshold)
        {
            var item = GetItemRoleById(id);
            if (item != null)
            {
                BattleFx.Burst(nodeShow, PanelPos(item.transform), MergeColour);
                BattleFx.Pop(item.textLevel?.transform, owner: item);
            }

            return;
        }

        var town = GameController.HasInstance ? GameController.Instance.GetTownCtrlById(id) : null;
        if (town != null)
        {
            BattleFx.Burst(nodeShow, PanelPosOfWorld(town.transform.position), MergeColour, label);
        }
    }

    private static readonly Color MergeColour = new(1f, 0.93f, 0.55f, 1f);

    /// <summary>Flies the reward icons of a kill to the gold counter.</summary>
    public void ShowParticle(Vector3 pos, List<string> listReward)
    {
        Sound(SoundType.Coins);
        var p = PanelPosOfWorld(pos);
        int extra = (int)Common.Random(3, 7);
        var end = UI_Game.Instance?.item_top?.GetGoldUIPos() ?? Vector3.Zero;
        string goldIcon = JsonModule.Instance.GetItemInfoJsonItemById((int)MoneyId.gold)?.iconName ?? string.Empty;
        // a reward list from the tables could be any length: a kill shows a handful of icons at most
        int count = Math.Min(listReward.Count, MaxRewardIcons);
        for (int i = 0; i < count + extra; i++)
        {
            string icon = goldIcon;
            if (i < count)
            {
                var reward = new ItemInfo();
                reward.Init(listReward[i]);
                icon = reward.json?.iconName ?? goldIcon;
            }

            if (!Drop(icon, p, end))
            {
                return;
            }
        }
    }

    /// <summary>Flies a kill's reward icons to the gold counter, looked up by id (nothing is made per kill).</summary>
    public void ShowParticle(Vector3 pos, in KillReward reward)
    {
        Sound(SoundType.Coins);
        var p = PanelPosOfWorld(pos);
        int extra = (int)Common.Random(3, 7);
        var end = UI_Game.Instance?.item_top?.GetGoldUIPos() ?? Vector3.Zero;
        var items = JsonModule.Instance;
        string goldIcon = items.GetItemInfoJsonItemById((int)MoneyId.gold)?.iconName ?? string.Empty;
        int count = Math.Min(reward.Count, MaxRewardIcons);
        for (int i = 0; i < count + extra; i++)
        {
            string icon = i < count ? items.GetItemInfoJsonItemById(reward[i].Id)?.iconName ?? goldIcon : goldIcon;
            if (!Drop(icon, p, end))
            {
                return;
            }
        }
    }

    private bool Drop(string icon, Vector3 p, Vector3 end)
    {
        var drop = PoolModule.Instance.ShowUI<Item_Drop>("Item_Drop", nodeShow);
        if (drop == null)
        {
            return false;
        }

        var start = p + new Vector3(Common.Random(0, 100) - 50, Common.Random(0, 100) - 50, 0);
        drop.Init(icon, start, end);
        return true;
    }

    /// <summary>Shows a damage number over the battlefield.</summary>
    public void ShowHit(int attNum, Vector3 worldPos, bool isCrits)
    {
        var hit = PoolModule.Instance.ShowUI<Item_Hit>("Item_Hit", nodeShow);
        hit?.Init(attNum, PanelPosOfWorld(worldPos), isCrits);
    }
}
