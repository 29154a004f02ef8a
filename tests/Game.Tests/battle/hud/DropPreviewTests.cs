/*
 * Checks the preview of a drop against the drop itself. Each row builds a roster from text, asks
 * PreviewDrop for the kind and level, makes sure that asking changed nothing, then runs MakeUp
 * with the same two slots and compares the roster before and after. A second test follows kills
 * and damage through a merge and a swap. The roster has to be filled before either call.
 */
using System.Globalization;
using MergeDefense.core;
using MergeDefense.Game.Tests.progress;
using MergeDefense.progress;

namespace MergeDefense.Game.Tests.battle.hud;

/// <summary>The drop preview tells, for every kind of drop, what the drop then does.</summary>
public sealed class DropPreviewTests : ProgressTest
{
    // slots as "id:class:level", a range as "from-to:class:level"; classes 1-3 are archers, 4-6 mages
    private void Setup(string roster)
    {
        foreach (var part in roster.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = part.Split(':');
            var ids = f[0].Split('-').Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToArray();
            // A single id gives one element, which is both first and last, so the loop runs once;
            // "18-34:4:1" fills 17 slots with class 4 at level 1.
            for (int id = ids[0]; id <= ids[^1]; id++)
            {
                w.Place(id, int.Parse(f[1], CultureInfo.InvariantCulture), int.Parse(f[2], CultureInfo.InvariantCulture));
            }
        }
    }

    /// <summary>
    /// Sorted as text, so two rosters compare equal whatever the order of the list.
    /// </summary>
    private List<string> Roster() => w.Roles.listRoleInfo.Select(r => r.InfoToString()).OrderBy(s => s, StringComparer.Ordinal).ToList();

    /// <summary>
    /// The expected level is the raised one for a merge (2 and 2 give 3), the dragged soldier's own
    /// for a move, swap or return, and 0 when nothing is dropped. Slots 0 to 17 and 18 to 35 are
    /// the two bench pages, so a roster of "18-35" leaves no place for a mage while "18-34" leaves
    /// slot 35.
    /// </summary>
    [Theory]
    [InlineData("bench to a free place", "0:1:1", 0, 0, 5, DropKind.Move, 1)]
    [InlineData("bench onto an equal soldier", "0:1:2,1:1:2", 0, 0, 1, DropKind.Merge, 3)]
    [InlineData("bench onto another level", "0:1:2,1:1:3", 0, 0, 1, DropKind.Swap, 2)]
    [InlineData("bench onto another class", "0:1:2,1:2:2", 0, 0, 1, DropKind.Swap, 2)]
    [InlineData("equal soldiers at the level limit", "0:1:9999,1:1:9999", 0, 0, 1, DropKind.Swap, 9999)]
    [InlineData("bench to a free town", "0:1:1", 0, 0, 100, DropKind.Move, 1)]
    [InlineData("bench to a town when the field is full", "100-109:1:1,3:2:1", 0, 3, 110, DropKind.Refuse, 0)]
    [InlineData("town onto an equal town", "100:2:3,101:2:3", 0, 100, 101, DropKind.Merge, 4)]
    [InlineData("town onto an equal bench soldier", "4:2:3,100:2:3", 0, 100, 4, DropKind.Merge, 4)]
    [InlineData("town to a free place of its page", "100:1:1", 0, 100, 4, DropKind.Move, 1)]
    [InlineData("town to the other page, room on its own", "100:1:1", 1, 100, 25, DropKind.Move, 1)]
    [InlineData("town to the other page, its own full", "0-17:1:1,100:1:1", 1, 100, 25, DropKind.Refuse, 0)]
    [InlineData("town mage onto a bench archer, mage page full", "18-35:4:1,100:4:1,2:1:1", 0, 100, 2, DropKind.Refuse, 0)]
    [InlineData("town mage onto a bench archer, room for the mage", "18-34:4:1,100:4:1,2:1:1", 0, 100, 2, DropKind.Swap, 1)]
    [InlineData("bench archer onto a town mage", "100:4:2,2:1:1", 0, 2, 100, DropKind.Swap, 1)]
    [InlineData("its own place", "0:1:1", 0, 0, 0, DropKind.Back, 1)]
    [InlineData("a slot no soldier may stand on", "0:1:1", 0, 0, 60, DropKind.Refuse, 0)]
    [InlineData("from an empty place", "0:1:1", 0, 7, 0, DropKind.None, 0)]
    public void The_preview_names_what_the_drop_does(string what, string roster, int page, int from, int to, DropKind kind, int level)
    {
        EventCenter.BroadCast(EventListenerType.UpdateChangePage, page);
        Setup(roster);
        var before = Roster();

        Assert.Equal(new DropPreview(kind, level), w.Roles.PreviewDrop(from, to));
        // PreviewDrop must not touch the roster, or MakeUp below would start from a different one
        // than was previewed.
        Assert.Equal(before, Roster());

        w.Roles.MakeUp(from, to);
        var after = Roster();
        switch (kind)
        {
            case DropKind.None or DropKind.Back or DropKind.Refuse:
                Assert.True(before.SequenceEqual(after), what + " changed the roster");
                break;
            case DropKind.Merge:
                Assert.Equal(before.Count - 1, after.Count);
                Assert.Null(w.Roles.GetRoleInfoById(from));
                Assert.Equal(level, w.Roles.GetRoleInfoById(to)!.level);
                break;
            case DropKind.Move:
                Assert.Equal(before.Count, after.Count);
                // Where the soldier lands is not asserted, as a row may aim at a slot on the other
                // page.
                Assert.Null(w.Roles.GetRoleInfoById(from));
                break;
            case DropKind.Swap:
                // both stay; across classes the town's soldier goes to its own page rather than to the dropped one's place
                Assert.Equal(before.Count, after.Count);
                Assert.True(w.Roles.GetRoleInfoById(from) != null || w.Roles.GetRoleInfoById(to) != null, what);
                // (two equal soldiers at the limit trade identical contents)
                Assert.True(!before.SequenceEqual(after) || level == RoleInfo.LevelLimit, what + " left the roster as it was");
                break;
        }
    }

    [Fact]
    public void A_merge_and_a_swap_carry_the_runs_kills_and_damage_with_the_soldiers()
    {
        var a = w.Place(0, 1, 2);
        var b = w.Place(1, 1, 2);
        var c = w.Place(2, 2, 5);
        // The flag adds a kill: a ends at 1 kill and 30 damage, b at 1 and 50 + 7 = 57, c at 0 and
        // 9.
        a.CountHit(30, true);
        b.CountHit(50, true);
        b.CountHit(7, false);
        c.CountHit(9, false);

        w.Roles.MakeUp(0, 1);
        // The merged soldier holds the sum of both: 1 + 1 kills and 30 + 57 damage.
        Assert.Equal((2, 87L), (w.Roles.GetRoleInfoById(1)!.runKills, w.Roles.GetRoleInfoById(1)!.runDamage));

        // a swap trades the contents of the two records: the counts follow the soldiers
        w.Roles.MakeUp(1, 2);
        Assert.Equal((5, 0, 9L), (w.Roles.GetRoleInfoById(1)!.level, w.Roles.GetRoleInfoById(1)!.runKills, w.Roles.GetRoleInfoById(1)!.runDamage));
        Assert.Equal((3, 2, 87L), (w.Roles.GetRoleInfoById(2)!.level, w.Roles.GetRoleInfoById(2)!.runKills, w.Roles.GetRoleInfoById(2)!.runDamage));
    }
}
