/*
 * Checks how RoleModelController picks the visible parts of a body from a row of the role model
 * table. A body has seven mounts, and Init shows under each mount the child whose name the row
 * gives and hides the others. Tests take a body from the pool or build a bare skeleton, call Init
 * by role type and level or by row id, and read back the active children through Shown. The last
 * test goes through whole soldiers and enemies, because pooled bodies pass between them and must
 * not keep the former owner's scale.
 */
using System.Numerics;
using MergeDefense.battle;
using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Rendering;
using MergeDefense.Game.Tests.Harness;

namespace MergeDefense.Game.Tests.battle;

/// <summary>Dressing the shared body by the model table: one part per mount, on either rig.</summary>
public sealed class BattleSoldierBodyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own world, and
    /// Dispose closes it afterwards.
    /// </summary>
    private readonly BattleSoldierWorld w = new();

    public void Dispose() => w.Dispose();

    private static RoleModelController Body()
    {
        var body = BattleSoldierWorld.Pool.GetPoolObj<RoleModelController>("TT_Archer", PoolType.Model, null);
        Assert.NotNull(body);
        return body!;
    }

    /// <summary>
    /// Pairs each mount with the part name that the row gives for it. Called with an empty row it
    /// serves just to list the mounts. A mount is null when the rig has no such bone.
    /// </summary>
    private static (Transform? Mount, string Name)[] Mounts(RoleModelController m, RoleModelInfoJsonItem row) =>
    [
        (m.nodeHeadParent, row.head), (m.nodeBodyParent, row.body), (m.nodeBackpackParent, row.backpack), (m.nodeHandRParent, row.handR),
        (m.nodeHandLParent, row.handL), (m.nodeShieldParent, row.shield), (m.nodeHorseParent, row.horse),
    ];

    /// <summary>
    /// Looks at each child's own active flag, so the answer does not depend on whether the body or
    /// its parents are active.
    /// </summary>
    private static List<string> Shown(Transform mount) =>
        mount.Children.Where(c => c.gameObject.activeSelf).Select(c => c.gameObject.name).ToList();

    /// <summary>
    /// One body goes through all the rows without a reset, so each Init must also hide what the row
    /// before it showed. An empty name expects an empty mount, and a given name expects exactly one
    /// visible child.
    /// </summary>
    [Fact]
    public void Every_row_of_the_model_table_shows_exactly_its_named_parts()
    {
        var body = Body();
        Assert.All(Mounts(body, new RoleModelInfoJsonItem()), m => Assert.NotNull(m.Mount));

        // a fresh body shows nothing until it is dressed
        Assert.All(Mounts(body, new RoleModelInfoJsonItem()), m => Assert.Empty(Shown(m.Mount!)));
        var rows = JsonModule.Instance.listRoleModelInfoJson;
        Assert.NotEmpty(rows);
        foreach (var row in rows)
        {
            body.Init(row.role_type, row.level);
            foreach (var (mount, name) in Mounts(body, row))
            {
                var expected = name.Length == 0 ? new List<string>() : new List<string> { name };
                Assert.True(expected.SequenceEqual(Shown(mount!)), $"row {row.id} at {mount!.gameObject.name}: [{string.Join(", ", Shown(mount))}] instead of {name}");
            }
        }
    }

    [Fact]
    public void The_body_dresses_on_the_mounted_rig_and_a_standing_rig_is_used_when_there_is_none()
    {
        var body = Body();
        Assert.Equal("HEAD_CONTAINER", body.nodeHeadParent!.gameObject.name);
        Assert.Equal("Bip001 Head001", body.nodeHeadParent.Parent!.gameObject.name);
        Assert.Equal("Bip001 L Hand001", body.nodeShieldParent!.Parent!.gameObject.name);
        Assert.Same(body.transform.Find("NodeHorse"), body.nodeHorseParent);

        // a figure with the standing rig only
        var root = new GameObject("Standing");
        // The second chain starts from the spine that the first one made, so head and right hand
        // share a skeleton. Bones and parts are in place before the component is added, because
        // the mounts are read straight after AddComponent, before any Init.
        var head = Chain(root.transform, "Bip001", "Bip001 Pelvis", "Bip001 Spine", "Bip001 Neck", "Bip001 Head", "HEAD_CONTAINER");
        var hand = Chain(root.transform.Find("Bip001/Bip001 Pelvis/Bip001 Spine")!, "Bip001 R Clavicle", "Bip001 R UpperArm", "Bip001 R Forearm", "Bip001 R Hand", "R_hand_container");
        new GameObject("Hat_A").transform.SetParent(head);
        new GameObject("Hat_B").transform.SetParent(head);
        new GameObject("Sword").transform.SetParent(hand);
        var standing = root.AddComponent<RoleModelController>();
        Assert.Same(head, standing.nodeHeadParent);
        Assert.Same(hand, standing.nodeHandRParent);
        Assert.Null(standing.nodeShieldParent);

        // The row names a shield although this skeleton has no shield mount, so Init must pass
        // over a missing mount and still dress the head and the hand.
        JsonModule.Instance.listRoleModelInfoJson.Add(new RoleModelInfoJsonItem { id = 9901, role_type = 99, level = 1, head = "Hat_B", handR = "Sword", shield = "Buckler" });
        standing.Init(9901);
        Assert.Equal(new[] { "Hat_B" }, Shown(head));
        Assert.Equal(new[] { "Sword" }, Shown(hand));
    }

    /// <summary>
    /// Starts from a body with a visible shield, so the empty mounts afterwards prove that Init hid
    /// something. In row 9902 the shield name matches no child and the body name is not set; both
    /// leave their mount empty. For level 77 there is no row, so Init logs the error and the head
    /// from row 9902 stays.
    /// </summary>
    [Fact]
    [ExpectErrors("RoleModel表里没有该数据")]
    public void A_name_that_no_part_has_or_an_empty_name_hides_the_whole_mount_and_a_missing_row_changes_nothing()
    {
        var body = Body();
        body.Init(3, 2);
        Assert.Equal(new[] { "Shield_Tower_02" }, Shown(body.nodeShieldParent!));

        JsonModule.Instance.listRoleModelInfoJson.Add(new RoleModelInfoJsonItem { id = 9902, role_type = 3, level = 9, head = "Head_Knight_02", shield = "Shield_Nobody_Has" });
        body.Init(9902);
        Assert.Empty(Shown(body.nodeShieldParent!));
        Assert.Empty(Shown(body.nodeBodyParent!));
        Assert.Equal(new[] { "Head_Knight_02" }, Shown(body.nodeHeadParent!));

        body.Init(3, 77);
        Assert.True(w.H.Log.Contains("RoleModel表里没有该数据，role_type = 3, level = 77"));
        Assert.Equal(new[] { "Head_Knight_02" }, Shown(body.nodeHeadParent!));
    }

    /// <summary>
    /// Each body part carries two colour samples, SleeveColor and GloveColor, which stay hidden
    /// themselves. Init copies their colours to the arm meshes, which belong to the skeleton and
    /// not to the part. Dressing one body three times in a row shows that the arms follow each
    /// change of part.
    /// </summary>
    [Fact]
    public void The_arms_of_the_rig_take_the_colours_that_the_shown_body_part_carries()
    {
        var body = Body();
        var sleeve = body.nodeHandRParent!.Parent!.Parent!.Find("Sleeve")!.GetComponent<MeshRenderer>()!;
        var glove = body.nodeHandLParent!.Parent!.Find("Glove")!.GetComponent<MeshRenderer>()!;
        foreach (var (type, level, part) in new[] { (1, 1, "Body_Goblin_01"), (16, 2, "Body_Mage_Poison"), (6, 3, "Body_Bone_01") })
        {
            body.Init(type, level);
            var shown = body.nodeBodyParent!.Find(part)!;
            Assert.Equal(shown.Find("SleeveColor")!.GetComponent<MeshRenderer>()!.color, sleeve.color);
            Assert.Equal(shown.Find("GloveColor")!.GetComponent<MeshRenderer>()!.color, glove.color);
            Assert.False(shown.Find("SleeveColor")!.gameObject.activeSelf);
        }
    }

    [Fact]
    public void Each_class_stands_larger_than_enemies_in_its_own_colour_and_a_body_passed_on_to_an_enemy_shrinks_back()
    {
        // Collects the ring colours in a set, which drops repeats: a count of 6 after the loop
        // means that no two classes share a colour.
        var colours = new HashSet<Color>();
        var soldiers = new List<RoleController>();
        for (int cls = 1; cls <= 6; cls++)
        {
            var soldier = BattleSoldierWorld.Role(BattleSoldierWorld.Soldier(cls), BattleSoldierWorld.Ground + new Vector3(cls * 3, 0, 0));
            Assert.Equal(RoleController.BodyScale, soldier.modelGO!.transform.localScale.X);
            var rim = soldier.transform.Find("LevelRing")!.GetComponent<MeshRenderer>()!.color;
            Assert.True(Color.TryParseHtml(soldier.roleInfo!.soldierInfo!.json!.color, out var want));
            Assert.Equal(want, rim);
            Assert.Equal(want.WithAlpha(0.95f), soldier.effectShadow!.transform.Find("Ring")!.GetComponent<MeshRenderer>()!.color);
            colours.Add(rim);
            soldiers.Add(soldier);
        }

        Assert.Equal(6, colours.Count);

        // the bodies go back to the pool and dress enemies next, at the enemies' own size
        foreach (var s in soldiers)
        {
            s.Hide();
        }

        for (int i = 0; i < 6; i++)
        {
            var e = w.Enemy(BattleSoldierWorld.Ground + new Vector3(0, 0, i * 3));
            Assert.Equal(Vector3.One, e.modelGO!.transform.localScale);
        }
    }

    /// <summary>
    /// Walks down the names, reusing a child that exists and creating one that does not, and
    /// returns the last bone. Reuse matters, since a second bone of the same name would split the
    /// skeleton into separate branches.
    /// </summary>
    private static Transform Chain(Transform parent, params string[] names)
    {
        var t = parent;
        foreach (var n in names)
        {
            var next = t.Find(n);
            if (next == null)
            {
                next = new GameObject(n).transform;
                next.SetParent(t);
            }

            t = next;
        }

        return t;
    }
}
