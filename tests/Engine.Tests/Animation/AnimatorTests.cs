/*
 * Drives an Animator through a host with 0.1 s frames, so playback times can be counted in steps:
 * ten steps are one second. The tests go from parameters to state playback, cross-fades, clip
 * overrides and transitions driven by conditions. NewAnimator puts the component on an object
 * named Pigeon, a name the expected log messages repeat. PigeonController builds a new controller
 * per call, so a test may add transitions without touching another test.
 */
using Engine.Animation;
using Engine.Logging;
using Engine.Loop;
using Engine.Scenes;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly TestHost host = new(0.1f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Without a controller no parameters are declared; setting one by name then creates it.
    /// </summary>
    private static Animator NewAnimator(RuntimeAnimatorController? controller = null)
    {
        var obj = new SceneObject("Pigeon");
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>
    /// The first state added is the one the animator starts in, so Idle must stay first. The clip
    /// lengths are the divisors behind the expected normalized times: one second of the 2 s Idle
    /// clip is 0.5.
    /// </summary>
    private static AnimatorController PigeonController()
    {
        var controller = new AnimatorController("Pigeon")
            .AddParameter("Speed", AnimatorParameterType.Float, 0.5f)
            .AddParameter("Action", AnimatorParameterType.Bool)
            .AddParameter("Bump", AnimatorParameterType.Trigger);
        controller.AddState("Idle", new AnimationClip("Idle", 2f));
        controller.AddState("Fly", new AnimationClip("Fly", 0.5f));
        controller.AddState("MockAction", new AnimationClip("MockAction", 1f));
        controller.AddState("Bumped", new AnimationClip("Bumped", 0.4f, false));
        return controller;
    }

    [Fact]
    public void Parameters_of_every_kind_are_set_and_read()
    {
        var animator = NewAnimator();
        animator.SetBool("isOpen", true);
        animator.SetFloat("Speed", 2.5f);
        // A hash cannot create a parameter, so this call changes nothing and the value still reads
        // 0. Once the name has been set, reading by hash works, as with Speed below.
        animator.SetInteger(Animator.StringToHash("Emotion"), 3);
        Assert.Equal(0, animator.GetInteger("Emotion"));
        animator.SetInteger("Emotion", 3);
        animator.SetTrigger("Bump");
        Assert.True(animator.GetBool("isOpen"));
        Assert.Equal(2.5f, animator.GetFloat(Animator.StringToHash("Speed")));
        Assert.Equal(3, animator.GetInteger("Emotion"));
        Assert.True(animator.GetTrigger("Bump"));
        // Reading an unknown parameter returns the default of its kind instead of throwing.
        Assert.False(animator.GetBool("unknown"));
        Assert.Equal(0f, animator.GetFloat("unknown"));

        // a trigger stays set until it is used or reset
        host.Step(3);
        Assert.True(animator.GetTrigger("Bump"));
        // Consuming returns whether the trigger was set and clears it, so the second call gets
        // false.
        Assert.True(animator.ConsumeTrigger("Bump"));
        Assert.False(animator.ConsumeTrigger("Bump"));
        animator.SetTrigger("Bump");
        animator.ResetTrigger("Bump");
        Assert.False(animator.GetTrigger("Bump"));
    }

    [Fact]
    public void Parameter_of_another_kind_is_refused_with_an_error()
    {
        using var log = new CapturingLogSink();
        var animator = NewAnimator();
        // The first set fixes the kind as Float. The later SetBool is refused and leaves 1 in
        // place, and the unknown hash can only be reported as a number because no name is known
        // for it.
        animator.SetFloat("Speed", 1f);
        animator.SetBool("Speed", true);
        animator.SetInteger(Animator.StringToHash("Missing"), 1);
        Assert.Equal(1f, animator.GetFloat("Speed"));
        Assert.Equal(
            ["Animator on Pigeon: parameter \"Speed\" is a Float, not a Bool.", $"Animator on Pigeon: no parameter with hash {Animator.StringToHash("Missing")}."],
            log.Errors);
    }

    [Fact]
    public void Controller_declares_defaults_and_starts_in_its_first_state()
    {
        var animator = NewAnimator(PigeonController());
        // The declared defaults are readable as soon as the controller is assigned, before any
        // step.
        Assert.Equal(0.5f, animator.GetFloat("Speed"));
        Assert.False(animator.GetBool("Action"));
        Assert.Equal("Idle", animator.CurrentStateName);
        host.Step(10);
        // one second of a two-second clip
        Assert.Equal(0.5f, animator.NormalizedTime, 0.001f);
    }

    [Fact]
    public void Cross_fade_blends_into_the_state_over_its_duration()
    {
        var animator = NewAnimator(PigeonController());
        var events = new List<string>();
        animator.StateEntered += (_, s) => events.Add("enter " + s.Name);
        animator.StateExited += (_, s) => events.Add("exit " + s.Name);
        // A fade of 0.3 s takes three steps. Until it ends, Idle remains the current state and Fly
        // is only the next one.
        animator.CrossFade("Fly", 0.3f);
        Assert.True(animator.IsInTransition);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal("Fly", animator.NextState?.Name);
        host.Step(2);
        // Two steps are 0.2 s: two thirds of the 0.3 s fade, and 0.4 of the 0.5 s Fly clip, which
        // already plays while it fades in.
        Assert.Equal(2f / 3f, animator.TransitionProgress, 0.001f);
        Assert.Equal(0.4f, animator.NextNormalizedTime, 0.001f);
        host.Step();
        Assert.False(animator.IsInTransition);
        Assert.Equal("Fly", animator.CurrentStateName);
        // Fly keeps its time when it becomes current: 0.3 s of 0.5 s is 0.6. Restarting it at the
        // end of the fade would give 0.
        Assert.Equal(0.6f, animator.NormalizedTime, 0.001f);
        // The new state is entered before the old one is exited, because the two overlap during
        // the fade.
        Assert.Equal(["enter Fly", "exit Idle"], events);

        // a cross-fade to the state already playing does nothing; Play switches at once
        animator.CrossFade("Fly", 0.3f);
        Assert.False(animator.IsInTransition);
        // The second argument is a normalized start time, so Idle begins 0.5 s into its 2 s clip.
        animator.Play("Idle", 0.25f);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(0.25f, animator.NormalizedTime, 0.001f);
    }

    [Fact]
    public void Unknown_state_is_reported_and_ignored()
    {
        using var log = new CapturingLogSink();
        var animator = NewAnimator(PigeonController());
        animator.Play("Swim");
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Contains("Animator on Pigeon: the controller Pigeon has no state \"Swim\".", log.Messages);
    }

    [Fact]
    public void Without_a_controller_any_state_plays_for_one_second()
    {
        var animator = NewAnimator();
        // With no controller there is no list of states to check the name against. The state gets
        // a length of one second, so five steps reach 0.5.
        animator.Play("IdleEat");
        host.Step(5);
        Assert.Equal("IdleEat", animator.CurrentStateName);
        Assert.Equal(0.5f, animator.NormalizedTime, 0.001f);
    }

    [Fact]
    public void Override_controller_replaces_the_clip_of_a_slot()
    {
        var controller = PigeonController();
        var overrides = new AnimatorOverrideController(controller);
        var animator = NewAnimator(overrides);
        animator.SetBool("Action", true);
        // The override is put in after the animator received the controller and must still be
        // picked up by the next Play.
        overrides["MockAction"] = new AnimationClip("Sweep", 4f);
        animator.Play("MockAction");
        host.Step(10);
        Assert.Equal("Sweep", animator.CurrentClip?.Name);
        // Ten steps are 1 s, a quarter of the 4 s replacement clip.
        Assert.Equal(0.25f, animator.NormalizedTime, 0.001f);

        // putting another controller of the same states keeps parameters and the state
        animator.Controller = new AnimatorOverrideController(controller);
        Assert.True(animator.GetBool("Action"));
        Assert.Equal("MockAction", animator.CurrentStateName);
        Assert.Equal("MockAction", animator.CurrentClip?.Name);
        // The elapsed time is carried over, not the fraction: the same 1 s is now measured against
        // the original 1 s clip and gives 1, where a kept fraction would give 0.25.
        Assert.Equal(1f, animator.NormalizedTime, 0.001f);
    }

    [Fact]
    public void Transitions_follow_conditions_consume_triggers_and_wait_for_exit_time()
    {
        var controller = PigeonController();
        // A null source lets the transition start from any state; the arguments after the target
        // are the fade time and the exit time. Bumped returns to Idle with no condition, only once
        // its normalized time reaches 1.
        controller.AddTransition(null, "Bumped", 0f, null, new AnimatorCondition(AnimatorConditionMode.If, "Bump"));
        controller.AddTransition("Bumped", "Idle", 0.2f, 1f);
        controller.AddTransition("Idle", "Fly", 0.1f, null, new AnimatorCondition(AnimatorConditionMode.Greater, "Speed", 1f));
        var animator = NewAnimator(controller);
        host.Step();
        // Speed starts at its default 0.5, below the threshold of 1, so the first step must not
        // leave Idle.
        Assert.Equal("Idle", animator.CurrentStateName);
        animator.SetFloat("Speed", 2f);
        // Two steps leave room for the transition to start and for its 0.1 s fade to finish.
        host.Step(2);
        Assert.Equal("Fly", animator.CurrentStateName);

        animator.SetTrigger("Bump");
        // A fade time of 0 switches the state within a single step, and taking the transition uses
        // up the trigger.
        host.Step();
        Assert.Equal("Bumped", animator.CurrentStateName);
        Assert.False(animator.GetTrigger("Bump"));
        // back to idle once the 0.4 s clip has played
        host.Step(3);
        Assert.Equal("Bumped", animator.CurrentStateName);
        // After three steps the 0.4 s clip was at most partly played; two more pass its end. The
        // 0.2 s fade is then still running, so Idle shows up as the next state and not yet as the
        // current one.
        host.Step(2);
        Assert.True(animator.IsInTransition);
        Assert.Equal("Idle", animator.NextState?.Name);
    }
}
