using System.Numerics;
using MergeDefense.Engine.Animation;

namespace MergeDefense.battle;

/// <summary>
/// The states of the shared body "TT_Archer": "Idle", "Run", "Att" (an archer's draw and release), "Cast" (a mage's
/// raised staff thrust forward), "Die", each entered by its trigger. The shot leaves at the class's shoot time, so the
/// release of "Att" falls at 0.55 s and the thrust of "Cast" at 0.7 s; both end before the 1.4 s attack is over, so the
/// figure already stands at ease when the soldier looks for its next target.
/// </summary>
public static class RoleModelAnimation
{
    /// <summary>Seconds into "Att" at which the string is let go (the archer classes' shoot time).</summary>
    public const float ArcherRelease = 0.55f;

    /// <summary>Seconds into "Cast" at which the staff is thrust forward (the mage classes' shoot time).</summary>
    public const float MageRelease = 0.7f;

    private const string Rig = "Bip001";
    private const string Body = "NodeBody";
    private const string Horse = "NodeHorse";
    private const string Spine = "Bip001/Bip001 Pelvis/Bip001 Spine/Bone_mount/Bip002/Bip001 Pelvis001/Bip001 Spine001";
    private const string Neck = Spine + "/Bip001 Neck001";
    private const string UpperArmR = Spine + "/Bip001 R Clavicle001/Bip001 R UpperArm001";
    private const string ForearmR = UpperArmR + "/Bip001 R Forearm001";
    private const string HandR = ForearmR + "/Bip001 R Hand001";
    private const string HoldR = HandR + "/R_hand_container";
    private const string UpperArmL = Spine + "/Bip001 L Clavicle001/Bip001 L UpperArm001";
    private const string HandL = UpperArmL + "/Bip001 L Forearm001/Bip001 L Hand001";

    // the arms' rest pose: hanging, a little away from the body
    private const float ArmOut = 6f;

    private static AnimatorController? controller;

    /// <summary>The body's controller, built once and shared by every body.</summary>
    public static AnimatorController Controller => controller ??= Build();

    private static AnimatorController Build()
    {
        var c = new AnimatorController("TT_Archer") { defaultState = "Idle", fadeTime = 0.12f };
        Idle(c.AddState("Idle", 2f, true).clip);
        Run(c.AddState("Run", 0.5f, true).clip);
        Att(c.AddState("Att", 1.2f, false, "Idle").clip);
        Cast(c.AddState("Cast", 1.3f, false, "Idle").clip);
        Die(c.AddState("Die", 1f, false).clip);
        c.AddTrigger("IdleTrigger", "Idle")
            .AddTrigger("RunTrigger", "Run")
            .AddTrigger("AttTrigger", "Att")
            .AddTrigger("CastTrigger", "Cast")
            .AddTrigger("DieTrigger", "Die");
        return c;
    }

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    private static Vector3 ArmR(float pitch) => V(pitch, 0, ArmOut);

    private static Vector3 ArmL(float pitch) => V(pitch, 0, -ArmOut);

    /// <summary>Moves the rig, the body and the mount together, as one figure.</summary>
    private static void Whole(AnimationClip clip, AnimatedProperty property, params (float Time, Vector3 Value)[] keys)
    {
        foreach (var path in new[] { Rig, Body, Horse })
        {
            var curve = clip.Curve(path, property);
            foreach (var (t, v) in keys)
            {
                curve.Key(t, v);
            }
        }
    }

    private static void Idle(AnimationClip clip)
    {
        Whole(clip, AnimatedProperty.Position, (0, V(0, 0, 0)), (1f, V(0, 0.025f, 0)), (2f, V(0, 0, 0)));
        clip.Rotation(Neck, (0, V(0, 0, 0)), (1f, V(4, 0, 0)), (2f, V(0, 0, 0)));
        clip.Rotation(UpperArmR, (0, ArmR(-8)), (1f, ArmR(-13)), (2f, ArmR(-8)));
        clip.Rotation(UpperArmL, (0, ArmL(-16)), (1f, ArmL(-22)), (2f, ArmL(-16)));
    }

    private static void Run(AnimationClip clip)
    {
        // a bouncy trot: two hops a cycle, leaning into the walk, arms pumping
        Whole(clip, AnimatedProperty.Position,
            (0, V(0, 0, 0)), (0.125f, V(0, 0.12f, 0)), (0.25f, V(0, 0, 0)), (0.375f, V(0, 0.12f, 0)), (0.5f, V(0, 0, 0)));
        Whole(clip, AnimatedProperty.Rotation,
            (0, V(8, 0, -3)), (0.25f, V(8, 0, 3)), (0.5f, V(8, 0, -3)));
        clip.Rotation(UpperArmR, (0, ArmR(-35)), (0.25f, ArmR(30)), (0.5f, ArmR(-35)));
        clip.Rotation(UpperArmL, (0, ArmL(30)), (0.25f, ArmL(-35)), (0.5f, ArmL(30)));
    }

    private static void Att(AnimationClip clip)
    {
        const float up = 0.2f;
        float r = ArcherRelease;

        // the bow arm comes up and holds (the hand keeps the bow upright); the string hand draws to the ear and lets
        // go at the shoot time
        clip.Rotation(UpperArmL, (0, ArmL(-16)), (up, ArmL(-88)), (0.95f, ArmL(-88)), (1.2f, ArmL(-16)));
        clip.Rotation(HandL, (0, V(0, 0, 0)), (up, V(88, 0, 0)), (0.95f, V(88, 0, 0)), (1.2f, V(0, 0, 0)));
        clip.Rotation(UpperArmR, (0, ArmR(-8)), (up, ArmR(-84)), (0.95f, ArmR(-84)), (1.2f, ArmR(-8)));
        clip.Rotation(ForearmR, (0, V(0, 0, 0)), (up, V(0, 0, 0)), (r - 0.08f, V(-128, 0, 0)), (r, V(-132, 0, 0)),
            (r + 0.06f, V(0, 0, 0)), (1.2f, V(0, 0, 0)));
        clip.Rotation(HandR, (0, V(0, 0, 0)), (up, V(0, 0, 0)), (r - 0.08f, V(128, 0, 0)), (r, V(132, 0, 0)),
            (r + 0.06f, V(0, 0, 0)), (1.2f, V(0, 0, 0)));

        // the arrow leaves the hand and a new one is nocked later
        clip.Scale(HoldR, (0, V(1, 1, 1)), (r, V(1, 1, 1)), (r + 0.02f, V(0, 0, 0)), (1.0f, V(0, 0, 0)), (1.1f, V(1, 1, 1)));
        Whole(clip, AnimatedProperty.Rotation, (0, V(0, 0, 0)), (r, V(0, 0, 0)), (r + 0.08f, V(-5, 0, 0)), (0.95f, V(0, 0, 0)));
    }

    private static void Cast(AnimationClip clip)
    {
        float r = MageRelease;

        // the staff goes up (the hand keeps it upright), then is thrust at the target at the shoot time
        clip.Rotation(UpperArmR, (0, ArmR(-8)), (0.4f, ArmR(-165)), (r, ArmR(-165)), (r + 0.08f, ArmR(-78)), (1.0f, ArmR(-78)), (1.3f, ArmR(-8)));
        clip.Rotation(HandR, (0, V(0, 0, 0)), (0.4f, V(165, 0, 0)), (r, V(165, 0, 0)), (r + 0.08f, V(118, 0, 0)), (1.0f, V(118, 0, 0)), (1.3f, V(0, 0, 0)));
        clip.Rotation(UpperArmL, (0, ArmL(-16)), (0.4f, ArmL(-62)), (1.0f, ArmL(-62)), (1.3f, ArmL(-16)));
        clip.Rotation(HandL, (0, V(0, 0, 0)), (0.4f, V(62, 0, 0)), (1.0f, V(62, 0, 0)), (1.3f, V(0, 0, 0)));
        clip.Scale(HoldR, (0, V(1, 1, 1)), (r - 0.1f, V(1, 1, 1)), (r, V(1.18f, 1.18f, 1.18f)), (r + 0.2f, V(1, 1, 1)));
        Whole(clip, AnimatedProperty.Rotation, (0, V(0, 0, 0)), (r, V(-3, 0, 0)), (r + 0.08f, V(7, 0, 0)), (1.1f, V(0, 0, 0)));
    }

    private static void Die(AnimationClip clip)
    {
        // falls on its back, away from the shot, with a small bounce; the last pose holds
        Whole(clip, AnimatedProperty.Rotation, (0, V(0, 0, 0)), (0.35f, V(-96, 0, 0)), (0.5f, V(-84, 0, 0)), (0.62f, V(-90, 0, 0)));
        Whole(clip, AnimatedProperty.Position, (0, V(0, 0, 0)), (0.35f, V(0, 0.21f, 0)), (0.62f, V(0, 0.2f, 0)), (1f, V(0, 0.13f, 0)));
        clip.Rotation(UpperArmR, (0, ArmR(-8)), (0.35f, ArmR(-150)), (1f, V(-140, 0, 30)));
        clip.Rotation(UpperArmL, (0, ArmL(-16)), (0.35f, ArmL(-150)), (1f, V(-140, 0, -30)));
    }
}
