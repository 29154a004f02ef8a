/*
 * Runs the economy on a fully booted game, where time passes through Step and the save pass comes
 * from the game's own timer rather than a direct call. The first test follows the starting gold
 * from memory to the file and through a restart. The second boots from a store full of damaged
 * records and checks that loading and saving still work. Both start from the same base pref and
 * read balances through the modules' static instances.
 */
using MergeDefense.boot;
using MergeDefense.core;
using MergeDefense.Engine.Platform;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;
using MergeDefense.save;

namespace MergeDefense.Game.Tests.progress;

/// <summary>The profile, the starting gold and the periodic save in a real boot on the headless host.</summary>
public sealed class EconomyGameTests
{
    private static readonly string[] ProfileKeys =
    {
        "idUser", "name", "maxLevel", "level", "isOpenMusic", "isOpenSound", "buyArcherGold", "buyMageGold", "isNewUser",
        "loginTime", "lastDayTime",
    };

    /// <summary>
    /// Shared by both tests, so the second one copies it before adding its records.
    /// </summary>
    private static readonly Dictionary<string, string> Agreed = new() { ["private_finish"] = "1" };

    private static int Gold => ItemModule.Instance.GetMyItemInfoById((int)MoneyId.gold).num;

    [Fact]
    public void A_fresh_start_gives_100_gold_once_and_the_first_pass_writes_the_profile_to_disk()
    {
        using var h = GameHarness.BootWithPrefs(Agreed);
        h.LoadToGame();
        Assert.Equal(100, Gold);
        // The gold exists in memory already, but the profile is not stored until the first save
        // pass.
        Assert.False(PlayerPrefs.HasKey("level"));

        h.Step(5.5);
        // A separate store opened on the same file sees only what was really written, while
        // PlayerPrefs could answer from memory.
        var onDisk = new PreferenceStore(Path.Combine(h.SaveDir, "prefs.json"), _ => { });
        Assert.All(ProfileKeys, k => Assert.True(onDisk.HasKey(k), k));
        Assert.Equal("0", onDisk.GetString("isNewUser"));
        Assert.Equal("id_1|num_100", onDisk.GetString("keyItem1"));
        Assert.True(ItemSQL.Instance.listChangeInfo.Count == 0 && StudioSQL.Instance.listChangeInfo.Count == 0);

        // a change reaches the store with the next pass; a restart after it keeps it, and gives no second gift
        Assert.True(ItemModule.Instance.ChangeMyGold(250, false));
        h.Step(5);
        h.Restart();
        h.LoadToGame();
        // 100 + 250 = 350; a second gift after the restart would make it 450.
        Assert.Equal(350, Gold);
    }

    [Fact]
    [ExpectErrors("Studio表里没有该数据", "Error, 存档记录有误，已恢复默认值", "Error, ItemInfo读数据有误", "Error, StudioInfo读数据有误", "Error, 存档记录无法读取，该物品按未持有处理")]
    public void Damaged_economy_records_of_every_key_do_not_stop_the_start_or_the_save()
    {
        var prefs = new Dictionary<string, string>(Agreed)
        {
            ["level"] = "九",
            ["maxLevel"] = "-3",
            ["buyArcherGold"] = "-1",
            ["loginTime"] = "1/2/3 x:y:z",
            ["lastDayTime"] = "9999/99/99 99:99:99",
            ["isOpenMusic"] = "perhaps",
            ["isNewUser"] = "0",
            ["keyItem1"] = "id_1|num_" + new string('9', 5000),
            ["keyItem2"] = "|||",
            ["keyStudio1"] = "id_1|level_",
            ["keyStudio2"] = "\u0000\uffff",
            ["keyStudio3"] = "id_3|level_2147483647",
        };
        using var h = GameHarness.BootWithPrefs(prefs);
        h.LoadToGame();
        var u = GameModule.Instance.userInfo;
        // Each damaged field falls back by itself: 九 and -3 become 1, -1 becomes the price 5, and
        // perhaps reads as false.
        Assert.Equal((1, 1, 5, false), (u.level, u.maxLevel, u.buyArcherGold, u.isOpenMusic));
        Assert.Equal(0, Gold); // an unreadable balance is a dead entry, and the flag says the gift was given
        Assert.Equal(0, StudioModule.Instance.GetStudioInfoById(1)!.level);

        h.Step(5.5);
        Assert.False(h.Log.Contains("Error, 储存出错"));
        // The pass writes the recovered values over the damage, so the next start reads clean
        // text.
        Assert.Equal("1", PlayerPrefs.GetString("level"));
        Assert.Equal("id_1|level_0", PlayerPrefs.GetString("keyStudio1"));
    }
}
