/*
 * Checks the animator's state machine through the objects it changes. One test uses the ready-made
 * open and close controller and runs host time to watch a dialog's scale, alpha and active flag.
 * The other builds a controller by hand and looks only at parameters and the current state,
 * without running a frame.
 */
using System.Numerics;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;

namespace FieldTrip.Engine.Tests.Rendering;

public sealed class AnimatorTests : IDisposable
{
    private readonly GameHost _host = new(HostOptions.ForTests());

    [Fact]
    public void An_open_close_controller_shows_grows_and_hides_a_dialog_over_its_duration()
    {
        var dialog = _host.CreateObject("Alert");
        var group = dialog.AddComponent<CanvasGroup>();
        var animator = dialog.AddComponent<Animator>();
        animator.Controller = AnimatorController.OpenClose("isOpen", duration: 0.5f);
        dialog.SetActive(false);

        // The dialog is inactive at this point, so setting the parameter must work on an inactive
        // object and switch it on at once.
        animator.SetBool("isOpen", true);
        Assert.True(dialog.ActiveSelf);
        _host.RunFor(0.25);
        // Halfway through the 0.5 s; the wide range does not tie the test to one growth curve.
        Assert.InRange(dialog.Transform.LocalScale.X, 0.1f, 0.9f);
        _host.RunFor(0.5);
        Assert.Equal(Vector3.One, dialog.Transform.LocalScale);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal("Open", animator.CurrentStateName);

        animator.SetBool("isOpen", false);
        _host.RunFor(0.25);
        // The dialog stays active while it closes, or the closing would not be seen; it is
        // switched off only at the end.
        Assert.True(dialog.ActiveSelf);
        _host.RunFor(0.5);
        Assert.False(dialog.ActiveSelf);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void Parameters_keep_their_values_and_a_trigger_is_consumed_by_its_transition()
    {
        var obj = _host.CreateObject("Guide");
        var animator = obj.AddComponent<Animator>();
        animator.Controller = new AnimatorController
        {
            Parameters = [new("talk", AnimatorParameterType.Trigger), new("mood", AnimatorParameterType.Int), new("speed", AnimatorParameterType.Float, 1.5f)],
            States = [new AnimatorState { Name = "Idle" }, new AnimatorState { Name = "Talking" }],
            Transitions = [new AnimatorTransition { From = "Idle", To = "Talking", Conditions = [new("talk", AnimatorConditionMode.If)] }],
        };

        animator.SetInteger("mood", 3);
        animator.SetTrigger("talk");
        // A name the controller does not declare is ignored: no exception, and HasParameter stays
        // false.
        animator.SetBool("unknown", true);

        // The transition was taken when the trigger was set, with no host step, and it cleared the
        // trigger.
        Assert.Equal("Talking", animator.CurrentStateName);
        Assert.False(animator.GetBool("talk"));
        Assert.Equal(3, animator.GetInteger("mood"));
        // Never set in this test, so this is the default given in the declaration.
        Assert.Equal(1.5f, animator.GetFloat("speed"));
        Assert.False(animator.HasParameter("unknown"));
    }

    public void Dispose() => _host.Dispose();
}
