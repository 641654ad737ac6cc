/*
 * Drives one input controller with simulated pointer touches in a headless world and checks which
 * events come out, and in what order. The constructor subscribes a recorder to each event under
 * test, so the string list becomes a transcript that a test compares as a whole, or clears midway
 * to look only at what follows. A touch reaches the controller through the UI raycast that finds
 * its catcher, which is why the tests send pointer positions and do not call the controller's
 * handlers. Two distances decide most results: the canvas starts a drag after 10 pixels, the
 * controller counts one only after 20.
 */
using System.Numerics;
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Tests.Foundation;

public sealed class InputControllerTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly InputController _input;
    private readonly List<string> _events = new();
    /// <summary>
    /// First argument of the latest in-progress event; stays zero until a drag is published.
    /// </summary>
    private Vector3 _lastWorld;

    public InputControllerTests()
    {
        _game.World.Screen.Dpi = 4000; // a 20-pixel threshold, above the canvas' own 10-pixel drag start
        _input = new GameObject("Input", typeof(InputController)).GetComponent<InputController>()!;
        InputController.Pressed += p => _events.Add("pressed " + p);
        InputController.PointerDown += _ => _events.Add("down");
        InputController.PointerUp += () => _events.Add("up");
        InputController.DragBegin += _ => _events.Add("begin");
        InputController.Dragging += (_, _) => _events.Add("drag");
        InputController.DragInProgress += (w, _) => { _events.Add("progress"); _lastWorld = w; };
        InputController.DragEnd += _ => _events.Add("end");
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    [Fact]
    public void A_local_joystick_drag_counts_only_past_the_threshold()
    {
        var from = new Vector2(270, 480);
        Host.PointerDown(from);
        // 15 and 16 pixels pass the canvas' 10-pixel start but not the controller's 20, so the
        // canvas is already dragging while the transcript shows only the press.
        Host.PointerMove(from + new Vector2(15, 0));
        Host.PointerMove(from + new Vector2(16, 0));
        Assert.Equal(new[] { "down", "pressed True" }, _events);

        Host.PointerMove(from + new Vector2(30, 0));
        // The waiting routine sees the threshold passed in the same frame, after the move was published.
        Assert.Equal(new[] { "down", "pressed True", "drag", "progress", "begin" }, _events);
        Assert.True(InputController.IsPressed);

        Host.PointerUp(from + new Vector2(30, 0));
        // Skip(5) drops the five entries checked above. The stable sort moves "end" to the front,
        // so its place among the three is left open, while "up" must still come before "pressed
        // False".
        Assert.Equal(new[] { "end", "up", "pressed False" }, _events.Skip(5).OrderBy(e => e == "end" ? 0 : 1).ToArray());
        Assert.False(InputController.IsPressed);
        Assert.True(_input.Idle);
    }

    [Fact]
    public void A_release_before_the_threshold_stops_the_wait_and_no_drag_begins()
    {
        var from = new Vector2(100, 100);
        Host.PointerDown(from);
        // 12 pixels lie between the two distances: enough to start the waiting routine, too few to
        // end it.
        Host.PointerMove(from + new Vector2(12, 0));
        Assert.True(CoroutineController.IsCoroutineRunning(InputController.WaitForJoystickKey));
        Host.PointerUp(from + new Vector2(12, 0));
        // Further frames give a wait that outlived the release the chance to publish a late begin.
        Host.StepFrames(3);
        Assert.False(CoroutineController.IsCoroutineRunning(InputController.WaitForJoystickKey));
        Assert.DoesNotContain("begin", _events);
        Assert.DoesNotContain("drag", _events);
    }

    [Fact]
    public void A_drag_up_the_screen_points_along_the_camera_as_it_is_turned()
    {
        var cam = new GameObject("Camera", typeof(Camera));
        // The 30-degree pitch makes forward point partly up or down. Its flat part is only cos 30
        // = 0.866 long, so without normalizing again a 40-pixel drag would give about 34.6 instead
        // of 40.
        cam.Transform.EulerAngles = new Vector3(30, 90, 0);
        var from = new Vector2(270, 480);
        Host.PointerDown(from);
        Host.PointerMove(from + new Vector2(40, 0));
        var right = cam.Transform.Right;
        right.Y = 0;
        Assert.True(Vector3.Distance(Vector3.Normalize(right) * 40, _lastWorld) < 0.01f, _lastWorld.ToString());

        Host.PointerMove(from + new Vector2(40, -40)); // Y down on the screen: this is up
        var forward = cam.Transform.Forward;
        forward.Y = 0;
        // The vector is measured from the press point and not from the previous move: the 40 to
        // the right are still in it after a move that only went up.
        var expected = Vector3.Normalize(right) * 40 + Vector3.Normalize(forward) * 40;
        Assert.True(Vector3.Distance(expected, _lastWorld) < 0.01f, _lastWorld.ToString());
    }

    [Fact]
    public void While_switched_off_only_presses_are_published()
    {
        var from = new Vector2(200, 200);
        Host.PointerDown(from);
        _events.Clear();
        _input.Toggle(false);
        Host.PointerMove(from + new Vector2(50, 0));
        Host.Step();
        Host.PointerUp(from + new Vector2(50, 0));
        // The release still reports the end of the press, though "up" is withheld; this is what
        // brings IsPressed back to false.
        Assert.Equal(new[] { "pressed False" }, _events);
        Assert.False(InputController.IsPressed);
    }

    [Fact]
    public void Switched_off_the_catcher_is_hidden_and_touches_pass_through_it_until_it_is_switched_on()
    {
        var point = new Vector2(200, 200);
        Assert.Same(_input.Catcher!.GameObject, _game.World.Ui.Raycast(point));

        _input.Toggle(false);
        Assert.False(_input.Catcher.Enabled);
        Assert.Null(_game.World.Ui.Raycast(point));
        Host.PointerDown(point);
        Host.PointerUp(point);
        // Unlike a press that was under way at the switch-off, one that starts while the catcher
        // is hidden leaves no trace, not even "pressed False".
        Assert.Empty(_events);

        _input.Toggle(true);
        Assert.Same(_input.Catcher.GameObject, _game.World.Ui.Raycast(point));
        Host.PointerDown(point);
        Assert.Equal(new[] { "down", "pressed True" }, _events);
    }

    [Fact]
    public void Switched_back_on_during_a_drag_the_drag_goes_on_and_the_next_move_begins_it_again()
    {
        var from = new Vector2(270, 480);
        Host.PointerDown(from);
        Host.PointerMove(from + new Vector2(30, 0));
        Host.Step();
        Assert.Contains("begin", _events);
        _events.Clear();

        _input.Toggle(false);
        _input.Toggle(true);
        // the last drag begin is replayed as a drag, without a second begin
        Assert.Equal(new[] { "drag", "progress" }, _events);

        Host.PointerMove(from + new Vector2(40, 0));
        Assert.Equal(new[] { "drag", "progress", "begin", "drag", "progress" }, _events);
    }

    [Fact]
    public void The_screen_space_type_publishes_from_the_first_move()
    {
        _input.InputType = InputType.ScreenSpace;
        var from = new Vector2(270, 480);
        Host.PointerDown(from);
        // 11 pixels are past the canvas' start but under the 20-pixel threshold, so this type
        // publishes without the wait, and without a begin.
        Host.PointerMove(from + new Vector2(11, 0));
        Assert.Contains("drag", _events);
        Assert.Contains("progress", _events);
        Assert.DoesNotContain("begin", _events);
    }

    [Fact]
    public void The_scaled_type_publishes_the_position_over_the_screen_size_and_nothing_while_switched_off()
    {
        var scaled = new List<Vector3>();
        InputController.ScaledDragging += scaled.Add;
        _input.InputType = InputType.ScaledScreenSpace;
        var from = new Vector2(270, 480);
        Host.PointerDown(from);
        Host.PointerMove(from + new Vector2(27, 0));
        Assert.NotEmpty(scaled);
        // 270 + 27 = 297, so the absolute position is scaled and not the distance dragged;
        // compared to three decimals.
        Assert.Equal(297f / _game.World.Screen.Width, scaled[^1].X, 3);
        Host.Step();
        scaled.Clear();
        _events.Clear();
        _input.Toggle(false);
        Host.PointerMove(from + new Vector2(54, 0));
        Host.Step();
        Host.PointerUp(from + new Vector2(54, 0));
        Assert.Empty(scaled);
        Assert.Equal(new[] { "pressed False" }, _events);
    }
}
