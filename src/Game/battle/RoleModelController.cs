using MergeDefense.config;
using MergeDefense.Engine.Animation;
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Rendering;

namespace MergeDefense.battle;

/// <summary>
/// Dresses the shared body "TT_Archer": each of its seven mounts shows the one part child that a model row names and
/// hides the others. Soldiers and enemies wear the same body, so the look is all in the table. The body carries every
/// part of the table, over a thousand objects, so a part is built the first time its body wears it.
/// </summary>
[ChildrenOnDemand("HEAD_CONTAINER", "Backpack_container", "R_hand_container", "L_hand_container", "L_shield_container", "NodeBody", "NodeHorse")]
public class RoleModelController : Behaviour
{
    // a rider's skeleton sits on a second rig under the mount bone; a standing figure has only the first
    private const string MountedSpine = "Bip001/Bip001 Pelvis/Bip001 Spine/Bone_mount/Bip002/Bip001 Pelvis001/Bip001 Spine001/";
    private const string StandingSpine = "Bip001/Bip001 Pelvis/Bip001 Spine/";

    public Transform? nodeHeadParent;
    public Transform? nodeBodyParent;
    public Transform? nodeBackpackParent;
    public Transform? nodeHandRParent;
    public Transform? nodeHandLParent;
    public Transform? nodeShieldParent;
    public Transform? nodeHorseParent;

    // the arms are part of the rig; a body part may carry the colours they should take ("SleeveColor", "GloveColor")
    private readonly List<MeshRenderer> sleeves = new();
    private readonly List<MeshRenderer> gloves = new();
    private Color sleeveDefault = Color.white;
    private Color gloveDefault = Color.white;

    /// <summary>Dresses the body with the row of model type <paramref name="role_type"/> at look <paramref name="level"/>.</summary>
    public void Init(int role_type, int level)
    {
        var row = JsonModule.HasInstance ? JsonModule.Instance.GetRoleModelInfoJsonItemByLevel(role_type, level) : null;
        Dress(row);
    }

    /// <summary>Dresses the body with the model row <paramref name="id"/>.</summary>
    public void Init(int id)
    {
        var row = JsonModule.HasInstance ? JsonModule.Instance.GetRoleModelInfoJsonItemById(id) : null;
        Dress(row);
    }

    /// <summary>Shows the direct child of <paramref name="parent"/> named exactly <paramref name="showName"/> and hides the rest.</summary>
    public void SetChildActive(Transform? parent, string? showName)
    {
        if (parent == null)
        {
            return;
        }

        if (!string.IsNullOrEmpty(showName))
        {
            Prefabs.ChildOnDemand(parent, showName);
        }

        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i).gameObject;
            bool show = !string.IsNullOrEmpty(showName) && child.name == showName;
            if (child.activeSelf != show)
            {
                child.SetActive(show);
            }
        }
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        nodeHeadParent = FindMount("Bip001 Neck001/Bip001 Head001/HEAD_CONTAINER", "Bip001 Neck/Bip001 Head/HEAD_CONTAINER");
        nodeBackpackParent = FindMount("Backpack_container", "Backpack_container");
        nodeHandRParent = FindMount(
            "Bip001 R Clavicle001/Bip001 R UpperArm001/Bip001 R Forearm001/Bip001 R Hand001/R_hand_container",
            "Bip001 R Clavicle/Bip001 R UpperArm/Bip001 R Forearm/Bip001 R Hand/R_hand_container");
        nodeHandLParent = FindMount(
            "Bip001 L Clavicle001/Bip001 L UpperArm001/Bip001 L Forearm001/Bip001 L Hand001/L_hand_container",
            "Bip001 L Clavicle/Bip001 L UpperArm/Bip001 L Forearm/Bip001 L Hand/L_hand_container");
        nodeShieldParent = FindMount(
            "Bip001 L Clavicle001/Bip001 L UpperArm001/Bip001 L Forearm001/Bip001 L Hand001/L_shield_container",
            "Bip001 L Clavicle/Bip001 L UpperArm/Bip001 L Forearm/Bip001 L Hand/L_shield_container");
        nodeBodyParent = transform.Find("NodeBody");
        nodeHorseParent = transform.Find("NodeHorse");

        CollectArms(nodeHandRParent);
        CollectArms(nodeHandLParent);
        if (sleeves.Count > 0)
        {
            sleeveDefault = sleeves[0].color;
        }

        if (gloves.Count > 0)
        {
            gloveDefault = gloves[0].color;
        }

        // the body's motions are made in code; a document may still name a controller of its own
        var animator = GetComponent<Animator>();
        if (animator != null && animator.runtimeAnimatorController == null)
        {
            animator.runtimeAnimatorController = RoleModelAnimation.Controller;
        }

        // the nodes are found now, while the pool builds the body, not in the frame it first walks or shoots
        animator?.Rebind();
    }

    // the sleeve of the upper arm and the forearm and the glove of the hand that holds a mount
    private void CollectArms(Transform? handMount)
    {
        var hand = handMount?.Parent;
        var forearm = hand?.Parent;
        var upper = forearm?.Parent;
        AddRenderer(hand, "Glove", gloves);
        AddRenderer(forearm, "Sleeve", sleeves);
        AddRenderer(upper, "Sleeve", sleeves);
    }

    private static void AddRenderer(Transform? bone, string name, List<MeshRenderer> into)
    {
        var r = bone?.Find(name)?.GetComponent<MeshRenderer>();
        if (r != null)
        {
            into.Add(r);
        }
    }

    private void PaintArms(string? bodyName)
    {
        // by exact child name, as the dressing matches: a table text is never read as a path
        var shown = ChildNamed(nodeBodyParent, bodyName);
        var sleeve = ChildNamed(shown, "SleeveColor")?.GetComponent<MeshRenderer>()?.color ?? sleeveDefault;
        var glove = ChildNamed(shown, "GloveColor")?.GetComponent<MeshRenderer>()?.color ?? gloveDefault;
        foreach (var r in sleeves)
        {
            r.color = sleeve;
        }

        foreach (var r in gloves)
        {
            r.color = glove;
        }
    }

    private static Transform? ChildNamed(Transform? parent, string? name)
    {
        if (parent == null || string.IsNullOrEmpty(name))
        {
            return null;
        }

        for (int i = 0; i < parent.childCount; i++)
        {
            var c = parent.GetChild(i);
            if (c.gameObject.name == name)
            {
                return c;
            }
        }

        return null;
    }

    private Transform? FindMount(string mountedTail, string standingTail) =>
        transform.Find(MountedSpine + mountedTail) ?? transform.Find(StandingSpine + standingTail);

    private void Dress(RoleModelInfoJsonItem? row)
    {
        // the lookup has logged a missing row; the body keeps its look
        if (row == null)
        {
            return;
        }

        SetChildActive(nodeHeadParent, row.head);
        SetChildActive(nodeBodyParent, row.body);
        PaintArms(row.body);
        SetChildActive(nodeBackpackParent, row.backpack);
        SetChildActive(nodeHandRParent, row.handR);
        SetChildActive(nodeHandLParent, row.handL);
        SetChildActive(nodeShieldParent, row.shield);
        SetChildActive(nodeHorseParent, row.horse);
    }
}
