/*
 * Builds a small navigation world without the game itself: panel, popup and overlay managers under
 * one root, a dim background run by BlackenManager, and screens that tests add under a string
 * type. Tests register or open screens through the managers, step Host to let frames and time
 * pass, then read the managers, Events or the helpers here. Events is filled by the handlers wired
 * in the constructor, so it holds popup and panel changes but no overlay ones.
 */
using System.Collections;
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Tests.Navigation;

public class ProbePopup : PopupView { }

public class ProbePanel : PanelView { }

public class ProbeOverlay : OverlayView { }

/// <summary>An async popup whose content takes a given number of seconds of real time.</summary>
public class SlowPopup : AsyncPopupView
{
    /// <summary>
    /// Read when the load coroutine starts, so set it before the popup opens; a later change does
    /// not affect a load under way.
    /// </summary>
    public float LoadSeconds = 1f;

    protected override IEnumerator InitializeContent()
    {
        yield return new WaitForSecondsRealtime(LoadSeconds);
    }
}

/// <summary>A bare navigation scene: the three managers, a dim background and probe screens made on demand.</summary>
public sealed class NavTestScene : IDisposable
{
    /// <summary>
    /// Initialisers run before the constructor body, so the host exists before the first GameObject
    /// of the scene is made.
    /// </summary>
    public HeadlessHost Host { get; } = new();
    public PopupManager Popups { get; }
    public PanelManager Panels { get; }
    public OverlayManager Overlays { get; }
    public BlackenManager Blacken { get; }
    public GameObject Background { get; }
    public List<string> Events { get; } = new();
    private readonly GameObject _root;

    public NavTestScene()
    {
        _root = new GameObject("Navigation");
        _root.AddComponent<Nav>();
        var panelRoot = Child("Panels");
        var popupRoot = Child("Popups");
        var overlayRoot = Child("Overlays");
        Panels = panelRoot.AddComponent<PanelManager>();
        Popups = popupRoot.AddComponent<PopupManager>();
        Overlays = overlayRoot.AddComponent<OverlayManager>();
        Background = new GameObject("Blacken");
        Background.Transform.SetParent(popupRoot.Transform, false);
        Background.SetActive(false);
        var blackenObject = new GameObject("BlackenManager");
        // The object stays inactive while the component is added and its references are filled in,
        // so that its start-up code runs at SetActive(true) with all three in place.
        blackenObject.SetActive(false);
        blackenObject.Transform.SetParent(_root.Transform, false);
        Blacken = blackenObject.AddComponent<BlackenManager>();
        Blacken._popupRoot = popupRoot.Transform;
        Blacken._overlayRoot = overlayRoot.Transform;
        Blacken._backgroundObject = Background;
        blackenObject.SetActive(true);
        Popups.Opened += t => Events.Add("opened " + t);
        Popups.Closed += t => Events.Add("closed " + t);
        Panels.Opening += t => Events.Add("panel opening " + t);
        Panels.Closed += t => Events.Add("panel closed " + t);
        _root.AddComponent<FrameRunner>().Scene = this;
        Host.Step();
    }

    private GameObject Child(string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(_root.Transform, false);
        return go;
    }

    /// <summary>
    /// The object is made inactive before the component goes on, so a screen starts hidden until
    /// its manager opens it. The one string is both the object's name and the key for opening it.
    /// </summary>
    public T AddScreen<T>(ContentManagerBase manager, string contentType) where T : ContentBase, new()
    {
        var go = new GameObject(contentType);
        go.Transform.SetParent(manager.Transform, false);
        go.SetActive(false);
        var view = go.AddComponent<T>();
        manager.AddDefinition(contentType, view);
        return view;
    }

    public ProbePopup AddPopup(string type) => AddScreen<ProbePopup>(Popups, type);
    public ProbePanel AddPanel(string type) => AddScreen<ProbePanel>(Panels, type);
    public ProbeOverlay AddOverlay(string type) => AddScreen<ProbeOverlay>(Overlays, type);

    /// <summary>Runs the action inside the next frame (in Update), as game code would, and steps that frame.</summary>
    public void DuringFrame(Action action)
    {
        _frameActions.Enqueue(action);
        Host.Step();
    }

    private readonly Queue<Action> _frameActions = new();

    private sealed class FrameRunner : Component
    {
        public NavTestScene? Scene;
        /// <summary>
        /// Empties the whole queue, so an action that queues another has it run in the same frame.
        /// Scene is null between AddComponent and the assignment in the constructor, hence the
        /// check.
        /// </summary>
        protected internal override void Update()
        {
            while (Scene is not null && Scene._frameActions.Count > 0) Scene._frameActions.Dequeue()();
        }
    }

    /// <summary>
    /// Comes from the active params, so it is set while the popup is still animating in;
    /// RunUntilPopupOpened waits for the finished opening.
    /// </summary>
    public string? ActivePopup => Popups.ActiveParams?.ContentType;

    /// <summary>Steps until the popup manager shows a fully opened popup; returns its content type (null when none came).</summary>
    public string? RunUntilPopupOpened(double maxSeconds = 3)
    {
        bool ok = Host.RunUntil(() => Popups.ActivePopupView is { IsAnimating: false, IsShown: true }, maxSeconds);
        return ok ? ActivePopup : null;
    }

    /// <summary>Opens every waiting popup in turn, closing each once it is open; returns the order they came in.</summary>
    public List<string> DrainPopups(int max = 10)
    {
        // Stops after max popups or when none opens within the default 3 s, so a full drain also
        // lets that much host time pass at its end.
        var order = new List<string>();
        for (int i = 0; i < max; i++)
        {
            var type = RunUntilPopupOpened();
            if (type is null) break;
            order.Add(type);
            Popups.Close();
            Host.RunUntil(() => Popups.ActiveView is null, 2);
        }
        return order;
    }

    public void Dispose()
    {
        // The switch is static, so a test that turned it on would otherwise leave it on for the
        // tests after it.
        VorLog.IsDebugModeOn = false;
        Host.Dispose();
    }
}
