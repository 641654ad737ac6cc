using System.Collections;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Content type to screen.</summary>
public sealed class ContentDefinitionDictionary : Dictionary<string, ContentBase>
{
    public ContentDefinitionDictionary() : base(StringComparer.Ordinal) { }
}

/// <summary>Variation name to its definitions; the one in use is always "Default".</summary>
public sealed class UiVariationsDictionary : Dictionary<string, ContentDefinitionDictionary>
{
    public UiVariationsDictionary() : base(StringComparer.Ordinal) { }
}

/// <summary>
/// Shared part of the panel, overlay and popup managers: the definitions by content type, the active
/// screen with its params, the manager events and the close-then-do slot.
/// </summary>
public abstract class ContentManagerBase : Component
{
    public const string DefaultVariation = "Default";

    public UiVariationsDictionary Variations = new() { [DefaultVariation] = new ContentDefinitionDictionary() };

    private readonly Dictionary<Type, string> _typeMap = new();
    private Action? _pendingAfterClose;
    private bool _waitingForClose;
    private Routine? _afterCloseRoutine;
    private ContentBase? _hookedView;

    protected VorLog Logger { get; set; } = new("ContentManagerBase", DebugLevels.Info);

    public ContentBase? ActiveView { get; private set; }
    public ContentParams? ActiveParams { get; private set; }

    public event Action<string>? Opening;
    public event Action<string>? Opened;
    public event Action<string>? Closing;
    public event Action<string>? Closed;
    public event Action<string>? ActiveViewChanged;

    private static readonly ContentDefinitionDictionary s_empty = new();

    public ContentDefinitionDictionary Definitions
    {
        get
        {
            if (Variations.TryGetValue(DefaultVariation, out var d)) return d;
            // Without the "Default" variation the table is treated as empty: every opening finds no definition.
            Logger.Warning("Variation " + DefaultVariation + " definitions does not exist. Fallback to Default.");
            return s_empty;
        }
    }

    protected override void Start() => OnSceneStart();

    /// <summary>Runs once when the scene starts: records each screen's class against its content type.</summary>
    protected virtual void OnSceneStart() => RebuildTypeMap();

    private void RebuildTypeMap()
    {
        _typeMap.Clear();
        foreach (var (type, view) in Definitions)
            if (view is not null) _typeMap[view.GetType()] = type;
    }

    public ContentBase? GetDefinition(Type screenClass)
    {
        if (!_typeMap.TryGetValue(screenClass, out var type)) RebuildTypeMap();
        return _typeMap.TryGetValue(screenClass, out type) && Definitions.TryGetValue(type, out var view) ? view : null;
    }

    public T? GetDefinition<T>() where T : ContentBase => GetDefinition(typeof(T)) as T;

    /// <summary>Adds the screen under the content type (creating the variation when missing); a content type already defined keeps its screen.</summary>
    public void AddDefinition(string contentType, ContentBase screen, string variation = DefaultVariation)
    {
        if (!Variations.TryGetValue(variation, out var defs))
        {
            Logger.Warning("Variation " + variation + " does not exist. Adding new.");
            Variations[variation] = defs = new ContentDefinitionDictionary();
        }
        if (defs.ContainsKey(contentType))
        {
            Logger.Warning(contentType + " alreadys EXISTS in definitions!");
            return;
        }
        defs[contentType] = screen;
        if (variation == DefaultVariation) _typeMap[screen.GetType()] = contentType;
    }

    protected ContentBase? FindDefinition(string? contentType)
        => contentType is not null && Definitions.TryGetValue(contentType, out var v) && Alive(v) ? v : null;

    /// <summary>The first half of every opening: makes the screen of the params' content type the active one.</summary>
    public virtual ContentBase? Initialize(ContentParams? parameters)
    {
        if (parameters is null)
        {
            Logger.Warning("Content Params could NOT be found!");
            return null;
        }
        var view = FindDefinition(parameters.ContentType);
        if (view is null)
        {
            Logger.Warning("Content Definition could NOT be found!");
            return null;
        }
        Opening?.Invoke(parameters.ContentType);
        Unhook();
        ActiveParams = parameters;
        ActiveView = view;
        ActiveViewChanged?.Invoke(parameters.ContentType);
        _hookedView = view;
        view.Opened += ContentOpened;
        view.Closed += ContentClosed;
        return view;
    }

    private void Unhook()
    {
        if (_hookedView is null) return;
        _hookedView.Opened -= ContentOpened;
        _hookedView.Closed -= ContentClosed;
        _hookedView = null;
    }

    /// <summary>Lets go of the active screen without its close being reported (it is hidden by the caller).</summary>
    protected void DetachActive()
    {
        Unhook();
        ActiveView = null;
        ActiveParams = null;
    }

    public virtual void Close()
    {
        if (ActiveView is not null) Closing?.Invoke(ActiveParams?.ContentType ?? ActiveView.ContentType);
    }

    public void UpdateContent(string contentType) => UpdateContent(new ContentParams(contentType));

    public virtual void UpdateContent(ContentParams parameters)
    {
        if (ActiveView is null || ActiveParams is null || ActiveParams.ContentType != parameters.ContentType) return;
        Initialize(parameters);
        ActiveView.UpdateContent(parameters);
    }

    public bool CompareActiveContentType(string contentType)
        => ActiveView is not null && ActiveParams is not null && ActiveParams.ContentType == contentType;

    /// <summary>Runs the action one physics step (real time) after the active screen closed; at once when nothing is active.</summary>
    public void CloseAndDo(Action? action)
    {
        if (ActiveView is null)
        {
            // A change already waiting for its step: the newest action replaces it.
            if (_waitingForClose || _afterCloseRoutine is { IsDone: false })
            {
                if (action is not null) _pendingAfterClose = action;
                return;
            }
            action?.Invoke();
            return;
        }
        if (action is not null) _pendingAfterClose = action;
        if (!_waitingForClose)
        {
            _waitingForClose = true;
            Closed += OnPreviousContentClosed;
        }
        Close();
    }

    private void OnPreviousContentClosed(string _)
    {
        Closed -= OnPreviousContentClosed;
        _waitingForClose = false;
        _afterCloseRoutine = StartRoutine(RunAfterFixedStep(() =>
        {
            var a = _pendingAfterClose;
            _pendingAfterClose = null;
            a?.Invoke();
        }));
    }

    /// <summary>Waits one physics-step interval of real time, then runs the action.</summary>
    protected static IEnumerator RunAfterFixedStep(Action action)
    {
        yield return new WaitForSecondsRealtime(Time.FixedDeltaTime);
        action();
    }

    public virtual void ContentOpened()
    {
        if (ActiveView is null)
        {
            Logger.Warning("ActiveView is NULL!");
            return;
        }
        ActiveView.Opened -= ContentOpened;
        var type = ActiveParams?.ContentType ?? ActiveView.ContentType;
        Opened?.Invoke(type);
        Logger.Info("Content Opened: " + type);
    }

    public virtual void ContentClosed(bool success)
    {
        if (ActiveView is null)
        {
            Logger.Warning("ActiveView is NULL!");
            return;
        }
        var type = ActiveParams?.ContentType ?? ActiveView.ContentType;
        Unhook();
        ActiveView = null;
        ActiveParams = null;
        Closed?.Invoke(type);
    }
}
