/*
 * Checks CommonClient's shared formulas: enemy hit points, kill rewards, short number texts,
 * quality colours and enemy looks. xUnit builds the class anew for each case, so every case gets
 * its own economy world and Dispose tears it down. A test sets the player or studio level in that
 * world, then calls a static CommonClient method, which picks the state up without being handed
 * it. Expected numbers rest on the fixture's studio and model rows.
 */
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Tests.Harness;

namespace MergeDefense.Game.Tests.config;

public sealed class CommonClientTests : IDisposable
{
    private readonly ModuleWorld w = ModuleWorld.Economy();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Sets the level directly, with no purchase. The id must exist in the fixture, as the lookup
    /// is taken as non-null.
    /// </summary>
    private void SetStudio(int id, int level) => w.Studio.GetStudioInfoById(id)!.Init(id, level);

    private static EnemyInfoJsonItem Enemy(int hp, int isBoss = 0, int money = 10) => new() { lv1_hp = hp, isBoss = isBoss, money = money };

    [Theory]
    [InlineData(1, 100)]
    [InlineData(2, 132)] // 100 x 1.1 x 1.2
    [InlineData(9, 257)] // 1.1 to the eighth, and the first decade's 1.2
    [InlineData(10, 235)] // 1.1 to the ninth, nothing more
    [InlineData(0, 100)]
    [InlineData(-7, 100)]
    public void Enemy_hit_points_grow_by_level(int level, int hp)
    {
        Assert.Equal(hp, CommonClient.GetEnemyHp(level, Enemy(100)));
    }

    /// <summary>
    /// Level 55 means 54 steps of 1.1 and one extra 1.1; level 60 means 59 steps and no extra. The
    /// expected value is multiplied up step by step in float, because a power function could round
    /// differently and shift the floored result.
    /// </summary>
    [Fact]
    public void Only_the_sixth_decade_gets_its_extra_tenth()
    {
        float hp54 = 100;
        for (int i = 1; i < 55; i++)
        {
            hp54 *= 1.1f;
        }

        Assert.Equal((int)MathF.Floor(hp54 * 1.1f), CommonClient.GetEnemyHp(55, Enemy(100)));
        float hp59 = 100;
        for (int i = 1; i < 60; i++)
        {
            hp59 *= 1.1f;
        }

        Assert.Equal((int)MathF.Floor(hp59), CommonClient.GetEnemyHp(60, Enemy(100)));
    }

    [Fact]
    public void Studio_reductions_never_take_off_more_than_half()
    {
        // fixture: studios 7 and 8 give 30 each at level 1
        SetStudio(7, 1);
        SetStudio(8, 1);
        Assert.Equal(70, CommonClient.GetEnemyHp(1, Enemy(100)));
        Assert.Equal(50, CommonClient.GetEnemyHp(1, Enemy(100, isBoss: 1))); // 0.4 raised to 0.5
    }

    /// <summary>
    /// Growth over two billion levels must end at int.MaxValue instead of wrapping, and zero hit
    /// points must stay zero however often they are multiplied.
    /// </summary>
    [Fact]
    public void Very_high_levels_saturate_quickly()
    {
        Assert.Equal(int.MaxValue, CommonClient.GetEnemyHp(int.MaxValue, Enemy(100)));
        Assert.Equal(0, CommonClient.GetEnemyHp(int.MaxValue, Enemy(0)));
    }

    /// <summary>
    /// Up to level 20 the gold is money x (2 x level - 1), so level 3 gives 10 x 5 = 50. The reward
    /// text is id_amount.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "1_10")]
    [InlineData(3, 0, "1_50")]
    [InlineData(3, 1, "1_55")] // studio 4 adds its 5 at level 1
    [InlineData(int.MaxValue, 0, "1_2147483647")]
    public void Kill_gold_follows_the_player_level_and_studio_4(int level, int studio4, string gold)
    {
        w.User.level = level;
        SetStudio(4, studio4);
        Assert.Equal(gold, CommonClient.GetKillEnemyReward(Enemy(100))[0]);
    }

    /// <summary>
    /// The factor applies once per level above 20, before studio 4's flat amount: level 30 gives 59
    /// x 10 x 1.05^10 = 961.05, cut to 961, and then 5 more. With money 0 only that 5 is left.
    /// </summary>
    [Theory]
    [InlineData(20, 10, 0, "1_390")] // the level rule alone
    [InlineData(21, 10, 0, "1_430")] // 41 x 10 x 1.05
    [InlineData(30, 10, 0, "1_961")] // 59 x 10 x 1.05 to the tenth
    [InlineData(30, 10, 1, "1_966")] // studio 4's 5 is not grown
    [InlineData(int.MaxValue, 10, 0, "1_2147483647")]
    [InlineData(int.MaxValue, 0, 1, "1_5")] // nothing to grow must not turn into nothing at all
    public void Past_level_20_kill_gold_grows_by_the_enemy_factor(int level, int money, int studio4, string gold)
    {
        w.User.level = level;
        SetStudio(4, studio4);
        var enemy = new EnemyInfoJsonItem { lv1_hp = 100, money = money, money_coe = 1.05f };
        Assert.Equal(gold, CommonClient.GetKillEnemyReward(enemy)[0]);
    }

    [Fact]
    public void Material_drops_share_one_draw()
    {
        // fixture studio 5 gives 1 at level 1: attack-up below 20 in 1000, grade-up below 2
        SetStudio(5, 1);
        int attUps = 0, gradeUps = 0;
        for (int seed = 0; seed < 3000; seed++)
        {
            Common.ResetRandom(seed);
            // Repeats the draw the method must make from the same seed. One number decides both
            // drops, so n below 2 earns both materials, attack-up first; a second draw inside the
            // method would break the match.
            int n = new System.Random(seed).Next(0, 1000);
            var reward = CommonClient.GetKillEnemyReward(Enemy(100));
            var expected = new List<string> { "1_10" };
            if (n < 20)
            {
                expected.Add("20111_1");
                attUps++;
            }

            if (n < 2)
            {
                expected.Add("20112_1");
                gradeUps++;
            }

            Assert.Equal(expected, reward);
        }

        Assert.True(attUps > 0 && gradeUps > 0);
    }

    /// <summary>
    /// In thousands and millions, one decimal is shown below ten units and none from ten up. The
    /// decimal is rounded, so 9999 gives 10.0k, but whole units are cut, so 999999 gives 999k.
    /// </summary>
    [Theory]
    [InlineData(999f, "999")]
    [InlineData(12.5f, "12.5")]
    [InlineData(1500f, "1.5k")]
    [InlineData(9999f, "10.0k")]
    [InlineData(10000f, "10k")]
    [InlineData(999999f, "999k")]
    [InlineData(2500000f, "2.5m")]
    [InlineData(12345678f, "12m")]
    [InlineData(2147483647f, "2147m")]
    public void Numbers_have_a_short_form(float num, string text)
    {
        Assert.Equal(text, CommonClient.GetNumString(num));
        var label = new GameObject("label").AddComponent<Text>();
        CommonClient.SetNumText(label, num);
        Assert.Equal(text, label.text);
        GameObject.Destroy(label.gameObject);
    }

    [Fact]
    public void A_counter_label_makes_a_new_text_only_when_its_short_form_changes()
    {
        var label = new GameObject("label").AddComponent<Text>();
        CommonClient.SetNumText(label, 1520);
        string shown = label.text;
        CommonClient.SetNumText(label, 1540);
        // Same compares references, not characters: 1520 and 1540 both read 1.5k, so the label
        // must still hold the same string object.
        Assert.Same(shown, label.text);
        CommonClient.SetNumText(label, 1560);
        Assert.Equal("1.6k", label.text);

        // a short form seen before is the same text, whatever asked for it
        Assert.Same(CommonClient.GetNumString(42), CommonClient.GetNumString(42));
        Assert.Same(CommonClient.GetNumString(12345), CommonClient.GetNumString(12400));
        GameObject.Destroy(label.gameObject);
    }

    [Theory]
    [InlineData(ColorType.While, "#ffffff")]
    [InlineData(ColorType.Green, "#26e733")]
    [InlineData(ColorType.Diamond, "#ff2923")]
    [InlineData(ColorType.Black, "#000000")]
    [InlineData((ColorType)(-1), "#000000")]
    public void Quality_colours(ColorType type, string html)
    {
        Assert.Equal(html, CommonClient.GetColor(type).ToHtml().Substring(0, 7).ToLowerInvariant());
    }

    /// <summary>
    /// The flag is checked both ways: the error line must appear when the lookup falls back and
    /// must be absent when the band has a usable row.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 21, false)]
    [InlineData(2, 25, 22, false)]
    [InlineData(2, 85, 21, true)] // no row for band 5: the lowest one, with a line
    [InlineData(3, 30, 31, true)] // the band's row says -1
    [ExpectErrors("Error, 以防万一的调用")]
    public void Enemy_looks_follow_the_level_band(int type, int level, int id, bool logged)
    {
        w.User.level = level;
        Assert.Equal(id, CommonClient.GetRoleModelIdByRoleType(type));
        Assert.Equal(logged, w.Log.Contains("Error, 以防万一的调用"));
    }

    /// <summary>
    /// Fifty draws make it all but certain that both looks turn up if they are equally likely. The
    /// type without rows returns -1 and must not add a log line.
    /// </summary>
    [Fact]
    public void Enemy_looks_of_type_1_are_random_and_a_type_without_rows_has_none()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 50; i++)
        {
            seen.Add(CommonClient.GetRoleModelIdByRoleType(1));
        }

        Assert.Equal(new HashSet<int> { 11, 12 }, seen);
        int lines = w.Log.Lines.Count;
        Assert.Equal(-1, CommonClient.GetRoleModelIdByRoleType(9));
        Assert.Equal(lines, w.Log.Lines.Count);
    }
}
