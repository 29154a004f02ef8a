/*
 * Reads the JSON tables straight from the repository's content folder, without booting the game,
 * and tests them as data. The first test to touch C makes the Lazy find the folder, parse every
 * table into one Content object and decode the map into a MapView. All tests then share that
 * object and only read it. ItemEntries, AssertUniqueIds and Listed hold the parsing and checks
 * that several tests need, and their failure messages name the offending row, so a bad table edit
 * can be traced from the test output.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using MergeDefense.config;
using MergeDefense.progress;

namespace MergeDefense.Game.Tests.config;

/// <summary>
/// Checks the shipped tables in content/json against each other and against the rules that read them: every id a
/// table names exists, every cost and reward text parses, and the map decodes to one walkable path with enough towns.
/// A broken reference here would otherwise show up only as an error line in the middle of a battle.
/// </summary>
public sealed partial class TableConsistencyTests
{
    /// <summary>
    /// Loaded once for the whole class. Lazy also keeps an exception thrown by its factory, so a
    /// missing file or a malformed map layer fails every test here with the same error, not just
    /// the map test.
    /// </summary>
    static readonly Lazy<Content> Shipped = new(() => new Content(FindContentFolder()));

    static Content C => Shipped.Value;

    [Fact]
    public void Every_table_parses_with_rows_and_unique_ids()
    {
        AssertUniqueIds("effect", C.Effects.Select(r => r.id));
        AssertUniqueIds("map piece", C.MapClips.Select(r => r.id));
        AssertUniqueIds("mission", C.Missions.Select(r => r.id));
        AssertUniqueIds("item", C.Items.Select(r => r.id));
        AssertUniqueIds("online box", C.Boxes.Select(r => r.id));
        AssertUniqueIds("wave", C.Waves.Select(r => r.id));
        AssertUniqueIds("enemy", C.Enemies.Select(r => r.id));
        AssertUniqueIds("role", C.Roles.Select(r => r.id));
        AssertUniqueIds("advancement", C.Advs.Select(r => r.id));
        AssertUniqueIds("soldier", C.Soldiers.Select(r => r.id));
        AssertUniqueIds("studio", C.Studios.Select(r => r.id));
        AssertUniqueIds("model", C.Models.Select(r => r.id));
        AssertUniqueIds("unlock", C.Unlocks.Select(r => r.id));
    }

    /// <summary>
    /// Walks from each class to its three role rows and on to the effects, models and items they
    /// name. Assert.Single makes a duplicate (class, grade) pair fail just as a missing one does.
    /// </summary>
    [Fact]
    public void Six_classes_each_have_grades_one_to_three_with_their_effects_and_looks()
    {
        // the soldier store reads classes 1.. in order and assumes no gaps
        Assert.Equal(Enumerable.Range(1, 6), C.Soldiers.Select(s => s.id));
        foreach (var s in C.Soldiers)
        {
            Assert.True(C.Effects.Any(e => e.id == s.id_shadow), $"class {s.id}: shadow effect {s.id_shadow} is missing");
            Assert.Matches("^#[0-9A-Fa-f]{6}$", s.color);
            Assert.True(s.lv1_att > 0 && s.att_radius > 0 && s.add_lv1money > 0, $"class {s.id}: attack, range and attack-up price must be positive");
            // a shot released after the attack animation ends never leaves
            Assert.True(s.shootTime > 0 && s.shootTime < 1.4f, $"class {s.id}: shootTime {s.shootTime} misses the 1.4 s attack");
            // two soldiers of one level must never beat their merge
            Assert.True(s.att_coe >= 2f, $"class {s.id}: att_coe {s.att_coe} makes merging a loss");
            Assert.InRange(s.buy_share, 1, RoleModule.MaxBuyShare);

            for (int grade = 1; grade <= 3; grade++)
            {
                var role = Assert.Single(C.Roles, r => r.id_soldier == s.id && r.gradeLevel == grade);
                Assert.False(string.IsNullOrWhiteSpace(role.name));
                Assert.False(string.IsNullOrWhiteSpace(role.des));
                Assert.True(C.Effects.Any(e => e.id == role.bulletEffect), $"role {role.id}: flight effect {role.bulletEffect} is missing");
                Assert.True(C.Effects.Any(e => e.id == role.blastEffect), $"role {role.id}: impact effect {role.blastEffect} is missing");
                // the field dresses a soldier by (id_model, grade); the row id_model is also its grade-one look
                Assert.Single(C.Models, m => m.role_type == role.id_model && m.level == grade);
                // The id_model value is used in two ways, as a role_type and as a row id, so a row
                // must exist in which both are equal to it.
                Assert.Contains(C.Models, m => m.id == role.id_model && m.role_type == role.id_model);
                // the screens offer a grade-up below grade 3 only, and it must cost something
                if (grade < 3) Assert.NotEmpty(ItemEntries(role.gradeUpUseItem, $"role {role.id} gradeUpUseItem"));
            }
        }
    }

    [Fact]
    public void Effects_have_names_and_impacts_return_to_their_pool()
    {
        // Names are compared in lower case, so two effects that differ only in capitals count as a
        // clash.
        Assert.Equal(C.Effects.Count, C.Effects.Select(e => e.effectName.ToLowerInvariant()).Distinct().Count());
        foreach (var e in C.Effects)
        {
            Assert.Matches("^[A-Za-z0-9_]+$", e.effectName);
            Assert.True(e.delayTime >= 0, $"effect {e.id}: negative delay");
        }
        // an impact without deleteTime would stay on the field for the rest of the run
        foreach (int id in C.Roles.Select(r => r.blastEffect).Distinct())
            Assert.True(C.Effects.Single(e => e.id == id).deleteTime > 0, $"impact effect {id} never goes back to its pool");
    }

    [Fact]
    public void Wave_rows_one_to_fifty_name_existing_enemies_with_bosses_every_tenth_level()
    {
        // levels above 50 reuse rows 31 to 50, so rows 1..50 are all the battle ever asks for
        Assert.Equal(Enumerable.Range(1, 50), C.Waves.Select(w => w.id).Order());
        // Each wave text is a list such as 3_10|7_1, meaning ten of enemy 3 and then one of enemy
        // 7. An empty text fails too, because splitting it yields one empty group.
        foreach (var wave in C.Waves)
        {
            var groups = wave.strListEnemyInfo.Split('|');
            var enemies = new List<EnemyInfoJsonItem>();
            foreach (var group in groups)
            {
                var parts = group.Split('_');
                // The zeros are needed for the compiler: && may stop before either TryParse runs,
                // and both variables would then count as unassigned.
                int id = 0, count = 0;
                Assert.True(parts.Length == 2 && int.TryParse(parts[0], out id) && int.TryParse(parts[1], out count) && count > 0,
                    $"wave {wave.id}: group '{group}' is not enemy_count");
                var enemy = C.Enemies.FirstOrDefault(e => e.id == id);
                Assert.True(enemy != null, $"wave {wave.id}: enemy {parts[0]} is missing");
                enemies.Add(enemy);
            }
            // Comparing the two booleans checks both directions: wave 10 without a boss fails, and
            // so does wave 11 with one.
            bool hasBoss = enemies.Any(e => e.isBoss == 1);
            Assert.True(hasBoss == (wave.id % 10 == 0), $"wave {wave.id}: a boss belongs to every tenth level and only there");
        }
    }

    [Fact]
    public void Enemies_walk_pay_and_have_a_look_for_every_level_band()
    {
        foreach (var e in C.Enemies)
        {
            Assert.True(e.lv1_hp > 0 && e.speed > 0 && e.waitTime > 0 && e.money > 0, $"enemy {e.id}: hp, speed, spacing and gold must be positive");
            // below 1 each level past the wave rows would pay less while its enemies grow
            Assert.True(e.money_coe >= 1, $"enemy {e.id}: money_coe {e.money_coe} shrinks late kill gold");
            Assert.InRange(e.isBoss, 0, 1);
            // Any row of the type is enough for type 1. Every other type needs rows for all five
            // bands, since one missing band would leave the players in it without a matching look.
            var looks = C.Models.Where(m => m.role_type == e.role_type).ToList();
            Assert.True(looks.Count > 0, $"enemy {e.id}: model type {e.role_type} has no model rows");
            // type 1 draws a random look; the others pick the look of the player's level band 1..5
            if (e.role_type != 1)
                for (int band = 1; band <= 5; band++)
                    Assert.True(looks.Any(m => m.level == band), $"model type {e.role_type} has no look for band {band}");
        }
    }

    /// <summary>
    /// Missions and boxes must give something, so an empty text fails for them. A role's cost may
    /// be empty, as it is allowed to be at grade 3, so its entries are only checked for form,
    /// amount and known ids.
    /// </summary>
    [Fact]
    public void Every_cost_and_reward_parses_into_known_items()
    {
        foreach (var m in C.Missions) Assert.NotEmpty(ItemEntries(m.listReward, $"mission {m.id}"));
        foreach (var b in C.Boxes) Assert.NotEmpty(ItemEntries(b.listRewardInfo, $"online box {b.id}"));
        foreach (var r in C.Roles) ItemEntries(r.gradeUpUseItem, $"role {r.id}");
    }

    [Fact]
    public void Currencies_and_materials_exist_and_gains_add_up()
    {
        foreach (int id in new[] { 1, 2, 20111, 20112 }) Assert.Contains(C.Items, i => i.id == id);
        // Assert.All passes on an empty sequence, so this check relies on the line above having
        // proved that items 1 and 2 exist.
        Assert.All(C.Items.Where(i => i.id is 1 or 2), i => Assert.Equal(1, i.itemType));
        foreach (var i in C.Items)
        {
            // a non-stacking item gains a new inventory entry on every kill
            Assert.Equal(1, i.stack);
            Assert.InRange(i.quality, 0, 5);
            Assert.False(string.IsNullOrWhiteSpace(i.name));
        }
    }

    [Fact]
    public void Missions_cover_every_counted_action_and_boxes_run_one_to_thirty_minutes()
    {
        // The set must match exactly: a mission of type 4 fails the test, and so does a listed
        // type with no mission.
        var counted = new[] { 1, 2, 3, 5, 6, 7, 8 };
        Assert.Equal(counted, C.Missions.Select(m => m.type).Distinct().Order());
        foreach (var m in C.Missions)
        {
            Assert.True(m.num_finish > 0, $"mission {m.id}: goal must be positive");
            Assert.Contains("{0}", m.des);
            // Format and Replace agree only if {0} is the sole use of braces. A {1} would make
            // Format throw, and a doubled brace would be collapsed by Format but kept by Replace.
            Assert.Equal(string.Format(m.des, m.num_finish), m.des.Replace("{0}", m.num_finish.ToString()));
        }

        // Ids and times are compared as sequences, so boxes must stand in id order in the table,
        // and the list of times also fixes their number at six.
        Assert.Equal(Enumerable.Range(1, C.Boxes.Count), C.Boxes.Select(b => b.id));
        Assert.Equal(new[] { 60, 180, 300, 600, 900, 1800 }, C.Boxes.Select(b => b.time));
    }

    [Fact]
    public void Studio_ids_one_to_eight_have_prices_that_stay_in_range()
    {
        Assert.Equal(Enumerable.Range(1, 8), C.Studios.Select(s => s.id));
        foreach (var s in C.Studios)
        {
            Assert.Contains("{0}", s.dec);
            // The text is rule_coefficient. Rule 2 multiplies the previous price by k, while rule
            // 1 adds k for each level to the first price.
            var coe = s.money_coe.Split('_');
            float rule = 0, k = 0;
            Assert.True(coe.Length == 2 && float.TryParse(coe[0], out rule) && float.TryParse(coe[1], out k) && rule is 1 or 2,
                $"studio {s.id}: money_coe '{s.money_coe}' is not rule_coefficient");
            // the price is computed in floats and truncated to an int: a ceiling must keep the last price in range
            Assert.True(s.maxLevel > 0, $"studio {s.id}: needs a ceiling");
            float price = s.lv1_money;
            // Ends on the price at level maxLevel - 1, the last one charged. With lv1_money 100,
            // maxLevel 3 and k 1.5, rule 2 gives 150 and then 225; with k 50, rule 1 gives 150 and
            // then 200. With maxLevel 1 the loop is skipped and the first price is checked.
            for (int level = 1; level < s.maxLevel; level++)
                price = rule == 2 ? price * k : k * level + s.lv1_money;
            // Half of int.MaxValue is the limit, which leaves a wide margin before the cast to int
            // could overflow.
            Assert.True(price < int.MaxValue / 2f, $"studio {s.id}: price {price} at level {s.maxLevel - 1} overflows");
        }
        // each extra fighting place needs a town on the map
        var extra = C.Studios.Single(s => s.id == 6);
        // Ten places are there from the start, lv1_num come with level 1 and num_coe with each
        // level after it. For example, 1 and 1 with maxLevel 6 need 10 + 1 + 5 = 16 towns.
        Assert.True(10 + extra.lv1_num + extra.num_coe * (extra.maxLevel - 1) <= C.Map.Towns.Count);
    }

    [Fact]
    public void Each_advancement_covers_levels_zero_to_fifteen_and_names_existing_rows()
    {
        Assert.Equal(Enumerable.Range(1, 7), C.Advs.Select(a => a.id_adv).Distinct().Order());
        Assert.Contains(C.Advs, a => a.id == 2); // the arms check reads row 2
        foreach (int adv in Enumerable.Range(1, 7))
        {
            var rows = C.Advs.Where(a => a.id_adv == adv).ToList();
            // Uses the same row choice as JsonModule's lookup by id_adv: a row with beginLevel 5
            // and maxLevel 5 serves levels 6 to 10. A gap between two rows shows up as a level
            // without a row, while overlapping rows pass and the first one wins.
            for (int level = 0; level <= 15; level++)
            {
                var row = rows.FirstOrDefault(a => level == 0 ? a.beginLevel == 0 : a.beginLevel < level && level <= a.beginLevel + a.maxLevel);
                Assert.True(row != null, $"advancement {adv}: no row serves level {level}");
                if (level == 0) Assert.Equal(0f, row.lv1_num); // level 0 is locked and adds nothing
                // The price grows with the distance from the row's own beginLevel, not from level
                // 0, so every row starts its price afresh.
                Assert.True(row.lv1_money + row.money_coe * (level - row.beginLevel) > 0, $"advancement {adv}: level {level} is free");
            }
        }
        // A condition is a list of row ids joined by underscores. An empty text yields no ids and
        // passes, and 0 is accepted without a matching row.
        foreach (var a in C.Advs)
            foreach (var c in a.condition.Split('_', StringSplitOptions.RemoveEmptyEntries))
                Assert.True(int.TryParse(c, out int id) && (id == 0 || C.Advs.Any(x => x.id == id)), $"advancement row {a.id}: condition '{a.condition}'");
    }

    [Fact]
    public void Unlocks_open_the_six_features_in_rising_order_within_ten_levels()
    {
        // Ids may stand in any order, but levels are compared in table order. Equal neighbours
        // would pass that comparison, so the distinct count below is what makes the rise strict.
        Assert.Equal(Enumerable.Range(1, 6), C.Unlocks.Select(u => u.id).Order());
        // the next unlock to announce is the first row above the best level, so the table must rise
        Assert.Equal(C.Unlocks.Select(u => u.level).Order(), C.Unlocks.Select(u => u.level));
        Assert.Equal(C.Unlocks.Count, C.Unlocks.Select(u => u.level).Distinct().Count());
        Assert.All(C.Unlocks, u => Assert.InRange(u.level, 2, 10));
    }

    [Fact]
    public void Every_sprite_part_and_effect_name_is_in_the_lists_for_the_artists()
    {
        // Sprite names get no filter for empty text, unlike the model parts below: the list can
        // never contain an empty name, so a role, item or studio without a sprite fails. A model
        // part may be left empty.
        var sprites = Listed("SPRITES.md");
        foreach (var name in C.Roles.SelectMany(r => new[] { r.roleImgName, r.iconName })
                     .Concat(C.Items.Select(i => i.iconName)).Concat(C.Studios.Select(s => s.iconName)))
            Assert.True(sprites.Contains(name), $"sprite {name} is missing from SPRITES.md");

        var parts = Listed("MODELPARTS.md");
        foreach (var m in C.Models)
            foreach (var name in new[] { m.head, m.body, m.backpack, m.handR, m.handL, m.shield, m.horse }.Where(n => n.Length > 0))
                Assert.True(parts.Contains(name), $"model part {name} (row {m.id}) is missing from MODELPARTS.md");

        var effects = Listed("EFFECTS.md");
        Assert.All(C.Effects, e => Assert.Contains(e.effectName, effects));
    }

    [Fact]
    public void Every_soldier_class_and_grade_wears_its_own_head_backpack_and_left_hand_and_no_enemy_wears_them()
    {
        // Role types 11 to 16 are the soldier looks: six types with three grades each make the 18
        // rows. Eighteen distinct values per slot then mean that no two rows share a part there.
        var soldiers = C.Models.Where(m => m.role_type is >= 11 and <= 16).ToList();
        Assert.Equal(18, soldiers.Count);
        foreach (var pick in new Func<RoleModelInfoJsonItem, string>[] { m => m.head, m => m.backpack, m => m.handL })
            Assert.Equal(18, soldiers.Select(pick).Distinct().Count());

        // Right-hand parts are included here although soldiers may share them with one another;
        // what they may not do is share one with an enemy. Body, shield and horse are left out, so
        // both sides may use the same ones.
        static IEnumerable<string> Worn(RoleModelInfoJsonItem m) => new[] { m.head, m.backpack, m.handR, m.handL }.Where(n => n.Length > 0);
        var enemyParts = C.Models.Where(m => m.role_type < 11).SelectMany(Worn).ToHashSet();
        Assert.DoesNotContain(soldiers.SelectMany(Worn), enemyParts.Contains);
    }

    [Fact]
    public void The_map_decodes_to_one_connected_path_with_enough_towns_in_view()
    {
        var map = C.Map;
        Assert.True(map.Path.Count >= 2, "the path needs a start and an end");
        Assert.True(map.Towns.Count >= 16, $"only {map.Towns.Count} towns");
        // walking order is gid order from 27 up; equal gids would walk in no defined order
        Assert.Equal(Enumerable.Range(27, map.Path.Count), map.Path.Select(t => t.Gid));
        // Steps are measured as column distance plus row distance. A sideways or forward step
        // gives 1, while a diagonal gives 2 and fails, so the path can turn only at right angles.
        for (int k = 1; k < map.Path.Count; k++)
        {
            var (a, b) = (map.Path[k - 1], map.Path[k]);
            Assert.True(Math.Abs(a.I - b.I) + Math.Abs(a.J - b.J) == 1, $"path tiles {a.Gid} and {b.Gid} are not neighbours");
        }
        Assert.Equal(map.Path.Count, map.Path.Select(t => (t.I, t.J)).Distinct().Count());

        // a town out of every soldier's reach is a wasted slot
        float reach = C.Soldiers.Min(s => s.att_radius);
        // The shortest range of any class decides, so every town is useful to every class.
        // Distance runs between tile centres and must be strictly below the range.
        foreach (var town in map.Towns)
            Assert.True(map.Path.Any(p => Vector2.Distance(p.Pos, town.Pos) < reach), $"town ({town.I},{town.J}) is out of reach of the path");

        // everything that matters stands inside the picture of the default battle camera
        foreach (var tile in map.Path.Concat(map.Towns))
            foreach (float dx in new[] { -1.5f, 1.5f })
                foreach (float dz in new[] { -1.5f, 1.5f })
                    foreach (float y in new[] { 0f, 2.2f })
                    {
                        // Tests eight points per tile: the four corners of its 3 x 3 ground
                        // square, at ground level and at height 2.2, so that things standing on an
                        // edge tile are not cut off at the top. Pos.Y is the depth on the ground
                        // and goes into world z.
                        var (u, v) = DefaultCameraViewport(new Vector3(tile.Pos.X + dx, y, tile.Pos.Y + dz));
                        Assert.True(u is > 0 and < 1 && v is > 0 and < 1, $"tile ({tile.I},{tile.J}) is outside the default view ({u:F2}, {v:F2})");
                    }
    }

    /// <summary>
    /// Viewport position (0..1 each way) of a world point for the battle camera as the map sets it up: looking at the
    /// map's centre from the direction (0, 6, -3) at distance 25, 60° vertical field of view, a 1080 x 1000 picture.
    /// </summary>
    static (float U, float V) DefaultCameraViewport(Vector3 p)
    {
        // The map is centred on the origin, so the direction from the centre scaled to 25 is the
        // eye position itself, about (0, 22.4, -11.2), and its negation is the view direction.
        Vector3 eye = Vector3.Normalize(new Vector3(0, 6, -3)) * 25f;
        Vector3 forward = Vector3.Normalize(-eye);
        Vector3 right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward)); // left-handed: y up, z forward
        // Both inputs are unit vectors at right angles, so the result already has length 1 and
        // needs no normalising.
        Vector3 up = Vector3.Cross(forward, right);
        Vector3 d = p - eye;
        float depth = Vector3.Dot(d, forward);
        // Half of the 60° field of view, since the picture spreads equally above and below its
        // centre.
        float t = MathF.Tan(MathF.PI / 180f * 30f);
        // Each offset is divided by half the picture's size at that depth, then moved from -1..1
        // to 0..1. At depth 25 the half height is about 14.4 units and the half width 15.6, so the
        // map's centre lands on (0.5, 0.5). This holds for points in front of the eye.
        return (Vector3.Dot(d, right) / (depth * t * 1080f / 1000f) * 0.5f + 0.5f, Vector3.Dot(d, up) / (depth * t) * 0.5f + 0.5f);
    }

    /// <summary>
    /// Turns 1_50|20111_2 into (1, 50) and (20111, 2), asserting form, positive amount and known id
    /// for each entry. Empty text gives an empty list instead of a failure, so a caller that needs
    /// a cost or reward must check for that itself. A trailing bar leaves an empty entry and fails.
    /// </summary>
    static List<(int Id, int Amount)> ItemEntries(string text, string where)
    {
        var entries = new List<(int, int)>();
        if (text.Length == 0) return entries;
        foreach (var entry in text.Split('|'))
        {
            var parts = entry.Split('_');
            int id = 0, amount = 0;
            Assert.True(parts.Length == 2 && int.TryParse(parts[0], out id) && int.TryParse(parts[1], out amount),
                $"{where}: entry '{entry}' is not id_amount");
            Assert.True(amount > 0, $"{where}: entry '{entry}' has no amount");
            Assert.True(C.Items.Any(i => i.id == id), $"{where}: item {id} is missing from the item table");
            entries.Add((id, amount));
        }
        return entries;
    }

    /// <summary>
    /// Copies the ids to a list first because they are walked twice, and collects all repeated ids
    /// so that one run reports every clash.
    /// </summary>
    static void AssertUniqueIds(string table, IEnumerable<int> ids)
    {
        var list = ids.ToList();
        Assert.True(list.Count > 0, $"the {table} table has no rows");
        var twice = list.GroupBy(i => i).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(twice.Count == 0, $"{table} ids used twice: {string.Join(", ", twice)}");
    }

    /// <summary>
    /// Collects the names set in backticks, without the backticks. The set is case-sensitive, so a
    /// name must be listed exactly as the table spells it.
    /// </summary>
    static HashSet<string> Listed(string file) =>
        BacktickName().Matches(File.ReadAllText(Path.Combine(C.Folder, file))).Select(m => m.Groups[1].Value).ToHashSet();

    /// <summary>
    /// The source generator supplies the body, which is why both the method and the class have to
    /// be partial.
    /// </summary>
    [GeneratedRegex("`([A-Za-z0-9_]+)`")]
    private static partial Regex BacktickName();

    /// <summary>
    /// Climbs from the test's output folder until it meets the solution file, so the tests read the
    /// content in the working tree wherever the build output lies below it. Parent is null at the
    /// drive root, which ends the loop and leads to the exception.
    /// </summary>
    static string FindContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "MergeDefense.slnx")))
                return Path.Combine(dir.FullName, "content", "json");
        throw new DirectoryNotFoundException("no MergeDefense.slnx above " + AppContext.BaseDirectory);
    }

    sealed record Tile(int I, int J, int Gid, Vector2 Pos);

    sealed class MapView
    {
        public readonly List<Tile> Path = [];
        public readonly List<Tile> Towns = [];

        // Decoded as the battle map does: 26 is a town, 27 and up the path in gid order, tiles 3 units wide and centred.
        public MapView(MapInfoJson map)
        {
            // Exactly one layer of this name must exist, and its data must fill the grid, or the
            // column and row arithmetic below would misplace tiles.
            var layer = Assert.Single(map.layers, l => l.name == "LayerData");
            Assert.Equal(layer.width * layer.height, layer.data.Length);
            for (int index = 0; index < layer.data.Length; index++)
            {
                // Data runs row by row: with width 10, index 13 is column 3 of row 1.
                int i = index % layer.width, j = index / layer.width, gid = layer.data[index];
                // The half-tile shift puts the map's middle at the origin: with width 10, column 0
                // sits at -13.5 and column 9 at +13.5. Numbers below 26 are neither town nor path
                // and are dropped.
                var pos = new Vector2((i - layer.width * 0.5f + 0.5f) * 3f, (j - layer.height * 0.5f + 0.5f) * 3f);
                if (gid == 26) Towns.Add(new Tile(i, j, gid, pos));
                else if (gid >= 27) Path.Add(new Tile(i, j, gid, pos));
            }
            // List.Sort does not keep the order of equal elements, so the path is well defined
            // only while each gid is used once.
            Path.Sort((a, b) => a.Gid - b.Gid);
        }
    }

    /// <summary>
    /// Lists keep the order of their files, and several tests depend on that, for example those
    /// comparing soldier, studio and box ids with a rising range.
    /// </summary>
    sealed class Content
    {
        public readonly string Folder;
        public readonly List<EffectInfoJsonItem> Effects;
        public readonly List<MapClipInfoJsonItem> MapClips;
        public readonly List<MissionInfoJsonItem> Missions;
        public readonly List<ItemInfoJsonItem> Items;
        public readonly List<OnlineBoxInfoJsonItem> Boxes;
        public readonly List<GameLevelInfoJsonItem> Waves;
        public readonly List<EnemyInfoJsonItem> Enemies;
        public readonly List<RoleInfoJsonItem> Roles;
        public readonly List<ArcherAdvInfoJsonItem> Advs;
        public readonly List<SoldierInfoJsonItem> Soldiers;
        public readonly List<StudioInfoJsonItem> Studios;
        public readonly List<RoleModelInfoJsonItem> Models;
        public readonly List<UnlockInfoJsonItem> Unlocks;
        public readonly MapView Map;

        public Content(string folder)
        {
            // Must be set before the first Read, which builds its path from it. Read throws an
            // exception naming the table if parsing returns null, so no list is taken from a
            // missing root object.
            Folder = folder;
            Effects = Read<EffectInfoJson>("effectinfojson").listEffectInfoJson;
            MapClips = Read<MapClipInfoJson>("MapClipInfoJson").listMapClipInfoJson;
            Missions = Read<MissionInfoJson>("missioninfojson").listMissionInfoJson;
            Items = Read<ItemInfoJson>("ItemInfoJson").listItemInfoJson;
            Boxes = Read<OnlineBoxInfoJson>("OnlineBoxInfoJson").listOnlineBoxInfoJson;
            Waves = Read<GameLevelInfoJson>("GameLevelInfoJson").listGameLevelInfoJson;
            Enemies = Read<EnemyInfoJson>("EnemyInfoJson").listEnemyInfoJson;
            Roles = Read<RoleInfoJson>("RoleInfoJson").listRoleInfoJson;
            Advs = Read<ArcherAdvInfoJson>("ArcherAdvInfoJson").listArcherAdvInfoJson;
            Soldiers = Read<SoldierInfoJson>("SoldierInfoJson").listSoldierInfoJson;
            Studios = Read<StudioInfoJson>("StudioInfoJson").listStudioInfoJson;
            Models = Read<RoleModelInfoJson>("RoleModelInfoJson").listRoleModelInfoJson;
            Unlocks = Read<UnlockInfoJson>("UnlockInfoJson").listUnlockInfoJson;
            Map = new MapView(Read<MapInfoJson>("map/Map1"));
        }

        // File names exactly as the loader is given them; the packer lower-cases them for the data folder.
        T Read<T>(string name) where T : class =>
            TableReader.Parse<T>(File.ReadAllText(Path.Combine(Folder, name + ".json")))
            ?? throw new InvalidDataException(name + ".json is empty");
    }
}
