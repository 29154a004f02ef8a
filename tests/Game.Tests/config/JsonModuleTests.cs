/*
 * Exercises JsonModule's lookups after the game harness has booted and loaded through to the game,
 * which is when the module's lists are filled. The first two tests read the loaded tables, for
 * presence and for how a missing id is reported. The last two replace a list on the module with a
 * few rows of their own, so the selection and sorting rules are tested apart from the shipped
 * numbers. The harness is built for each test and disposed after it.
 */
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Game.Tests.Harness;

namespace MergeDefense.Game.Tests.config;

/// <summary>Table lookups over the real packed tables, and their miss lines.</summary>
public sealed class JsonModuleTests : IDisposable
{
    private readonly GameHarness h;

    /// <summary>
    /// The lookups need loaded tables, so the constructor goes all the way to the game before any
    /// test body runs.
    /// </summary>
    public JsonModuleTests()
    {
        h = GameHarness.BootWithPrefs(new Dictionary<string, string> { ["private_finish"] = "1" });
        h.LoadToGame();
    }

    public void Dispose() => h.Dispose();

    [Fact]
    public void Every_table_is_loaded_from_its_lower_case_file()
    {
        var j = JsonModule.Instance;
        Assert.NotEmpty(j.listEffectInfoJson);
        Assert.NotEmpty(j.listMapClipInfoJson);
        Assert.NotEmpty(j.listMissionInfoJson);
        Assert.NotEmpty(j.listItemInfoJson);
        Assert.NotEmpty(j.listOnlineBoxInfoJson);
        // At least 50 wave rows are required, while soldiers and studios must match an exact
        // count; the other tables only have to be non-empty.
        Assert.True(j.listGameLevelInfoJson.Count >= 50);
        Assert.NotEmpty(j.listEnemyInfoJson);
        Assert.NotEmpty(j.listRoleInfoJson);
        Assert.NotEmpty(j.listArcherAdvInfoJson);
        Assert.Equal(6, j.listSoldierInfoJson.Count);
        Assert.Equal(8, j.listStudioInfoJson.Count);
        Assert.NotEmpty(j.listRoleModelInfoJson);
        Assert.NotEmpty(j.listUnlockInfoJson);
        Assert.NotNull(j.GetMapInfoJsonById(1));
        Assert.NotNull(j.GetItemInfoJsonItemById((int)MoneyId.attUp));
        Assert.NotNull(j.GetItemInfoJsonItemById((int)MoneyId.gradeUp));
    }

    [Fact]
    [ExpectErrors("Role表里没有该数据", "弓手进阶表里没有该数据", "Enemy表里没有该数据", "Unlock表里没有该数据", "Studio表里没有该数据", "Effect表里没有该数据", "Mission表里没有该数据", "Soldier表里没有该数据", "MapClip表里没有该数据", "RoleModel表里没有该数据", "GameLevel表里没有该数据", "OnlineBox表里没有该数据")]
    public void Misses_log_their_lines_except_the_silent_lookups()
    {
        var j = JsonModule.Instance;
        // Lookups are stored as delegates so that each runs inside the loop, just before its line
        // is checked. Every expected line names its table and keys, so a line from one lookup
        // cannot satisfy the check of another.
        var cases = new (Func<object?> Lookup, string? Line)[]
        {
            (() => j.GetEffectInfoJsonItemById(-7), "Effect表里没有该数据，id = -7"),
            (() => j.GetMapClipInfoJsonItemById(-7), "MapClip表里没有该数据，id = -7"),
            (() => j.GetMissionInfoJsonItemById(-7), "Mission表里没有该数据，id = -7"),
            (() => j.GetOnlineBoxInfoJsonItemById(-7), "OnlineBox表里没有该数据，id = -7"),
            (() => j.GetGameLevelInfoJsonItemById(-7), "GameLevel表里没有该数据，id = -7"),
            (() => j.GetEnemyInfoJsonItemById(-7), "Enemy表里没有该数据，id = -7"),
            (() => j.GetArcherAdvInfoJsonItemById(-7), "弓手进阶表里没有该数据，id = -7"),
            (() => j.GetSoldierInfoJsonItemById(-7), "Soldier表里没有该数据，id = -7"),
            (() => j.GetStudioInfoJsonItemById(-7), "Studio表里没有该数据，id = -7"),
            (() => j.GetRoleModelInfoJsonItemById(-7), "RoleModel表里没有该数据，id = -7"),
            (() => j.GetUnlockInfoJsonItemById(-7), "Unlock表里没有该数据，id = -7"),
            (() => j.GetRoleInfoJsonItemBySoldier(1, 99), "Role表里没有该数据，id_soldier = 1, gradeLevel = 99"),
            (() => j.GetRoleModelInfoJsonItemByLevel(-1, 3), "RoleModel表里没有该数据，role_type = -1, level = 3"),
        };
        foreach (var (lookup, line) in cases)
        {
            Assert.Null(lookup());
            Assert.True(h.Log.Contains(line!), line);
        }

        // The count is taken after the logging lookups above, so a single line written by any of
        // these four would change it.
        int before = h.Log.Lines.Count;
        Assert.Null(j.GetItemInfoJsonItemById(-7));
        Assert.Null(j.GetArcherAdvInfoJsonItemByIdAdv(-7, 3));
        Assert.Empty(j.GetListArcherAdvInfoJsonItemByGrade(-7));
        Assert.Empty(j.GetListRoleModelInfoJsonItemByRoleType(-7));
        Assert.Equal(before, h.Log.Lines.Count);
    }

    /// <summary>
    /// A row serves beginLevel &lt; level &lt;= beginLevel + maxLevel, and level 0 goes to the row
    /// that begins at 0. So level 5 still belongs to row 1, and 6 to 10 fit rows 2 and 3 alike,
    /// where the first in list order wins. Level 11 is past them all and gives null.
    /// </summary>
    [Fact]
    public void Advancement_rows_serve_the_levels_above_their_begin_level()
    {
        var j = JsonModule.Instance;
        j.listArcherAdvInfoJson = new List<ArcherAdvInfoJsonItem>
        {
            new() { id = 1, id_adv = 9, beginLevel = 0, maxLevel = 5 },
            new() { id = 2, id_adv = 9, beginLevel = 5, maxLevel = 5 },
            new() { id = 3, id_adv = 9, beginLevel = 5, maxLevel = 5 },
        };
        Assert.Equal(1, j.GetArcherAdvInfoJsonItemByIdAdv(9, 0)!.id);
        Assert.Equal(1, j.GetArcherAdvInfoJsonItemByIdAdv(9, 5)!.id);
        Assert.Equal(2, j.GetArcherAdvInfoJsonItemByIdAdv(9, 6)!.id);
        Assert.Equal(2, j.GetArcherAdvInfoJsonItemByIdAdv(9, 10)!.id);
        Assert.Null(j.GetArcherAdvInfoJsonItemByIdAdv(9, 11));
    }

    /// <summary>
    /// Row 3 has the lowest level but another type, so it must be filtered out; the rest come back
    /// as levels 1, 2, 3, which are ids 2, 4, 1.
    /// </summary>
    [Fact]
    public void Model_rows_of_a_type_come_sorted_by_level()
    {
        var j = JsonModule.Instance;
        j.listRoleModelInfoJson = new List<RoleModelInfoJsonItem>
        {
            new() { id = 1, role_type = 4, level = 3 },
            new() { id = 2, role_type = 4, level = 1 },
            new() { id = 3, role_type = 5, level = 0 },
            new() { id = 4, role_type = 4, level = 2 },
        };
        Assert.Equal(new[] { 2, 4, 1 }, j.GetListRoleModelInfoJsonItemByRoleType(4).Select(r => r.id));
    }
}
