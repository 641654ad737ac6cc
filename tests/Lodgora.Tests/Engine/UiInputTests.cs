/*
 * Plays taps, drags, keys and text into a headless UI and checks which widget reacts and what is
 * drawn. Host and Canvas come from UiTestBase; the positions used fit a screen of 1000 by 800 with
 * its centre at (500, 400). Screen y grows downwards while anchored positions grow upwards, so a
 * widget anchored at (0, 300) lies at (500, 100) on screen. Calls on Host show their effect
 * without a further step, whereas the pointer and key calls made directly on Host.World.Ui are
 * followed by a Step or by explicit processing.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Tests.Engine;

public sealed class UiInputTests : UiTestBase
{
    /// <summary>
    /// Shared by the buttons that MakeButton builds, so a test with several of them sees the sum of
    /// their clicks.
    /// </summary>
    private int _clicks;

    /// <summary>
    /// With the default size and a position of zero, the button covers x 400 to 600 and y 350 to
    /// 450, so a tap at (500, 400) hits it.
    /// </summary>
    private Button MakeButton(string name, Transform parent, Vector2 pos, Vector2? size = null)
    {
        var b = UiKit.Button(parent, name, size ?? new Vector2(200, 100), pos);
        b.OnClick.AddListener(() => _clicks++);
        return b;
    }

    [Fact]
    public void BlockersAndCanvasGroupsDecideWhoGetsTheTap()
    {
        var button = MakeButton("Button", Canvas.Transform, Vector2.Zero);
        Host.Tap(button.GameObject);
        Assert.Equal(1, _clicks);

        // a full-screen blocker above the button catches the tap
        var blocker = UiKit.Image(Canvas.Transform, "Blocker", new Vector2(1000, 800));
        // Tapping an object first checks that it would receive the tap and throws with the name of
        // whatever is in the way. Tapping a point does no such check, which is why the next tap
        // merely leaves the count unchanged.
        var ex = Assert.Throws<InvalidOperationException>(() => Host.Tap(button.GameObject));
        Assert.Contains("Blocker", ex.Message);
        Host.Tap(new Vector2(500, 400));
        Assert.Equal(1, _clicks);
        Assert.True(Host.World.Ui.IsPointerOverUi(new Vector2(5, 5)));

        // a group that does not block lets the tap through to the button
        var group = blocker.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Host.Tap(button.GameObject);
        Assert.Equal(2, _clicks);

        // a non-interactable group around the button still catches the tap but the button does not react
        group.BlocksRaycasts = true;
        blocker.Transform.SetAsFirstSibling();
        var holder = UiKit.Create(Canvas.Transform, "Holder");
        holder.Rect().Stretch();
        // Passing false keeps the local layout, so under the stretched holder the button stays at
        // the centre, now above the blocker.
        button.Transform.SetParent(holder.Transform, false);
        holder.AddComponent<CanvasGroup>().Interactable = false;
        var behind = 0;
        // The blocker turns into a button below the real one; its count staying at 0 shows that
        // the tap was swallowed and did not fall through.
        blocker.GameObject.AddComponent<Button>().OnClick.AddListener(() => behind++);
        Host.Tap(new Vector2(500, 400));
        Assert.Equal(2, _clicks);
        Assert.Equal(0, behind);
        Assert.False(button.IsInteractable());
        Assert.Throws<InvalidOperationException>(() => Host.Tap(button.GameObject));
    }

    /// <summary>
    /// A finger wobbles a little during a tap: 6 pixels still count as a click, while 40 turn the
    /// gesture into a drag.
    /// </summary>
    [Theory]
    [InlineData(6f, 1)]
    [InlineData(40f, 0)]
    public void AClickNeedsTheReleaseNearThePress(float distance, int expectedClicks)
    {
        MakeButton("Button", Canvas.Transform, Vector2.Zero);
        var c = new Vector2(500, 400);
        Host.Drag(c, c + new Vector2(distance, 0), frames: 3);
        Assert.Equal(expectedClicks, _clicks);
    }

    [Fact]
    public void ReleasingOnAnotherButtonDoesNotClickEither()
    {
        var a = MakeButton("A", Canvas.Transform, new Vector2(-200, 0));
        var b = MakeButton("B", Canvas.Transform, new Vector2(200, 0));
        // The centres are 400 pixels apart, so with this threshold the gesture never becomes a
        // drag. That leaves the different release target as the reason for no click.
        Host.World.Ui.DragThreshold = 1000;
        Host.Drag(a.Rect().GetScreenRect().Center, b.Rect().GetScreenRect().Center, frames: 2);
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void ADisabledCanvasStopsDrawingAndTouchesButKeepsItsChildrenActive()
    {
        var button = MakeButton("Button", Canvas.Transform, Vector2.Zero);
        // Switches off the component and not the object, so the children stay active in the
        // hierarchy while drawing and hit testing skip them.
        Canvas.Enabled = false;
        Host.Tap(new Vector2(500, 400));
        Assert.Equal(0, _clicks);
        Assert.Empty(Host.World.Ui.BuildDrawList());
        Assert.True(button.GameObject.ActiveInHierarchy);
        Assert.False(Host.World.Ui.IsPointerOverUi(new Vector2(500, 400)));

        // a nested canvas switched off hides only its branch
        Canvas.Enabled = true;
        var layer = UiKit.Create(Canvas.Transform, "Layer");
        layer.Rect().Stretch();
        var nested = layer.AddComponent<Canvas>();
        // The layer fills the canvas, so the button keeps its place at the centre and the same tap
        // works before and after.
        button.Transform.SetParent(layer.Transform, false);
        nested.Enabled = false;
        Host.Tap(new Vector2(500, 400));
        Assert.Equal(0, _clicks);
        nested.Enabled = true;
        Host.Tap(new Vector2(500, 400));
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void MasksClipTouchesAndDrawing()
    {
        // The viewport covers x 300 to 700 and y 300 to 500. The outer button, 300 above the
        // centre, lies at (500, 100) and so wholly outside the mask.
        var viewport = UiKit.Image(Canvas.Transform, "Viewport", new Vector2(400, 200));
        viewport.GameObject.AddComponent<RectMask>();
        var inside = MakeButton("Inside", viewport.Transform, Vector2.Zero, new Vector2(100, 50));
        var outside = MakeButton("Outside", viewport.Transform, new Vector2(0, 300), new Vector2(100, 50));

        Host.Tap(outside.Rect().GetScreenRect().Center);
        Assert.Equal(0, _clicks);
        Assert.Throws<InvalidOperationException>(() => Host.Tap(outside.GameObject));
        Host.Tap(inside.GameObject);
        Assert.Equal(1, _clicks);

        var list = Host.World.Ui.BuildDrawList();
        // The viewport draws itself before its clip opens, so the mask cuts its children but not
        // its own image. The outer button has no entry at all: what lies fully outside is left out
        // and not just clipped.
        Assert.Equal(new[] { UiDrawKind.Rect, UiDrawKind.PushClip, UiDrawKind.Rect, UiDrawKind.PopClip }, list.Select(c => c.Kind));
        AssertRect(new Rect(300, 300, 400, 200), list[1].Rect);
        AssertRect(inside.Rect().GetScreenRect(), list[2].Rect);
    }

    [Fact]
    public void DrawOrderFollowsSortingOrderThenSiblingOrderAndGroupAlpha()
    {
        // Orders 5 and -1 put these canvases on either side of the base canvas, whatever the order
        // in which they were made.
        var top = NewCanvas("Top", 5);
        var low = NewCanvas("Low", -1);
        UiKit.Image(top.Transform, "TopImage", new(10, 10), color: Color.Red);
        UiKit.Image(low.Transform, "LowImage", new(10, 10), color: Color.Green);
        var first = UiKit.Image(Canvas.Transform, "First", new(10, 10), color: Color.Blue);
        var second = UiKit.Image(Canvas.Transform, "Second", new(10, 10), color: Color.Yellow);
        var child = UiKit.Image(first.Transform, "Child", new(10, 10), color: Color.White);
        // The group's alpha reaches the image on the same object and the child below it, so blue
        // and white both come out at 0.5.
        first.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        // Moves First behind Second in the sibling list, so it is drawn later; its child follows
        // directly after it and before the next canvas.
        first.Transform.SetAsLastSibling();

        var colors = Host.World.Ui.BuildDrawList().Select(c => c.Color).ToArray();
        Assert.Equal(new[] { Color.Green, Color.Yellow, Color.Blue with { A = 0.5f }, Color.White with { A = 0.5f }, Color.Red }, colors);
        // the top-most graphic takes the tap
        Assert.Equal("TopImage", Host.World.Ui.Raycast(new Vector2(500, 400))?.Name);
        _ = second; _ = child;
    }

    [Fact]
    public void WorldSpaceCanvasesAreProjectedThroughTheCameraAndDrawnFirst()
    {
        var camGo = new GameObject("Camera");
        camGo.AddComponent<Camera>();
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var overlay = UiKit.Image(Canvas.Transform, "Overlay", new(10, 10), new(-400, 0), Color.Red);

        var world = UiKit.WorldCanvas("Sign", new Vector2(200, 100));
        // The expected corners below, x from 0 to 2 and y from 1.5 to 2.5, follow from 200 by 100
        // canvas units around (1, 2), at 100 canvas units per world unit.
        world.Transform.Position = new Vector3(1, 2, 0);
        var img = UiKit.Image(world.Transform, "SignImage", new(200, 100), color: Color.Green);
        var button = img.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => _clicks++);

        var cam = camGo.GetComponent<Camera>()!;
        var bl = cam.WorldToScreenPoint(new Vector3(0, 1.5f, 0));
        var tr = cam.WorldToScreenPoint(new Vector3(2, 2.5f, 0));
        // Screen y grows downwards, so the top edge comes from the upper right corner and the
        // height is the bottom minus the top.
        AssertRect(new Rect(bl.X, tr.Y, tr.X - bl.X, bl.Y - tr.Y), img.Rect().GetScreenRect());

        var list = Host.World.Ui.BuildDrawList();
        // The sign comes first although it was made after the overlay: world-space canvases go
        // under the screen canvases.
        Assert.Equal(Color.Green, list[0].Color);
        Assert.Equal(Color.Red, list[1].Color);

        Host.Tap(button.GameObject);
        Assert.Equal(1, _clicks);
        _ = overlay;
    }

    [Fact]
    public void TogglesInAGroupSwitchEachOther()
    {
        var groupGo = UiKit.Create(Canvas.Transform, "Group");
        var group = groupGo.AddComponent<ToggleGroup>();
        var toggles = new Toggle[2];
        var changes = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            var img = UiKit.Image(Canvas.Transform, "T" + i, new(100, 100), new(i * 200, 0));
            var check = UiKit.Image(img.Transform, "Check", new(50, 50));
            var t = img.GameObject.AddComponent<Toggle>();
            t.Graphic = check;
            t.Group = group;
            // A copy for each round: the lambda would otherwise capture the loop variable, which
            // all rounds share and which is 2 by the time a toggle changes.
            int n = i;
            t.OnValueChanged.AddListener(v => changes.Add($"{n}:{v}"));
            toggles[i] = t;
        }
        // Sets the starting state silently, so the list of changes holds only what the tap causes.
        toggles[0].SetIsOnWithoutNotify(true);
        Host.Tap(toggles[1].GameObject);
        Assert.True(toggles[1].IsOn);
        Assert.False(toggles[0].IsOn);
        Assert.False(toggles[0].Graphic!.Enabled);
        // The toggle that goes off reports before the one that comes on, so at no point do
        // listeners hear of two being on.
        Assert.Equal(new[] { "0:False", "1:True" }, changes);
        Host.Tap(toggles[1].GameObject); // no switching off in the group
        Assert.True(toggles[1].IsOn);
    }

    [Fact]
    public void SlidersFollowPressAndDrag()
    {
        var bg = UiKit.Image(Canvas.Transform, "Slider", new(400, 40));
        var slider = bg.GameObject.AddComponent<Slider>();
        var fill = UiKit.Create(bg.Transform, "Fill").Rect();
        slider.FillRect = fill;
        slider.MinValue = 0; slider.MaxValue = 10; slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // The bar covers x 300 to 700, so 120 of 400 pixels give 30 %, which is 3 on the range
        // from 0 to 10. The fill follows through its right anchor at 0.3.
        Host.Tap(new Vector2(300 + 120, 400)); // 30 % along
        Assert.Equal(3f, slider.Value);
        Assert.Equal(0.3f, fill.AnchorMax.X, 3);
        // The press alone sets a value: 10 of 400 pixels are 0.25, rounded to 0, which is the
        // second entry in the list. The end at 690 gives 9.75, rounded to 10.
        Host.Drag(new Vector2(310, 400), new Vector2(690, 400), frames: 4);
        Assert.Equal(10f, slider.Value);
        Assert.Equal(1f, fill.AnchorMax.X);
        Assert.Equal(3f, values[0]);
        Assert.Equal(0f, values[1]);
        Assert.Equal(10f, values[^1]);
    }

    [Fact]
    public void InputFieldsTakeFocusFilterCharactersAndEndEditing()
    {
        var bg = UiKit.Image(Canvas.Transform, "Name", new(400, 80));
        var field = bg.GameObject.AddComponent<InputField>();
        field.TextComponent = UiKit.Text(bg.Transform, "Text", "");
        field.Placeholder = UiKit.Text(bg.Transform, "Hint", "Your name");
        field.CharacterLimit = 5;
        // Returning the null character drops the typed one. Of "a1b2cdefg" the digits go first,
        // and the limit of 5 then cuts "abcdefg" to "abcde".
        field.OnValidateInput = (text, index, c) => char.IsDigit(c) ? '\0' : c;
        string? ended = null;
        field.OnEndEdit.AddListener(s => ended = s);

        // No field has the focus yet, so the typed text goes nowhere.
        Host.TypeText("ignored");
        Assert.Equal("", field.Text);
        Host.Tap(bg.GameObject);
        Assert.Same(field, Host.World.Ui.CurrentSelected);
        Host.TypeText("a1b2cdefg");
        Assert.Equal("abcde", field.Text);
        Assert.Equal("abcde", field.TextComponent.Value);
        Assert.False(field.Placeholder.Enabled);
        Host.PressKey(Key.Backspace);
        Assert.Equal("abcd", field.Text);
        // Enter both reports the text and gives up the focus; the field has to be tapped again
        // before more can be typed.
        Host.PressKey(Key.Enter);
        Assert.Equal("abcd", ended);
        Assert.Null(Host.World.Ui.CurrentSelected);

        // Escape restores the text from before editing and is not the back key while editing
        Host.Tap(bg.GameObject);
        Host.TypeText("x");
        var back = false;
        var watcher = new GameObject("Watcher").AddComponent<BackWatcher>();
        Host.PressKey(Key.Escape);
        back = watcher.Seen;
        Assert.False(back);
        Assert.Equal("abcd", field.Text);
        // No field is being edited any more, so the same key now arrives as the back key.
        Host.PressKey(Key.Escape);
        Assert.True(watcher.Seen);

        // tapping elsewhere ends editing
        Host.Tap(bg.GameObject);
        // Clears what earlier edits reported, so the value checked below can only come from the
        // tap elsewhere.
        ended = null;
        Host.Tap(new Vector2(10, 10));
        Assert.Equal("abcd", ended);
    }

    /// <summary>
    /// Remembers a back press once one was seen, because the input state lasts for a frame and the
    /// test looks only after the key call has returned.
    /// </summary>
    private sealed class BackWatcher : Component
    {
        public bool Seen;
        protected internal override void Update() { if (Input.BackPressed) Seen = true; }
    }

    [Fact]
    public void KeysAreSeenInTheFrameTheyWentDown()
    {
        var seen = new List<string>();
        var go = new GameObject("Keys");
        var probe = go.AddComponent<KeyProbe>();
        probe.Seen = seen;
        // The key goes straight to the UI and the test steps by itself, so it decides which frame
        // sees what: the press in the first step, the held key in the second and the release in
        // the third.
        Host.World.Ui.KeyDown(Key.T);
        Host.Step();
        Host.Step();
        Host.World.Ui.KeyUp(Key.T);
        Host.Step();
        Assert.Equal(new[] { "down held", "held", "up" }, seen);
    }

    private sealed class KeyProbe : Component
    {
        public List<string> Seen = new();
        /// <summary>
        /// Joins the states seen in one frame into one entry, so "down held" proves that both are
        /// true together. Frames without any state add nothing.
        /// </summary>
        protected internal override void Update()
        {
            var parts = new List<string>();
            if (Input.GetKeyDown(Key.T)) parts.Add("down");
            if (Input.GetKey(Key.T)) parts.Add("held");
            if (Input.GetKeyUp(Key.T)) parts.Add("up");
            if (parts.Count > 0) Seen.Add(string.Join(" ", parts));
        }
    }

    [Fact]
    public void ScrollViewsMoveByCodeAndByDragAndStillLetButtonsClick()
    {
        var (scroll, content) = MakeList(out var buttons);
        var changes = 0;
        scroll.OnValueChanged.AddListener(_ => changes++);
        Host.Step();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3); // starts at the top

        scroll.VerticalNormalizedPosition = 0f; // the bottom: content moved up by 1000 - 200
        Assert.Equal(800f, content.AnchoredPosition.Y, 2);
        Host.Step();
        // Setting the position is reported by the next step, and once; the first layout step
        // before it reported nothing.
        Assert.Equal(1, changes);
        scroll.VerticalNormalizedPosition = 1f;
        Host.Step();

        // a drag that starts on a button scrolls the list and does not click the button
        var start = buttons[1].Rect().GetScreenRect().Center;
        // On screen the finger moves up by 150, and the content follows upwards. The bound of 140
        // leaves some room below the full distance.
        Host.Drag(start, start - new Vector2(0, 150), frames: 5);
        Assert.Equal(0, _clicks);
        Assert.True(content.AnchoredPosition.Y > 140f, content.AnchoredPosition.Y.ToString());
        // Ends any glide left from the drag, which would otherwise change the position compared
        // below.
        scroll.StopMovement();

        // dragging switched off: the list stays
        scroll.DraggingEnabled = false;
        var y = content.AnchoredPosition.Y;
        Host.Drag(start, start - new Vector2(0, 150), frames: 5);
        Assert.Equal(y, content.AnchoredPosition.Y, 2);

        // Item 2 has its centre 250 below the top of the content, outside a view 200 high. The
        // scroll of about 150 has brought it to about the middle, so this tap also shows that hit
        // testing follows the scroll.
        Host.Tap(buttons[2].GameObject);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void AnElasticListSpringsBackAfterADragPastItsEnd()
    {
        var (scroll, content) = MakeList(out _);
        scroll.MovementType = ScrollMovementType.Elastic;
        Host.Step();
        var start = new Vector2(500, 400);
        Host.PointerDown(start);
        // The list is at its top, so pulling down by 200 in all goes past the end and makes the
        // content's y negative.
        for (int i = 1; i <= 5; i++) Host.PointerMove(start + new Vector2(0, 40 * i));
        float pulled = content.AnchoredPosition.Y;
        Assert.True(pulled < -20f && pulled > -200f, pulled.ToString()); // follows, but less than the finger
        Host.PointerUp(start + new Vector2(0, 200));
        // One second without a finger is enough for the list to return to its edge, within the
        // tolerance.
        Host.RunSeconds(1);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 2);
    }

    /// <summary>
    /// Builds a masked view 300 by 200 around content 1000 high, which leaves 800 to scroll.
    /// Movement is clamped and vertical only; a test that wants another type sets it afterwards.
    /// </summary>
    private (ScrollRect, RectTransform) MakeList(out Button[] buttons)
    {
        var view = UiKit.Image(Canvas.Transform, "View", new(300, 200));
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        // Anchored and pivoted at the top edge and as wide as the view, so y = 0 shows the top of
        // the list and a larger y moves the content up.
        var content = Node("Content", view.Transform, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 1000));
        scroll.Content = content;
        buttons = new Button[10];
        for (int i = 0; i < 10; i++)
        {
            var b = MakeButton("Item" + i, content, new Vector2(0, -50 - i * 100), new Vector2(280, 90));
            // The items hang from the top centre of the content, so their offsets count down from
            // its top: item 0 at -50, item 2 at -250. A height of 90 in rows of 100 leaves gaps of
            // 10.
            b.Rect().AnchorMin = b.Rect().AnchorMax = new Vector2(0.5f, 1);
            buttons[i] = b;
        }
        return (scroll, content);
    }

    [Fact]
    public void TheJoystickAppearsOnADragAndGivesItsDirection()
    {
        var area = UiKit.Create(Canvas.Transform, "Joystick");
        area.Rect().Stretch();
        // The area fills the screen, so it has to lie below the other widgets or it would take
        // their taps.
        area.Transform.SetAsFirstSibling();
        var stick = area.AddComponent<Joystick>();
        stick.Radius = 100;
        MakeButton("Hud", Canvas.Transform, new Vector2(0, 300));

        Host.World.Ui.PointerDown(new Vector2(200, 600));
        // Up by 100 on screen is exactly the radius, so the direction is full and points along
        // positive y: the stick flips the screen's downward axis.
        Host.World.Ui.PointerMove(new Vector2(200, 500));
        Host.Step();
        Assert.True(stick.IsVisible);
        Assert.True(Vector2.Distance(new Vector2(0, 1), stick.Direction) < 1e-4f, stick.Direction.ToString());
        // 50 of 100 pixels to the right give half strength, measured from where the press began
        // and not from the last position.
        Host.PointerMove(new Vector2(250, 600));
        Assert.True(Vector2.Distance(new Vector2(0.5f, 0), stick.Direction) < 1e-4f, stick.Direction.ToString());
        // The stick is drawn around the point of the press, not at a fixed place.
        Assert.Contains(Host.World.Ui.BuildDrawList(), c => c.Rect.Center == new Vector2(200, 600));
        Host.PointerUp(new Vector2(250, 600));
        Assert.False(stick.IsVisible);
        Assert.Equal(Vector2.Zero, stick.Direction);

        Host.World.Ui.KeyboardDirection = new Vector2(1, 1);
        // The diagonal (1, 1) is about 1.41 long and is cut to length 1, so keys do not move
        // faster diagonally.
        Assert.Equal(1f, stick.Direction.Length(), 3);
        // Switched off, the stick reports zero although the keyboard direction is still set.
        stick.InputEnabled = false;
        Assert.Equal(Vector2.Zero, stick.Direction);

        // the HUD button above the joystick area still gets its tap; the joystick area is not "UI" for the world
        stick.InputEnabled = true;
        Host.Tap(new Vector2(500, 100));
        Assert.Equal(1, _clicks);
        Assert.False(Host.World.Ui.IsPointerOverUi(new Vector2(200, 600)));
    }

    [Fact]
    public void EnterAndExitFollowThePointer()
    {
        var log = new List<string>();
        var img = UiKit.Image(Canvas.Transform, "Target", new(200, 200));
        img.GameObject.AddComponent<HoverProbe>().Log = log;
        Host.PointerMove(new Vector2(500, 400));
        // Still inside the image, which reaches from 400 to 600, so no second enter may follow.
        Host.PointerMove(new Vector2(510, 400));
        Host.PointerMove(new Vector2(10, 10));
        Assert.Equal(new[] { "enter", "exit" }, log);
    }

    private sealed class HoverProbe : Component, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Log = new();
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
    }

    [Fact]
    public void BuildingTheDrawListAndHitTestingDoNotAllocateOnceWarm()
    {
        for (int i = 0; i < 100; i++)
        {
            var img = UiKit.Image(Canvas.Transform, "I" + i, new(20, 20), new(i * 3 - 150, i * 2 - 100));
            if (i % 10 == 0) UiKit.Text(img.Transform, "T", "label " + i, 12);
        }
        var ui = Host.World.Ui;
        // Warm-up: the first rounds may build layouts and grow buffers, which the later
        // measurement must not include.
        for (int i = 0; i < 3; i++)
        {
            ui.PointerMove(new Vector2(400 + i, 400));
            Host.Step();
            ui.BuildDrawList();
            ui.IsPointerOverUi(new Vector2(500, 400));
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            ui.PointerMove(new Vector2(400 + i, 400));
            // Calls input, layout and drawing one by one instead of stepping the host, so the
            // measurement covers the UI and not the rest of the frame. The pointer moves in each
            // round, so hit testing has real work.
            ui.ProcessInput();
            ui.UpdateLayout();
            ui.BuildDrawList();
            ui.IsPointerOverUi(new Vector2(500, 400));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
