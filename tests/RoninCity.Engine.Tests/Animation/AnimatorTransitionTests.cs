/*
 * Steps an animator through fixed frames and checks which state it reports and how far the arm is
 * pitched. A test builds a fixture through Make with its own transition list, changes parameters
 * or calls Play or CrossFade, steps the rig and reads the result. A parameter change moves the
 * state at the next step, while Play and CrossFade show in the state names at once. The frame
 * counts rest on 0.02 s a step, so 25 steps are half a pass of the 1 s idle clip.
 */
using RoninCity.Engine.Animation;
using static RoninCity.Engine.Tests.Animation.AnimFixture;

namespace RoninCity.Engine.Tests.Animation;

public class AnimatorTransitionTests
{
    /// <summary>
    /// The three clips hold the arm at different pitches (0, 40 and -30), so ArmPitch alone tells
    /// which clip is posing the rig, and a value in between means a blend.
    /// </summary>
    private static readonly AnimationClip IdleClip = Hold("idle", 0f);
    private static readonly AnimationClip WalkClip = Hold("walk", 40f);
    /// <summary>
    /// Half a second long and not looping, so an exit time of 1 falls 25 steps after the state is
    /// entered.
    /// </summary>
    private static readonly AnimationClip HitClip = Hold("hit", -30f, length: 0.5f, loop: false);

    /// <summary>
    /// With the $$ prefix only double braces are filled in, so the JSON keeps its single ones. Walk
    /// and Hit are names of both a state and a parameter: "from" and "to" mean the state,
    /// "conditions" the parameter.
    /// </summary>
    private static AnimFixture Make(string transitions, string extraParams = "") => new(Controller($$"""
        {
          // comments and trailing commas are allowed, as in every content file
          "parameters": [
            { "name": "Walk", "type": "bool" },
            { "name": "Hit", "type": "trigger" },
            { "name": "Speed", "type": "float" },
            { "name": "Recoil_ID", "type": "int" },
            {{extraParams}}
          ],
          "layers": [ { "name": "Base Layer", "default": "Idle",
            "states": [
              { "name": "Idle", "clip": "idle" },
              { "name": "Walk", "clip": "walk" },
              { "name": "Hit", "clip": "hit" },
            ],
            "transitions": [ {{transitions}} ] } ]
        }
        """, IdleClip, WalkClip, HitClip));

    [Fact]
    public void Bool_moves_between_states_and_the_pose_follows()
    {
        // A duration of 0 leaves no fade, so one step is enough for both the state name and the
        // full pose of the new clip.
        var f = Make("""
            { "from": "Idle", "to": "Walk", "duration": 0, "conditions": ["Walk"] },
            { "from": "Walk", "to": "Idle", "duration": 0, "conditions": ["!Walk"] },
            """);
        f.Rig.Step(3);
        Assert.Equal("Idle", f.Animator.GetCurrentStateName(0));
        Assert.Equal(0f, f.ArmPitch, 2);

        f.Animator.SetBool("Walk", true);
        f.Rig.Step(1);
        Assert.True(f.Animator.IsInState("Walk"));
        Assert.Equal(40f, f.ArmPitch, 1);

        f.Animator.SetBool("Walk", false);
        f.Rig.Step(1);
        Assert.Equal("Idle", f.Animator.GetCurrentStateName(0));
    }

    /// <summary>
    /// The 0.5 row pins "greater than" as strict: a value equal to the threshold must leave the
    /// animator in Idle.
    /// </summary>
    [Theory]
    [InlineData("Speed > 0.5", "Speed", 0.6f, true)]
    [InlineData("Speed > 0.5", "Speed", 0.5f, false)]
    [InlineData("Speed < 0.5", "Speed", 0.4f, true)]
    [InlineData("Recoil_ID == 1", "Recoil_ID", 1f, true)]
    [InlineData("Recoil_ID == 1", "Recoil_ID", 2f, false)]
    [InlineData("Recoil_ID != 1", "Recoil_ID", 2f, true)]
    public void Number_conditions(string condition, string parameter, float value, bool fires)
    {
        var f = Make($$"""{ "from": "Idle", "to": "Walk", "duration": 0, "conditions": ["{{condition}}"] }""");
        // The setter has to match the declared parameter type. The theory carries each value as a
        // float, so the int parameter gets it through a cast.
        if (parameter == "Speed") f.Animator.SetFloat(parameter, value);
        else f.Animator.SetInteger(parameter, (int)value);
        f.Rig.Step(1);
        Assert.Equal(fires ? "Walk" : "Idle", f.Animator.GetCurrentStateName());
    }

    [Fact]
    public void Trigger_is_consumed_by_the_transition_it_fires_and_exit_time_returns()
    {
        var f = Make("""
            { "from": "Any State", "to": "Hit", "duration": 0, "conditions": ["Hit"] },
            { "from": "Hit", "to": "Idle", "duration": 0, "exitTime": 1 },
            """);
        f.Rig.Step(1);
        f.Animator.SetTrigger("Hit");
        Assert.True(f.Animator.GetTrigger("Hit"));
        f.Rig.Step(1);
        Assert.Equal("Hit", f.Animator.GetCurrentStateName());
        Assert.False(f.Animator.GetTrigger("Hit"));
        // The hit clip lasts 0.5 s: still playing at 0.4 s, back in Idle once it has played through.
        f.Rig.Step(19);
        Assert.Equal("Hit", f.Animator.GetCurrentStateName());
        f.Rig.Step(7);
        Assert.Equal("Idle", f.Animator.GetCurrentStateName());
        // Consumed: no second hit.
        f.Rig.Step(10);
        Assert.Equal("Idle", f.Animator.GetCurrentStateName());
    }

    [Fact]
    public void Trigger_set_when_no_transition_can_use_it_waits_until_one_can()
    {
        // Nothing leaves Idle here, so the trigger has to survive five steps unused. Play then
        // puts the animator in the one state whose transition wants it.
        var f = Make("""{ "from": "Walk", "to": "Hit", "duration": 0, "conditions": ["Hit"] }""");
        f.Animator.SetTrigger("Hit");
        f.Rig.Step(5);
        Assert.Equal("Idle", f.Animator.GetCurrentStateName());
        Assert.True(f.Animator.GetTrigger("Hit"));
        f.Animator.Play("Walk");
        f.Rig.Step(1);
        Assert.Equal("Hit", f.Animator.GetCurrentStateName());
    }

    /// <summary>
    /// Each pair of frame counts brackets the exit point by one step: 0.5 of a 1 s clip is step 25,
    /// so 24 is too early and 26 is late enough. The 1.5 row shows that an exit time above 1 counts
    /// whole passes: were it wrapped to 0.5, Walk would already be reached by step 74.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 24, 26)]
    [InlineData(0.9f, 44, 46)]
    [InlineData(1.5f, 74, 76)]
    public void Exit_time_holds_a_transition_until_that_point_of_the_state(float exitTime, int framesBefore, int framesAfter)
    {
        var f = Make($$"""{ "from": "Idle", "to": "Walk", "duration": 0, "exitTime": {{exitTime}}, "conditions": ["Walk"] }""");
        f.Animator.SetBool("Walk", true);
        f.Rig.Step(framesBefore);
        Assert.Equal("Idle", f.Animator.GetCurrentStateName());
        f.Rig.Step(framesAfter - framesBefore);
        Assert.Equal("Walk", f.Animator.GetCurrentStateName());
    }

    [Fact]
    public void Looping_state_offers_its_exit_time_again_on_each_pass()
    {
        // The first pass goes by the 0.2 mark at about step 10 with Walk still false. The bool is
        // set near the same mark of the second pass, and a single step must then be enough.
        var f = Make("""{ "from": "Idle", "to": "Walk", "duration": 0, "exitTime": 0.2, "conditions": ["Walk"] }""");
        f.Rig.Step(60); // 1.2 passes of the 1 s idle
        f.Animator.SetBool("Walk", true);
        f.Rig.Step(1);
        Assert.Equal("Walk", f.Animator.GetCurrentStateName());
    }

    [Fact]
    public void Cross_fade_blends_over_a_fraction_of_the_state_length_and_reports_source_then_destination()
    {
        var f = Make("");
        f.Rig.Step(1);
        f.Animator.CrossFade("Walk", 0.5f); // half of the 1 s idle: 0.5 s
        Assert.True(f.Animator.IsInTransition());
        Assert.Equal("Idle", f.Animator.GetCurrentStateName());
        Assert.Equal("Walk", f.Animator.GetNextStateName());
        // The fade takes 25 steps, so 12 of them are 0.48 of the way and an even blend gives 0.48
        // * 40 = 19.2 degrees. The 14 steps after that bring the total to 26, just past the end.
        f.Rig.Step(12); // 0.24 s in: about half way
        Assert.InRange(f.ArmPitch, 15f, 25f);
        f.Rig.Step(14);
        Assert.False(f.Animator.IsInTransition());
        Assert.Equal("Walk", f.Animator.GetCurrentStateName());
        Assert.Equal(40f, f.ArmPitch, 1);
    }

    [Fact]
    public void Cross_fade_to_the_playing_state_again_and_again_changes_nothing()
    {
        var f = Make("");
        f.Animator.CrossFade("Walk", 0.1f);
        // A 0.1 s fade needs about 5 steps. If each call started it afresh it would never finish,
        // so the loop covers repeats both while Walk is the fade's destination and once it is the
        // current state.
        for (int i = 0; i < 20; i++)
        {
            f.Animator.CrossFade("Walk", 0.1f);
            f.Rig.Step(1);
        }
        Assert.Equal("Walk", f.Animator.GetCurrentStateName());
        Assert.False(f.Animator.IsInTransition());
        Assert.Equal(40f, f.ArmPitch, 1);
    }

    [Fact]
    public void Play_switches_at_once_and_unknown_states_are_logged_once()
    {
        var f = Make("");
        f.Animator.Play("Hit");
        // Read before any step, so the switch cannot be waiting for the next frame. The pose does
        // need the step below.
        Assert.Equal("Hit", f.Animator.GetCurrentStateName());
        f.Rig.Step(1);
        Assert.Equal(-30f, f.ArmPitch, 1);
        f.Animator.Play("Nope");
        f.Animator.Play("Nope");
        f.Animator.SetBool("Missing", true);
        // A failed Play must leave the current state alone, and the second call for the same
        // unknown name must add no further log line.
        Assert.Equal("Hit", f.Animator.GetCurrentStateName());
        Assert.Single(f.Rig.Rt.Log.Lines, l => l.Text.Contains("state 'Nope' could not be found"));
        Assert.Single(f.Rig.Rt.Log.Lines, l => l.Text.Contains("parameter 'Missing' does not exist"));
    }
}
