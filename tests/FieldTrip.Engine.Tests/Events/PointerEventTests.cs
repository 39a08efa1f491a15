/*
 * Drives the event system with rays and checks which object receives which pointer event, and in
 * what order. Most tests call the rig's Point or Click, which feed one pointer's ray and held
 * state straight into event processing; the controller test instead sets input state and lets host
 * steps do the work. Recorders attached to elements write to the rig's one log, so its order shows
 * the sequence across objects. Press, drag and click depend on state kept from earlier calls, so
 * the order of Point calls matters.
 */
using System.Numerics;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Logging;
using FieldTrip.Engine.Scheduling;
using FieldTrip.Engine.UI;

namespace FieldTrip.Engine.Tests.Events;

public sealed class PointerEventTests
{
    [Fact]
    public void A_click_through_a_world_canvas_fires_the_buttons_bound_operation_once()
    {
        using var rig = new PointerRig();
        var canvas = rig.WorldCanvas("Panel", z: 2, new Vector2(400, 300));
        var button = rig.Element<Image>("Continue", canvas.GameObject, new Vector2(100, -50), new Vector2(160, 40)).GameObject.AddComponent<Button>();
        var counter = rig.Host.CreateObject("Narration").AddComponent<Counter>();
        // Binds by method name to a live component, and the listener is counted as persistent; the
        // final assertion shows that a click leaves that registration in place.
        button.OnClick.AddPersistentListener(OperationCache.Bind(counter, nameof(Counter.Increment))!, "Narration.Increment");

        // The canvas is scaled by 0.01 and stands at z = 2, so UI point (100, -50) lies at world
        // (1, -0.5, 2), the centre of the button.
        rig.Click(PointerRig.At(100, -50));

        Assert.Equal(1, counter.count);
        Assert.Equal(1, button.OnClick.PersistentListenerCount);
    }

    [Fact]
    public void A_controller_ray_and_its_trigger_click_a_button_when_the_host_steps()
    {
        using var rig = new PointerRig();
        var canvas = rig.WorldCanvas("Panel", z: 2, new Vector2(400, 300));
        var button = rig.Element<Image>("Ok", canvas.GameObject, Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var hand = rig.Host.CreateObject("RightHand").AddComponent<ControllerRayPointer>();
        var input = InputModel.For(rig.Host);

        // Each trigger state needs its own step: the first hovers with the trigger up, the second
        // sees the press and the third sees the release that makes the click. Setting and clearing
        // the trigger between two steps would leave no press to observe.
        rig.Host.Step();
        input.SetControllerButton(Controller.RTouch, ControllerButton.PrimaryIndexTrigger, true);
        rig.Host.Step();
        input.SetControllerButton(Controller.RTouch, ControllerButton.PrimaryIndexTrigger, false);
        rig.Host.Step();

        Assert.Equal("Ok", rig.Events.GetPointer(0).PointerCurrentRaycast.GameObject?.Name);
        Assert.Equal(1, clicks);
        // The hand's PointerId is left unset, so this also pins its default to pointer 0, the one
        // queried above.
        Assert.Equal(hand.PointerId, rig.Events.GetPointer(0).PointerId);
    }

    [Theory]
    [InlineData(true, 1f, "Panel")]
    [InlineData(false, 1f, "Rock")]
    [InlineData(true, 0f, "Rock")]      // faded out entirely: what cannot be seen is not clicked
    [InlineData(true, 0.05f, "Panel")]
    public void A_canvas_group_that_does_not_block_raycasts_or_is_faded_out_lets_the_ray_through_to_the_collider_behind(bool blocks, float alpha, string expected)
    {
        using var rig = new PointerRig();
        var canvas = rig.WorldCanvas("Panel", z: 2, new Vector2(400, 300));
        canvas.GameObject.AddComponent<Image>();
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = blocks;
        group.Alpha = alpha;
        // The cube's near face is at z = 4.5, behind the panel at z = 2, so Rock is reached only
        // when the panel lets the ray pass. An alpha of 0.05 still stops it; 0 does not.
        rig.Cube("Rock", new Vector3(0, 0, 5));

        var data = rig.Point(PointerRig.At(0, 0), held: false);

        Assert.Equal(expected, data.PointerCurrentRaycast.GameObject?.Name);
    }

    [Fact]
    public void Enter_and_exit_walk_the_hierarchy_between_the_old_and_the_new_element()
    {
        using var rig = new PointerRig();
        var canvas = rig.WorldCanvas("Canvas", z: 2, new Vector2(400, 300));
        var panel = rig.Element<Image>("Panel", canvas.GameObject, Vector2.Zero, new Vector2(400, 300));
        var a = rig.Element<Image>("A", panel.GameObject, new Vector2(-100, 0), new Vector2(100, 100));
        var a1 = rig.Element<Image>("A1", a.GameObject, Vector2.Zero, new Vector2(50, 50));
        var b = rig.Element<Image>("B", panel.GameObject, new Vector2(100, 0), new Vector2(100, 100));
        // The canvas object gets no recorder, so events that may reach it leave no trace in the
        // expected log.
        foreach (var g in new[] { panel, a, a1, b }) rig.Record(g.GameObject);

        // A1 is centred on A, so x = -100 hits A1 and the enter events climb from it to Panel.
        // Moving to x = 100 lands on B, whose shared ancestor with A1 is Panel; Panel therefore
        // gets neither exit nor enter. At x = 1000 the ray is beyond the canvas, whose half-width
        // is 200, and the remaining two are exited from the inside out.
        rig.Point(PointerRig.At(-100, 0), false);
        rig.Point(PointerRig.At(100, 0), false);
        rig.Point(PointerRig.At(1000, 0), false);

        Assert.Equal(new[]
        {
            "A1:Enter", "A:Enter", "Panel:Enter",
            "A1:Exit", "A:Exit", "B:Enter",
            "B:Exit", "Panel:Exit",
        }, rig.Log);
    }

    [Fact]
    public void Drag_and_drop_between_two_elements_delivers_begin_drag_drag_drop_and_end_drag_in_order()
    {
        using var rig = new PointerRig();
        var canvas = rig.WorldCanvas("Canvas", z: 2, new Vector2(600, 300));
        var photo = rig.Element<Image>("Photo", canvas.GameObject, new Vector2(-200, 0), new Vector2(100, 100));
        var box = rig.Element<Image>("Box", canvas.GameObject, new Vector2(200, 0), new Vector2(100, 100));
        rig.Record(photo.GameObject);
        rig.Record(box.GameObject);

        // Photo covers x from -250 to -150 and Box from 150 to 250, so the point at 0 lies on
        // neither. That move exits Photo and passes the drag threshold, and Photo keeps receiving
        // Drag although the pointer has left it. On release Photo gets Up and EndDrag before Box
        // gets Drop, which names Photo as the dragged object.
        rig.Point(PointerRig.At(-200, 0), false);
        rig.Point(PointerRig.At(-200, 0), true);
        rig.Point(PointerRig.At(0, 0), true);
        rig.Point(PointerRig.At(200, 0), true);
        rig.Point(PointerRig.At(200, 0), false);

        Assert.Equal(new[]
        {
            "Photo:Enter", "Photo:Down",
            "Photo:Exit", "Photo:BeginDrag", "Photo:Drag",
            "Box:Enter", "Photo:Drag",
            "Photo:Up", "Photo:EndDrag", "Box:Drop(Photo)",
        }, rig.Log);
    }

    [Theory]
    [InlineData(0f, 0f, true)]    // released where pressed
    [InlineData(2f, 1f, true)]    // moved less than the drag threshold
    [InlineData(150f, 0f, false)] // released on another element
    public void A_click_needs_the_press_and_the_release_on_the_same_handler(float releaseX, float releaseY, bool clicked)
    {
        using var rig = new PointerRig();
        var canvas = rig.WorldCanvas("Canvas", z: 2, new Vector2(600, 300));
        var first = rig.Element<Image>("First", canvas.GameObject, Vector2.Zero, new Vector2(100, 100));
        rig.Element<Image>("Second", canvas.GameObject, new Vector2(150, 0), new Vector2(100, 100));
        rig.Record(first.GameObject).Log = rig.Log;

        // The first call is already held, so a press counts without an earlier hover. First covers
        // x from -50 to 50 and Second from 100 to 200: releasing at (2, 1) stays on First, while
        // 150 lands on Second and must not click First.
        rig.Point(PointerRig.At(0, 0), true);
        rig.Point(PointerRig.At(releaseX, releaseY), false);

        Assert.Equal(clicked, rig.Log.Contains("First:Click"));
    }

    [Fact]
    public void Down_goes_to_the_nearest_handler_up_the_hierarchy()
    {
        using var rig = new PointerRig();
        var canvas = rig.WorldCanvas("Canvas", z: 2, new Vector2(400, 300));
        var card = rig.Element<Image>("Card", canvas.GameObject, Vector2.Zero, new Vector2(200, 200));
        rig.Element<Image>("Label", card.GameObject, Vector2.Zero, new Vector2(100, 20));
        rig.Record(card.GameObject);

        // Label is a child drawn over Card and takes the hit, but it has no recorder. The press
        // climbs to Card, so the raycast result and PointerPress name different objects.
        var data = rig.Point(PointerRig.At(0, 0), true);

        Assert.Equal("Label", data.PointerCurrentRaycast.GameObject?.Name);
        Assert.Equal("Card", data.PointerPress?.Name);
        Assert.Contains("Card:Down", rig.Log);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_still_receive_the_event()
    {
        using var rig = new PointerRig();
        var errors = new List<LogEntry>();
        // Filters by type so that ordinary messages can't upset the exact error count below.
        rig.Host.Log.MessageReceived += e => { if (e.Type == LogType.Exception) errors.Add(e); };
        var canvas = rig.WorldCanvas("Canvas", z: 2, new Vector2(400, 300));
        var target = rig.Element<Image>("Target", canvas.GameObject, Vector2.Zero, new Vector2(100, 100));
        rig.Record(target.GameObject).ThrowOnClick = true;
        var button = target.GameObject.AddComponent<Button>();
        var clicks = 0;
        // The counting listener sits between two that throw, so one click proves that the list
        // goes on after a failure and that a later failure is caught too.
        button.OnClick.AddListener(() => throw new InvalidOperationException("first listener failed"));
        button.OnClick.AddListener(() => clicks++);
        button.OnClick.AddListener(() => throw new InvalidOperationException("last listener failed"));

        rig.Click(PointerRig.At(0, 0));

        Assert.Equal(1, clicks);
        // One error comes from the recorder, which shares the object with the button, and two come
        // from the listeners.
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, e => e.Message.Contains("handler failed"));
        Assert.Contains(errors, e => e.Message.Contains("first listener failed"));
        Assert.Contains(errors, e => e.Message.Contains("last listener failed"));
    }

    [Fact]
    public void An_event_can_be_forwarded_to_another_objects_handlers()
    {
        using var rig = new PointerRig();
        var canvas = rig.WorldCanvas("Canvas", z: 2, new Vector2(400, 300));
        var balloon = rig.Element<Image>("Balloon", canvas.GameObject, new Vector2(150, 0), new Vector2(50, 50));
        rig.Record(balloon.GameObject);
        // The balloon covers x from 125 to 175, so this ray misses it and logs nothing. The single
        // entry expected below can then come only from the forwarding.
        var data = rig.Point(PointerRig.At(0, 0), false);

        Assert.True(data.ForwardTo(balloon.GameObject, PointerEventType.PointerClick));
        Assert.Equal(new[] { "Balloon:Click" }, rig.Log);
    }
}
