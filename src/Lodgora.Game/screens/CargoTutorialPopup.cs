/*
 * Runs a picture flip book in a popup and reports each closing once to its subscribers. Build
 * assembles the widgets hidden and registers the view under PopupType. Open resets the frame
 * index, arms the closing report and starts the flip book routine. ClosePopup and OnClosed both go
 * through ReportClosed, so whichever runs first stops the routine and raises the event, and the
 * other finds the flag already set.
 */
using System.Collections;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The popup of the cargo button's first press: a looping four-picture story of the cargo men at work. Its
/// closing, however it comes about, tells the cargo button once per opening (which then grants the free boost).
/// </summary>
public class CargoTutorialPopup : PopupView
{
    public const string PopupType = "CargoTutorialPopup";
    public const float FrameTime = 0.4f;

    /// <summary>
    /// The handlers live in a service of the current world, not in a static field, so a handler has
    /// to be removed while the same world is current as when it was added.
    /// </summary>
    private sealed class State { public Action? Closed; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Raised once each time the popup closes.</summary>
    public static event Action? OnCargoTutorialPopupClosed { add => S.Closed += value; remove => S.Closed -= value; }

    [SerializeField] private List<GameObject> _frames = new();

    private int _index;
    private Routine? _flipBook;
    /// <summary>
    /// Starts true so that a close before the first Open raises nothing; Open arms it with false.
    /// </summary>
    private bool _closedReported = true;

    /// <summary>The frame shown now.</summary>
    public int Index => _index;

    public override void Open(PopupParams parameters)
    {
        base.Open(parameters);
        _index = 0;
        _closedReported = false;
        // Without this, a second Open with no close in between would leave two routines advancing
        // _index.
        _flipBook?.Stop();
        _flipBook = StartRoutine(FlipBook());
    }

    /// <summary>
    /// Has no end of its own: it runs until ReportClosed or the next Open stops it. The wait comes
    /// before the flip, so with four frames the index goes 1, 2, 3, 0 and a full round takes 1.6 s.
    /// </summary>
    private IEnumerator FlipBook()
    {
        while (true)
        {
            yield return new WaitForSeconds(FrameTime);
            // An empty list goes back to the wait, which keeps the modulo below from dividing by
            // zero.
            if (_frames.Count == 0) continue;
            _index = (_index + 1) % _frames.Count;
            for (int i = 0; i < _frames.Count; i++)
                if (_frames[i] is { } f && f.ActiveSelf != (i == _index)) f.SetActive(i == _index);
        }
    }

    public override void ClosePopup()
    {
        ReportClosed();
        base.ClosePopup();
    }

    public override void OnClosed()
    {
        // also a close that did not come through the popup's own button (the no-internet gate, a forced close)
        ReportClosed();
        base.OnClosed();
    }

    private void ReportClosed()
    {
        _flipBook?.Stop();
        _flipBook = null;
        if (_closedReported) return;
        // Set before the event is raised, so a handler that closes the popup again cannot raise it
        // twice.
        _closedReported = true;
        S.Closed?.Invoke();
    }

    public void OnCloseButtonClicked()
    {
        // Close names no popup, so it is called only when the manager's active popup is this one;
        // otherwise the view closes itself.
        if (Nav.Popup is { } popups && ReferenceEquals(popups.ActivePopupView, this)) popups.Close();
        else ClosePopup();
    }

    /// <summary>Builds the popup and registers it with the popup manager.</summary>
    public static CargoTutorialPopup Build(PopupManager popups)
    {
        var rt = UiKit.Full(popups.Transform, PopupType);
        rt.GameObject.SetActive(false);
        var view = rt.GameObject.AddComponent<CargoTutorialPopup>();
        popups.AddDefinition(PopupType, view);
        var card = UiKit.Panel(rt, "Card", new Vector2(460, 600), UiPalette.Card, 32f);
        var c = card.Transform;
        var header = UiKit.Panel(c, "Header", new Vector2(460, 88), UiPalette.Header, 32f, new Vector2(0, -44), new Vector2(0.5f, 1f));
        UiKit.Label(header.Transform, "Title", "Other/CargoTitle", 34f, UiPalette.Label, new Vector2(380, 72)).Outlined(UiPalette.Outline);
        var picture = UiKit.Panel(c, "Picture", new Vector2(400, 300), Color.Hex("#8FD3F4"), 24f, new Vector2(0, 40));
        for (int i = 0; i < 4; i++) view._frames.Add(Frame(picture.Transform, i));
        // Leaves frame 0 showing, in step with the starting value of _index.
        for (int i = 1; i < 4; i++) view._frames[i].SetActive(false);
        UiKit.Label(c, "Info", "Other/CargoInfo", 26f, UiPalette.Ink, new Vector2(400, 80), new Vector2(0, -160));
        var ok = GameWidgets.Button(c, "OkButton", "Common/Ok", new Vector2(240, 72), UiPalette.Green, new Vector2(0, -244));
        ok.OnClick.AddListener(view.OnCloseButtonClicked);
        return view;
    }

    // one picture of the story: the box arrives, the men lift it, carry it in, the bed stands in its place
    private static GameObject Frame(Transform picture, int step)
    {
        var frame = UiKit.Rect(picture, "Frame" + step, new Vector2(400, 300));
        var floor = UiKit.Panel(frame, "Floor", new Vector2(380, 70), Color.Hex("#C89B6D"), 12f, new Vector2(0, -105));
        floor.RaycastTarget = false;
        var house = UiKit.Panel(frame, "House", new Vector2(150, 150), Color.Hex("#FFF3D6"), 10f, new Vector2(110, -10));
        house.RaycastTarget = false;
        UiKit.Panel(house.Transform, "Roof", new Vector2(170, 34), Color.Hex("#E07A5F"), 8f, new Vector2(0, 88)).RaycastTarget = false;
        // The load's x at each step: the box at -130, the carried bed at -60 and 20, and the
        // placed bed at 110, the same x as the house.
        float[] x = { -130f, -60f, 20f, 110f };
        var bedColor = Color.Hex("#4A90E2");
        if (step == 0)
        {
            var box = UiKit.Panel(frame, "Box", new Vector2(90, 70), Color.Hex("#C8A165"), 8f, new Vector2(x[0], -60));
            box.RaycastTarget = false;
            UiKit.Panel(box.Transform, "Tape", new Vector2(90, 12), Color.Hex("#8B5E3C"), 2f).RaycastTarget = false;
        }
        else
        {
            // The bed is carried at y -40 and set down at -62 in step 3. The men stand 70 to
            // either side of it, so in step 1 they are at x -130 and 10.
            var bed = UiKit.Panel(frame, "Bed", new Vector2(100, 36), bedColor, 8f, new Vector2(x[step], step == 3 ? -62 : -40));
            bed.RaycastTarget = false;
            UiKit.Panel(bed.Transform, "Pillow", new Vector2(26, 22), Color.White, 6f, new Vector2(-32, 6)).RaycastTarget = false;
            if (step < 3)
            {
                Man(frame, new Vector2(x[step] - 70, -50), Color.Hex("#E85D4A"));
                Man(frame, new Vector2(x[step] + 70, -50), Color.Hex("#4A90E2"));
            }
            else
            {
                var tick = UiKit.PlainLabel(frame, "Tick", "✓", 64f, UiPalette.Green, new Vector2(80, 80), new Vector2(x[step], 40)).Outlined(UiPalette.Outline, 3f);
                tick.RaycastTarget = false;
            }
        }
        return frame.GameObject;
    }

    /// <summary>
    /// The point given is the body's centre. The body reaches 28 above it and the head, centred 42
    /// up with a half height of 13, starts at 29, so the two just clear each other.
    /// </summary>
    private static void Man(Transform parent, Vector2 at, Color shirt)
    {
        UiKit.Panel(parent, "Body", new Vector2(30, 56), shirt, 12f, at).RaycastTarget = false;
        UiKit.Panel(parent, "Head", new Vector2(26, 26), Color.Hex("#E8B48A"), 13f, at + new Vector2(0, 42)).RaycastTarget = false;
        UiKit.Panel(parent, "Cap", new Vector2(28, 10), Color.Hex("#F2C94C"), 4f, at + new Vector2(0, 54)).RaycastTarget = false;
    }
}
