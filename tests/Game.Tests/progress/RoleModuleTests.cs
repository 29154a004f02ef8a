/*
 * Drives the role module through drops, purchases and automatic merges, and checks the roster, the
 * raised events and the saved records. Soldiers stand on numbered slots: 0 to 17 are the archer
 * bench, 18 to 35 the mage bench, and ids from 100 up are towns. Tests fill slots with w.Place,
 * act through MakeUp or AddRoleInfo, then read the result back from w.Roles, w.Events and
 * RoleSQL's list of changed ids. SavePass writes the changed ids and empties that list, so it runs
 * during setup where a test must see only the changes of its own action; w.Events is cleared for
 * the same reason.
 */
using MergeDefense.core;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;
using MergeDefense.save;

namespace MergeDefense.Game.Tests.progress;

public sealed class RoleModuleTests : ProgressTest
{
    /// <summary>
    /// These follow UpdateRoleInfo in this order when a drop is reported, including a drop that was
    /// refused.
    /// </summary>
    private static readonly string[] DropEvents = ["UpdateFightRoleNum", "Guide_MoveRole"];

    /// <summary>
    /// Compares only names that begin with Update or Guide, so other events of a drop don't matter,
    /// while a missing, repeated or reordered one among these fails. A drop from 20 to 23 must
    /// begin with "UpdateRoleInfo 20,23".
    /// </summary>
    private void AssertDropEvents(int from, int to)
    {
        Assert.Equal(new[] { "UpdateRoleInfo " + from + "," + to }.Concat(DropEvents), w.Events.Where(e => e.StartsWith("Update", StringComparison.Ordinal) || e.StartsWith("Guide", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Page 0 shows the archers and page 1 the mages. Tests that don't call this run on page 0,
    /// which decides what a purchase brings and which bench the automatic merge searches.
    /// </summary>
    private void ShowPage(int page) => EventCenter.BroadCast(EventListenerType.UpdateChangePage, page);

    [Fact]
    public void Merging_equal_mages_raises_the_target_frees_the_source_and_counts_a_merge()
    {
        ShowPage(1);
        w.Place(20, 4, 2);
        var target = w.Place(23, 4, 2);
        w.SavePass();
        w.Events.Clear();

        // The first argument is the source and the second the target. Class and level both match,
        // so the target object itself goes from level 2 to 3 instead of being replaced, which
        // Assert.Same checks.
        w.Roles.MakeUp(20, 23);

        Assert.Null(w.Roles.GetRoleInfoById(20));
        Assert.Same(target, w.Roles.GetRoleInfoById(23));
        Assert.Equal(3, target.level);
        Assert.Equal(40, target.att);
        Assert.Equal(1, w.Missions.GetMissionInfoById(2)!.num);
        AssertDropEvents(20, 23);

        w.SavePass();
        Assert.Equal(string.Empty, w.Pref("keyRole20"));
        Assert.Equal("id_23|soldierId_4|level_3", w.Pref("keyRole23"));
    }

    [Fact]
    public void Unequal_soldiers_on_one_side_exchange_class_and_level_and_keep_their_slots()
    {
        w.Place(0, 1, 2);
        w.Place(1, 2, 2);
        w.Place(100, 3, 1);
        w.Place(101, 3, 4);

        // Covers both ways of being unequal: slots 0 and 1 differ in class at the same level,
        // while 100 and 101 share a class but differ in level. Neither pair may merge, so the
        // merge mission stays at 0.
        w.Roles.MakeUp(0, 1);
        w.Roles.MakeUp(100, 101);

        Assert.Equal((2, 2), (w.Roles.GetRoleInfoById(0)!.soldierInfo!.id, w.Roles.GetRoleInfoById(0)!.level));
        Assert.Equal((1, 2), (w.Roles.GetRoleInfoById(1)!.soldierInfo!.id, w.Roles.GetRoleInfoById(1)!.level));
        Assert.Equal(4, w.Roles.GetRoleInfoById(100)!.level);
        Assert.Equal(1, w.Roles.GetRoleInfoById(101)!.level);
        Assert.Equal(new[] { 0, 1, 100, 101 }, w.RosterIds());
        Assert.Equal(0, w.Missions.GetMissionInfoById(2)!.num);
    }

    [Fact]
    public void Moves_into_empty_slots_append_on_the_bench_and_keep_the_roster_place_onto_a_town()
    {
        w.Place(0, 1, 1);
        w.Place(1, 2, 1);
        w.Place(2, 3, 1);

        // From bench to bench the soldier leaves its place in the roster and goes to the end: 0,
        // 1, 2 becomes 1, 2, 5.
        w.Roles.MakeUp(0, 5);
        Assert.Equal(new[] { 1, 2, 5 }, w.RosterIds());

        // A move between bench and town, in either direction, swaps the id at the same roster
        // index, so 104 and later 9 stand first. The roster order matters because the automatic
        // merge searches by it.
        w.Roles.MakeUp(1, 104);
        Assert.Equal(new[] { 104, 2, 5 }, w.RosterIds());
        Assert.Equal(1, w.Roles.GetCurFightRoleNum());

        w.Roles.MakeUp(104, 9);
        Assert.Equal(new[] { 9, 2, 5 }, w.RosterIds());
        Assert.Equal(0, w.Roles.GetCurFightRoleNum());
    }

    [Fact]
    public void A_bench_soldier_refused_by_full_towns_changes_nothing_but_still_fires_the_drop_events()
    {
        // The loop below relies on this limit: ten soldiers fill the towns exactly, so the drop
        // onto 110 would be the eleventh.
        Assert.Equal(10, w.Roles.maxFightRoleNum);
        for (int k = 0; k < 10; k++)
        {
            w.Place(100 + k, 1, 1);
        }

        w.Place(3, 2, 1);
        w.Events.Clear();

        w.Roles.MakeUp(3, 110);

        Assert.Equal(3, w.Roles.GetRoleInfoById(3)!.id);
        Assert.Null(w.Roles.GetRoleInfoById(110));
        Assert.Equal(["上阵士兵已达上限"], TipsModule.Instance.listTipsString);
        AssertDropEvents(3, 110);
    }

    [Fact]
    public void A_town_mage_dropped_on_an_archer_needs_a_free_mage_slot()
    {
        // Fills the whole mage bench. The mage in town 100 then has nowhere to go, since it can't
        // take the archer's slot 2 on the other bench.
        for (int id = 18; id < 36; id++)
        {
            w.Place(id, 4, 1);
        }

        w.Place(100, 4, 1);
        w.Place(2, 1, 1);
        w.SavePass();

        w.Roles.MakeUp(100, 2);
        Assert.Equal(["法师队伍空间不足"], TipsModule.Instance.listTipsString);
        Assert.Equal(4, w.Roles.GetRoleInfoById(100)!.soldierInfo!.id);
        Assert.Equal(1, w.Roles.GetRoleInfoById(2)!.soldierInfo!.id);

        // with a free mage slot the archer takes the town (going last in the roster) and the mage the lowest free slot
        w.Roles.RemoveRoleInfoById(25);
        // Slot 21 is freed after 25, so finding the mage on 21 shows that the lowest id is chosen
        // and not the one freed first.
        w.Roles.RemoveRoleInfoById(21);
        // Puts both emptied slots on the change list, so that the SavePass below deals with them
        // before the drop is made.
        RoleSQL.Instance.SetChangeId(25);
        RoleSQL.Instance.SetChangeId(21);
        w.SavePass();
        w.Roles.MakeUp(100, 2);
        Assert.Equal(4, w.Roles.GetRoleInfoById(21)!.soldierInfo!.id);
        Assert.Equal(1, w.Roles.GetRoleInfoById(100)!.soldierInfo!.id);
        Assert.Equal(100, w.RosterIds()[^1]);
        Assert.Null(w.Roles.GetRoleInfoById(2));

        // the mage's new slot is neither end of the drop, yet it is saved
        w.Restart();
        Assert.Equal(4, w.Roles.GetRoleInfoById(21)!.soldierInfo!.id);
        Assert.Equal(1, w.Roles.GetRoleInfoById(100)!.soldierInfo!.id);
    }

    [Fact]
    public void A_town_soldier_dropped_on_the_other_page_goes_to_the_lowest_free_slot_of_its_own_page_and_is_saved()
    {
        w.Place(0, 1, 1);
        w.Place(1, 2, 1);
        w.Place(100, 3, 2);
        ShowPage(1);

        // Slot 25 is free but belongs to the mages, and the soldier is an archer. Archer slots 0
        // and 1 are taken, so it lands on 2, although the mage page is on show.
        w.Roles.MakeUp(100, 25);

        Assert.Null(w.Roles.GetRoleInfoById(25));
        Assert.Equal(2, w.Roles.GetRoleInfoById(2)!.level);
        w.Restart();
        Assert.Equal(new[] { 0, 1, 2 }, w.RosterIds());
    }

    [Fact]
    public void A_town_soldier_merges_onto_an_equal_bench_soldier_and_leaves_the_town()
    {
        w.Place(4, 2, 3);
        w.Place(100, 2, 3);

        // The merge goes by class and level and not by where the two stand: two level 3 soldiers
        // give one of level 4 on the bench, and the town count falls to 0.
        w.Roles.MakeUp(100, 4);

        Assert.Equal(new[] { 4 }, w.RosterIds());
        Assert.Equal(4, w.Roles.GetRoleInfoById(4)!.level);
        Assert.Equal(0, w.Roles.GetCurFightRoleNum());
    }

    [Fact]
    public void A_drop_from_an_empty_slot_does_nothing_at_all()
    {
        w.Place(0, 1, 1);
        w.SavePass();
        w.Events.Clear();

        // Slot 7 holds nobody, so the call ends before any event or change is recorded, unlike a
        // refused drop, which still reports itself.
        w.Roles.MakeUp(7, 0);

        Assert.Empty(w.Events);
        Assert.Empty(RoleSQL.Instance.listChangeId);
        Assert.Equal(new[] { 0 }, w.RosterIds());
    }

    [Theory]
    [InlineData(250)]
    [InlineData(50)]
    [InlineData(-1)]
    public void A_drop_onto_an_id_that_is_no_slot_is_refused_but_still_reported(int idTo)
    {
        w.Place(0, 1, 1);
        w.SavePass();
        w.Events.Clear();

        w.Roles.MakeUp(0, idTo);

        Assert.Equal(new[] { 0 }, w.RosterIds());
        AssertDropEvents(0, idTo);
        // Only the source is put on the change list, never the invalid target, so the next pass
        // rewrites slot 0 with the record it had.
        Assert.Equal(new[] { 0 }, RoleSQL.Instance.listChangeId);
        w.SavePass();
        Assert.Equal("id_0|soldierId_1|level_1", w.Pref("keyRole0"));
    }

    [Fact]
    public void Buying_fills_the_first_free_slot_of_the_page_and_returns_none_when_it_is_full()
    {
        w.Place(0, 1, 1);
        w.Place(2, 1, 1);

        // Slots 0 and 2 are taken, so the gap at 1 is filled before anything after 2.
        var bought = w.Roles.AddRoleInfo(null);

        Assert.NotNull(bought);
        Assert.Equal(1, bought.id);
        Assert.Equal(SoldierType.Archer, bought.soldierInfo!.type);
        Assert.Contains(1, RoleSQL.Instance.listChangeId);

        for (int id = 3; id < 18; id++)
        {
            w.Place(id, 2, 1);
        }

        // With the archer page on show, -1 searches that page and finds it full, while page 1
        // named outright still offers its first slot, 18.
        Assert.Equal(-1, w.Roles.GetFreeWaitId(-1));
        Assert.Null(w.Roles.AddRoleInfo(null));
        Assert.Equal(18, w.Roles.GetFreeWaitId(1));

        ShowPage(1);
        Assert.Equal(SoldierType.Mage, w.Roles.AddRoleInfo(null)!.soldierInfo!.type);
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 1)]
    [InlineData(1, 0, 99)]
    public void Each_round_of_purchases_brings_every_class_of_the_type_its_share(int share1, int share2, int share3)
    {
        int[] shares = [share1, share2, share3];
        // Writes the shares into the table rows before the first draw, so that the first round is
        // already built from them.
        for (int c = 1; c <= 3; c++)
        {
            w.Soldiers.GetSoldierInfoById(c)!.json!.buy_share = shares[c - 1];
        }

        // a share below 1 counts as 1, one above the ceiling as the ceiling
        int[] due = shares.Select(s => Math.Clamp(s, 1, RoleModule.MaxBuyShare)).ToArray();
        // A round is as long as the sum of the corrected shares: 2, 1, 1 makes 4 purchases, of
        // which class 1 gets exactly 2. The random order inside a round isn't checked.
        int round = due.Sum();
        // Marks the tutorial as done; until then purchases bring the first class and take nothing
        // from the round.
        w.Guide.guideInfo.isGuideSuccess = 1;
        Common.ResetRandom(7);
        // ToList matters here: a lazy sequence would draw again on each pass below, and the rounds
        // would no longer line up.
        var drawn = Enumerable.Range(0, 3 * round).Select(_ => w.Roles.RandomBuySoldierInfo(SoldierType.Archer)!.id).ToList();

        for (int r = 0; r < 3; r++)
        {
            var part = drawn.Skip(r * round).Take(round).ToList();
            for (int c = 1; c <= 3; c++)
            {
                Assert.Equal(due[c - 1], part.Count(id => id == c));
            }
        }
    }

    [Fact]
    public void Archers_and_mages_draw_from_rounds_of_their_own_and_a_class_that_left_the_tables_is_skipped()
    {
        Common.ResetRandom(3);

        // the tutorial's purchases are the first class and leave the round untouched
        Assert.True(w.Guide.IsGuideBuyRole());
        Assert.Equal(1, w.Roles.RandomBuySoldierInfo(SoldierType.Archer)!.id);
        Assert.Equal(1, w.Roles.RandomBuySoldierInfo(SoldierType.Archer)!.id);
        w.Guide.guideInfo.isGuideSuccess = 1;
        var archers = new List<int>();
        var mages = new List<int>();
        // Alternates the types, so a round shared between them would not give three different
        // archers and three different mages.
        for (int i = 0; i < 3; i++)
        {
            archers.Add(w.Roles.RandomBuySoldierInfo(SoldierType.Archer)!.id);
            mages.Add(w.Roles.RandomBuySoldierInfo(SoldierType.Mage)!.id);
        }

        Assert.Equal([1, 2, 3], archers.Order());
        Assert.Equal([4, 5, 6], mages.Order());

        // the next round lost a class it still owed: the rest of the round never brings it
        int first = w.Roles.RandomBuySoldierInfo(SoldierType.Archer)!.id;
        // If the first draw was class 2, class 1 is removed and only class 3 is left in the round,
        // so the next draw must be neither of the others.
        var gone = w.Roles.listTeam[0].First(c => c.id != first);
        w.Roles.listTeam[0].Remove(gone);
        int next = w.Roles.RandomBuySoldierInfo(SoldierType.Archer)!.id;
        Assert.NotEqual(gone.id, next);
        Assert.NotEqual(first, next);
    }

    [Fact]
    [ExpectErrors("Error, 出错了", "System.InvalidOperationException: no sol")]
    public void Buying_without_classes_logs_and_gives_none()
    {
        // Keeps the two type lists but leaves them empty, so the draw itself fails. AddRoleInfo
        // turns that into a log entry and null, and no soldier joins the roster.
        w.Roles.listTeam = new List<List<SoldierInfo>> { new(), new() };

        Assert.Null(w.Roles.AddRoleInfo(null));
        Assert.True(w.Log.Contains("Error, 出错了"));
        Assert.Empty(w.Roles.listRoleInfo);
    }

    [Fact]
    public void The_automatic_merge_takes_the_later_of_the_first_equal_pair_on_the_page_on_show()
    {
        // The placing order is the roster order, and it differs from the id order on purpose.
        w.Place(5, 1, 2);
        w.Place(3, 2, 1);
        w.Place(100, 2, 1);
        w.Place(20, 4, 1);
        w.Place(21, 4, 1);
        w.Place(1, 1, 1);
        w.Place(8, 2, 1);

        // The result is source, then target. Soldiers 3 and 8 are the first equal pair of the
        // archer bench, so 8 moves onto 3; the equal soldier in town 100 isn't considered.
        Assert.Equal(new[] { 8, 3 }, w.Roles.CheckAutoMakeUp());

        // the tutorial pair ignores the class: soldiers 3 and 1 are both level 1
        Assert.Equal(new[] { 3, 1 }, w.Roles.GetTwoCanMakeUpListRoleId());

        ShowPage(1);
        Assert.Equal(new[] { 21, 20 }, w.Roles.CheckAutoMakeUp());
        // The returned pair goes straight into MakeUp. It leaves a single mage on the page, so
        // both searches then come back empty.
        w.Roles.MakeUp(21, 20);
        Assert.Empty(w.Roles.CheckAutoMakeUp());
        Assert.Empty(w.Roles.GetTwoCanMakeUpListRoleId());
    }

    [Fact]
    public void The_town_limit_is_ten_plus_the_studio_bonus()
    {
        // Studio 6 at level 3 adds 8 to the base of 10.
        Boot(new() { ["keyStudio6"] = "id_6|level_3" });
        Assert.Equal(18, w.Roles.maxFightRoleNum);
    }
}
