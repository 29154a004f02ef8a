/*
 * Drives the real fight panel with scripted pointer moves and reads back the state FieldPreview
 * keeps: marks by slot, the hovered slot, the ringed town, the ring and the card. The field
 * initialiser boots the harness with a fixed roster before the constructor loads the game and
 * stops the waves, and Dispose ends it after each test. Points come from FightPoints, so the tests
 * aim at slots and towns rather than at fixed pixels.
 */
using MergeDefense.battle;
using MergeDefense.battle.hud;
using MergeDefense.Engine.InputSystem;
using MergeDefense.Engine.UI;
using MergeDefense.Game.Tests.Harness;
using MergeDefense.progress;
using static MergeDefense.Game.Tests.Harness.FightPoints;

namespace MergeDefense.Game.Tests.battle.hud;

/// <summary>The marks and the range ring of a drag, and the range of a soldier under the pointer, on the real fight panel.</summary>
public sealed class FieldPreviewTests : IDisposable
{
    /// <summary>
    /// Slots 0, 1 and 100 hold equal soldiers and 101 a different class, so a drag from 0 meets
    /// both merges and a swap.
    /// </summary>
    private readonly GameHarness h = GameHarness.BootWithPrefs(new Dictionary<string, string>
    {
        ["private_finish"] = "1",
        ["keyGuide"] = "guideIndex_4|isGuideSuccess_1",
        ["isNewUser"] = "0",
        ["keyRole0"] = "id_0|soldierId_1|level_2",
        ["keyRole1"] = "id_1|soldierId_1|level_2",
        ["keyRole100"] = "id_100|soldierId_1|level_2",
        ["keyRole101"] = "id_101|soldierId_2|level_3",
    });

    public FieldPreviewTests()
    {
        h.LoadToGame();
        GameHarness.StopWaves();
        h.Step(0.1);
    }

    public void Dispose() => h.Dispose();

    private static FieldPreview P => FieldPreview.Instance;

    private static UI_Fight Fight => UI_Fight.Instance!;

    [Fact]
    public void A_drag_marks_each_slot_by_what_a_drop_would_do_and_rings_the_range_under_the_hovered_town()
    {
        var gc = GameController.Instance;
        var dragged = RoleModule.Instance.GetRoleInfoById(0)!;
        // The saved roster stands on towns 100 and 101 only, so a later one is free.
        var free = gc.listTownCtrl.First(t => t.id > 101);
        h.Script("down " + Xy(PlaceCentre(0)), "wait 0.1", "move " + Xy(TownPoint(gc.GetTownCtrlById(100)!)), "wait 0.2");

        Assert.Equal((DropKind.Merge, 3, "↑Lv3"), Mark(100));
        // The level of a swap is the dragged soldier's 2, not the 3 of the one on the town.
        Assert.Equal((DropKind.Swap, 2, FieldPreview.SwapText), Mark(101));
        Assert.Equal((DropKind.Move, 2, string.Empty), Mark(free.id));
        Assert.Equal((DropKind.Merge, 3, "↑Lv3"), Mark(1));
        Assert.Equal(DropKind.Move, Mark(5).Kind);
        Assert.False(P.marks.ContainsKey(0));
        Assert.Equal(100, P.hoverSlot);
        Assert.Equal(100, P.ringTown);
        // The x scale of the ring is the attack radius itself, compared to three decimals.
        Assert.Equal(dragged.attRadius, P.ring!.transform.localScale.X, 3);

        // over a free town the ring moves there; over the bench there is no ground to ring (a new script's "down" at
        // another point carries on the same press)
        h.Script("down " + Xy(TownPoint(free)), "wait 0.2");
        Assert.Equal(free.id, P.ringTown);
        h.Script("down " + Xy(PlaceCentre(5)), "wait 0.2");
        // The bench slot still counts as hovered, while -1 says that no town is ringed.
        Assert.Equal((5, -1), (P.hoverSlot, P.ringTown));

        h.Script("up " + Xy(PlaceCentre(5)), "wait 0.2");
        Assert.Empty(P.marks);
        Assert.NotNull(RoleModule.Instance.GetRoleInfoById(5));
    }

    [Fact]
    public void A_soldier_on_a_town_under_the_pointer_shows_its_range_until_the_pointer_leaves()
    {
        var town = GameController.Instance.GetTownCtrlById(101)!;
        h.Script("move " + Xy(TownPoint(town, 0.8f)), "wait 0.2");
        Assert.Equal(101, P.ringTown);
        Assert.Equal(RoleModule.Instance.GetRoleInfoById(101)!.attRadius, P.ring!.transform.localScale.X, 3);

        h.Script("move " + Xy(PlaceCentre(3)), "wait 0.2");
        Assert.Equal(-1, P.ringTown);
        Assert.Null(P.ring);

        // the pointer leaving the window over the soldier: its last place no longer counts as hovered
        h.Script("move " + Xy(TownPoint(town, 0.8f)), "wait 0.5");
        h.Host.Frame();
        Assert.Equal(101, P.ringTown);
        Assert.True(P.card!.Root.gameObject.activeSelf);
        // The pointer position stays as it was; this flag is the only change between the two
        // frames.
        Input.pointerInWindow = false;
        h.Host.Frame();
        Assert.Equal(-1, P.ringTown);
        Assert.False(P.card.Root.gameObject.activeSelf);
    }

    private static (DropKind Kind, int Level, string Text) Mark(int slot)
    {
        // A slot without a mark makes the indexer throw, so a missing mark fails the test too.
        var (preview, mark) = P.marks[slot];
        Assert.True(mark.activeInHierarchy);
        return (preview.Kind, preview.Level, mark.transform.Find("Text")!.GetComponent<Text>()!.text);
    }
}
