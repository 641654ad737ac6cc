/*
 * Builds the developer tools as game objects in the current world. Install creates one object
 * holding this component and the log check, hands a new options page to the debug console, and
 * then makes two more canvases, for the tween marks and the fake cursor. Afterwards the component
 * only listens for F1 and toggles the console. Each Install call builds another full set, so it
 * should run once per world.
 */
using System.Numerics;
using Lodgora.Engine;
using Lodgora.PhoneServices;

namespace Lodgora.Game;

/// <summary>
/// The development build's tools: the debug console with the options page (F1 opens and closes it), the tween
/// alert marks, the fake cursor (off until wanted) and the log check. A release run never installs them.
/// </summary>
public class DeveloperTools : Component
{
    private DebugConsole? _console;

    public DebugConsole? Console => _console;
    public DeveloperOptions? Options { get; private set; }
    public FakeCursor? Cursor { get; private set; }

    /// <summary>Installs the tools into the current world.</summary>
    public static DeveloperTools Install()
    {
        var go = new GameObject("DeveloperTools");
        var tools = go.AddComponent<DeveloperTools>();
        tools.Options = new DeveloperOptions();
        tools._console = DebugConsole.Create(tools.Options);
        go.AddComponent<LogCaptureCheck>();
        TweenLogHandler.Init();

        // The marks sit one sorting step below the console, so an open console covers them, while
        // the cursor canvas further down sits one step above it.
        var canvas = UiKit.ScreenCanvas("DeveloperMarks Canvas", DebugConsole.SortingOrder - 1);
        var warning = UiKit.Panel(canvas.Transform, "TweenWarning", new Vector2(36, 36), Color.Hex("#F2C230"), 18f, new Vector2(-30, -30), new Vector2(1f, 1f));
        // Offset 40 from the warning mark, which leaves a gap of 4 between two marks 36 wide, so
        // both can show at once.
        var error = UiKit.Panel(canvas.Transform, "TweenError", new Vector2(36, 36), Color.Hex("#E5533D"), 18f, new Vector2(-70, -30), new Vector2(1f, 1f));
        // The marks are display only; as raycast targets they would take presses meant for the
        // game's buttons beneath them.
        warning.RaycastTarget = error.RaycastTarget = false;
        warning.GameObject.SetActive(false);
        error.GameObject.SetActive(false);
        canvas.GameObject.AddComponent<TweenLogHandlerViewElement>().SetParts(canvas, warning.GameObject, error.GameObject);
        // The canvas starts disabled and both marks inactive, so nothing is drawn at first; the
        // view element receives all three to control.
        canvas.Enabled = false;

        var cursorCanvas = UiKit.ScreenCanvas("FakeCursor Canvas", DebugConsole.SortingOrder + 1);
        var holder = UiKit.Rect(cursorCanvas.Transform, "FakeCursor", new Vector2(40, 40));
        // Turned off before the cursor component is added, so the cursor stays hidden until
        // something activates the holder.
        holder.GameObject.SetActive(false);
        var arrow = UiKit.PlainLabel(holder, "Arrow", "➤", 36f, Color.White, new Vector2(40, 40)).Outlined(UiPalette.Ink, 3f);
        var hand = UiKit.PlainLabel(holder, "Dot", "●", 30f, Color.Hex("#FFFFFFCC"), new Vector2(40, 40)).Outlined(UiPalette.Ink, 2f);
        arrow.RaycastTarget = hand.RaycastTarget = false;
        var cursor = holder.GameObject.AddComponent<FakeCursor>();
        // The array order gives each picture its index: 0 is the arrow and 1 the dot.
        cursor.SetCursors([arrow.GameObject, hand.GameObject]);
        tools.Cursor = cursor;
        return tools;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F1)) _console?.Toggle();
    }
}
