using Quillorb.Engine.Animation;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Tests.Animation;

/// <summary>
/// An animator whose transitions all failed stops re-checking them until something they read changes: each
/// such change, made while it idles, must still be seen at the next advance.
/// </summary>
public class SettledTransitionTests
{
    // Idle (no clip) with transitions that cannot hold at the defaults; Target is where each change leads.
    private static (AnimatorController Controller, AnimatorState Idle, AnimatorState Target) Machine()
    {
        var c = new AnimatorController("settled").AddTrigger("Go").AddBool("On").AddFloat("Speed").AddInt("Lives", 3);
        var idle = c.AddState("Idle", new AnimationClip("idle", loop: true, length: 1f));
        var target = c.AddState("Target");
        c.AddState("Other").AddTransition(target).When("On", AnimatorConditionMode.IfNot);
        idle.AddTransition(target).When("On");
        idle.AddTransition(target).When("Speed", AnimatorConditionMode.Greater, 0.5f);
        idle.AddTransition(target).When("Lives", AnimatorConditionMode.Less, 1f);
        idle.AddTransition(target); // with neither a condition nor an exit time it never holds
        c.AddAnyStateTransition(target, "Go");
        return (c, idle, target);
    }

    public static TheoryData<string> Changes => new()
    {
        "trigger", "bool", "float", "int", "transition added", "condition added", "exit time added",
        "parameter added", "to self allowed", "state played again",
    };

    private static void Change(string change, Animator animator, AnimatorController c, AnimatorState idle, AnimatorState target)
    {
        switch (change)
        {
            case "trigger": animator.SetTrigger("Go"); break;
            case "bool": animator.SetBool("On", true); break;
            case "float": animator.SetFloat("Speed", 0.75f); break;
            case "int": animator.SetInteger("Lives", 0); break;
            case "transition added": c.AddAnyStateTransition(target).AfterExitTime(0f); break;
            case "condition added": idle.Transitions[3].When("On", AnimatorConditionMode.IfNot); break;
            case "exit time added": idle.AddTransition(target).AfterExitTime(0f); break;
            case "parameter added":
                c.AddBool("Late", true);
                idle.AddTransition(target).When("Late");
                break;
            case "to self allowed":
                // Idle → Idle is held back until allowed; the check must see it allowed.
                var back = c.AddAnyStateTransition(idle);
                back.CanTransitionToSelf = false;
                back.When("On", AnimatorConditionMode.IfNot);
                break;
            default: animator.Play("Other"); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_made_while_no_transition_holds_is_seen_at_the_next_advance(string change)
    {
        var host = new HeadlessHost();
        var (c, idle, target) = Machine();
        Animator animator = null!;
        host.Run(() =>
        {
            animator = new GameObject("a").AddComponent<Animator>();
            animator.Controller = c;
        });
        host.Step(5);
        Assert.Equal("Idle", animator.CurrentStateName);
        host.Run(() => Change(change, animator, c, idle, target));
        if (change == "to self allowed")
        {
            host.Step(3);
            Assert.Equal(8 / 60f, animator.StateTime, 4);
            host.Run(() => c.AnyStateTransitions[^1].CanTransitionToSelf = true);
            host.Step();
            // Taken at every advance from now on: Idle is entered again, its time back at 0.
            Assert.Equal(("Idle", 0f), (animator.CurrentStateName, animator.StateTime));
            return;
        }
        host.Step();
        Assert.Equal("Target", animator.CurrentStateName);
    }
}
