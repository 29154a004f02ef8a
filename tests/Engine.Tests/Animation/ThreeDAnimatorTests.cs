/*
 * Drives an Animator by hand through Advance and checks the state it is in and the pose it writes
 * to its nodes. The constructor registers a controller parsed from JSON and builds a root with
 * Body and Body/Arm below it, the paths that the controller's curves name. xUnit makes a new
 * instance for each test case, so every case starts from the default state with untouched nodes.
 * The remaining tests cover blending, the messages for bad documents and an animator whose
 * controller is not registered.
 */
using System.Numerics;
using MergeDefense.Engine.Animation;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Tests.Animation;

public sealed class ThreeDAnimatorTests : IDisposable
{
    /// <summary>
    /// Position, rotation and scale keys are [time, x, y, z], with rotations in degrees, and an
    /// empty path means the animator's own node. With a fade of 0 a new state's pose applies at
    /// once, so the tests can expect exact values. Att and Cast go on to Idle at their end, while
    /// Die neither loops nor names a next state.
    /// </summary>
    private const string Soldier = """
        { "name": "test-soldier", "default": "Idle", "fade": 0,
          "triggers": { "IdleTrigger": "Idle", "RunTrigger": "Run", "AttTrigger": "Att", "CastTrigger": "Cast", "DieTrigger": "Die" },
          "states": [
            { "name": "Idle", "length": 1, "loop": true,
              "curves": [ { "path": "Body", "property": "position", "keys": [[0, 0, 0, 0], [0.5, 0, 1, 0], [1, 0, 0, 0]] } ] },
            { "name": "Run", "length": 0.5, "loop": true, "speed": 2, "curves": [] },
            { "name": "Att", "length": 1.4, "next": "Idle",
              "curves": [ { "path": "Body/Arm", "property": "rotation", "keys": [[0, 0, 0, 0], [1.4, -90, 0, 0]] } ] },
            { "name": "Cast", "length": 1.4, "next": "Idle", "curves": [] },
            { "name": "Die", "length": 0.6,
              "curves": [ { "path": "", "property": "rotation", "keys": [[0, 0, 0, 0], [0.6, 0, 0, 90]] },
                          { "path": "Body", "property": "scale", "keys": [[0, 1, 1, 1], [0.6, 1, 0.5, 1]] } ] } ] }
        """;

    private readonly Animator animator;
    private readonly Transform body;
    private readonly Transform arm;

    public ThreeDAnimatorTests()
    {
        EngineContext.Begin();
        // Registered under the name inside the document, "test-soldier", which is how the animator
        // asks for it below.
        AnimatorController.Register(AnimatorController.Parse(Soldier, "test"));
        var root = new GameObject("TT_Archer");
        body = new GameObject("Body").transform;
        body.SetParent(root.transform, false);
        arm = new GameObject("Arm").transform;
        arm.SetParent(body, false);
        // An offset that no curve sets, so a test can tell the bound pose from a position reset to
        // zero.
        arm.localPosition = new Vector3(0.3f, 0, 0);
        animator = root.AddComponent<Animator>();
        animator.controller = "test-soldier";
    }

    public void Dispose() => EngineContext.Begin();

    [Fact]
    public void Triggers_change_state_and_clip_ends_move_on()
    {
        Assert.True(animator.IsName("Idle"));
        // The state info also accepts the name with its layer in front. The next line shows that a
        // shortened name is no match.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.Idle"));
        Assert.False(animator.IsName("Base Layer.Idl"));

        animator.SetTrigger("AttTrigger");
        Assert.Equal("Idle", animator.GetCurrentState()); // taken at the next update
        animator.Advance(0.1f);
        Assert.Equal("Att", animator.GetCurrentState());
        // The trigger is taken at the start of the update, so the whole 0.1 s already counts for
        // Att.
        Assert.Equal(0.1f / 1.4f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);

        // 0.1 + 1.2 = 1.3 s, still short of Att's 1.4 s.
        animator.Advance(1.2f);
        Assert.Equal("Att", animator.GetCurrentState());
        animator.Advance(0.2f); // 1.5 s: the attack is over
        Assert.Equal("Idle", animator.GetCurrentState());
        // The time left over is not lost: 1.5 - 1.4 = 0.1 s goes into Idle, which is 1 s long.
        Assert.Equal(0.1f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);

        // a state that does not loop and names no next state holds its last pose
        animator.SetTrigger("DieTrigger");
        animator.Advance(5f);
        Assert.Equal("Die", animator.GetCurrentState());
        Assert.Equal(90f, animator.transform.localEulerAngles.Z, 2);

        // A trigger that the controller does not list changes nothing.
        animator.SetTrigger("NoSuchTrigger");
        animator.Advance(0.1f);
        Assert.Equal("Die", animator.GetCurrentState());

        // the state's own speed counts: Run is 0.5 s long and played at 2x
        animator.SetTrigger("RunTrigger");
        // 0.125 s at double speed is 0.25 s of the clip, half of its 0.5 s.
        animator.Advance(0.125f);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Fact]
    public void Poses_follow_the_keys_and_unanimated_nodes_return_to_their_bound_pose()
    {
        // Idle raises Body from 0 to 1 in 0.5 s, so 0.25 s gives 0.5: values between keys are
        // linear.
        animator.Advance(0.25f);
        Assert.Equal(0.5f, body.localPosition.Y, 4);
        animator.Advance(0.25f);
        Assert.Equal(1f, body.localPosition.Y, 4);

        animator.SetTrigger("AttTrigger");
        animator.Advance(0.7f);
        // Att only turns the arm, so its position stays at the bound 0.3.
        Assert.Equal(new Vector3(0.3f, 0, 0), arm.localPosition);
        Assert.Equal(0f, body.localPosition.Y, 4); // Idle's curve is not in Att: back to the bound pose
        // Halfway through Att the turn is -45 degrees, which Euler angles report as 315.
        Assert.Equal(315f, arm.localEulerAngles.X, 1);

        animator.SetTrigger("DieTrigger");
        animator.Advance(0.6f);
        Assert.Equal(0.5f, body.localScale.Y, 4);
        // Die has no curve for the arm, so the turn left by Att is undone.
        Assert.Equal(Quaternion.Identity, arm.localRotation);

        // a pooled body shown again starts over from the default state, standing
        animator.gameObject.SetActive(false);
        animator.gameObject.SetActive(true);
        Assert.Equal("Idle", animator.GetCurrentState());
        Assert.Equal(Vector3.One, body.localScale);
        Assert.Equal(0f, animator.transform.localEulerAngles.Z, 3);
    }

    [Fact]
    public void A_transition_blends_from_the_pose_on_screen()
    {
        // Each state holds one constant pose, Y = 0 in A and Y = 2 in B, so the blend alone
        // decides the height. After 0.1 s of the 0.2 s fade it is 1, and after 0.2 s it is 2.
        var c = new AnimatorController("fading") { fadeTime = 0.2f };
        c.AddState("A", 1, true).clip.Position("Body", (0, new Vector3(0, 0, 0)));
        c.AddState("B", 1, true).clip.Position("Body", (0, new Vector3(0, 2, 0)));
        c.AddTrigger("go", "B");
        // Assigned directly, so this controller needs no registration.
        animator.runtimeAnimatorController = c;
        animator.Advance(0.1f);
        animator.SetTrigger("go");
        animator.Advance(0.1f);
        Assert.Equal(1f, body.localPosition.Y, 3);
        animator.Advance(0.1f);
        Assert.Equal(2f, body.localPosition.Y, 3);
    }

    [Theory]
    [InlineData("[]", "must be an object")]
    [InlineData("{ \"states\": [] }", "needs a \"name\"")]
    [InlineData("{ \"name\": \"x\", \"states\": [] }", "non-empty \"states\"")]
    [InlineData("{ \"name\": \"x\", \"states\": [ { \"name\": \"A\", \"length\": -1 } ] }", "length must be above 0")]
    [InlineData("{ \"name\": \"x\", \"states\": [ { \"name\": \"A\", \"next\": \"B\" } ] }", "missing state B")]
    [InlineData("{ \"name\": \"x\", \"triggers\": { \"t\": \"Z\" }, \"states\": [ { \"name\": \"A\" } ] }", "leads to a missing state Z")]
    [InlineData("{ \"name\": \"x\", \"states\": [ { \"name\": \"A\" }, { \"name\": \"A\" } ] }", "already has a state A")]
    [InlineData("{ \"name\": \"x\", \"states\": [ { \"name\": \"A\", \"curves\": [ { \"property\": \"colour\", \"keys\": [] } ] } ] }", "unknown property colour")]
    [InlineData("{ \"name\": \"x\", \"states\": [ { \"name\": \"A\", \"curves\": [ { \"keys\": [[0, 1, 2]] } ] } ] }", "a key is [time, x, y, z]")]
    [InlineData("{ \"name\": \"x\", \"states\": [ { \"name\": \"A\", \"curves\": [ { \"keys\": [[0, 1, 2, 1e300]] } ] } ] }", "finite number")]
    [InlineData("{ \"name\": ", "test.json")]
    public void Bad_controller_documents_are_refused_with_the_broken_rule(string json, string message)
    {
        // Each row breaks one rule, and the fragment beside it must occur in the message. The
        // 1e300 row is valid JSON but too large for a float. The last row is cut off in the
        // middle, so only the source name is expected of its message.
        var e = Assert.Throws<FormatException>(() => AnimatorController.Parse(json, "test.json"));
        Assert.Contains(message, e.Message);
        Assert.StartsWith("test.json", e.Message);
    }

    [Fact]
    public void A_missing_controller_is_an_error_line_and_the_animator_stays_idle()
    {
        var go = new GameObject("Other");
        var a = go.AddComponent<Animator>();
        // No controller of this name is registered, so the lookup yields null. Triggers and time
        // must then pass without an exception and leave the state name empty.
        a.controller = "nowhere";
        Assert.Null(a.runtimeAnimatorController);
        a.SetTrigger("AttTrigger");
        a.Advance(1f);
        Assert.Equal(string.Empty, a.GetCurrentState());
        Assert.False(a.IsName("Idle"));
    }
}
