/*
 * Keeps a furniture piece's models and maintenance bubble in step with its interaction points.
 * While enabled it listens to each point's InteractionComplete, works out the resulting state
 * through InteractionResult and passes it to ChangeStateModel, which switches the models at once
 * and queues the bubble update for after the fixed update. The models follow the state passed in,
 * whereas the bubble reads the first point's own state when its update runs.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The models shown while an object is in one state.</summary>
[Serializable]
public class ObjectStateVisual
{
    public ObjectState ObjectState;
    public GameObject[] StateModels = Array.Empty<GameObject>();
}

/// <summary>Switches a furniture object's clean, dirty and broken looks and its maintenance bubble.</summary>
public class HouseObjectVisualController : Component
{
    [SerializeField] private ObjectStateVisual[] _objectStateVisuals = Array.Empty<ObjectStateVisual>();
    private HouseObjectBase? _houseObjectBase;
    [SerializeField] private GameObject? _houseObjectNeedsMaintenanceImage = default;
    [SerializeField] private ModelRenderer? _houseObjectNeedsMaintenanceIcon = default;
    /// <summary>
    /// The points actually hooked in OnEnable, so that OnDisable unhooks exactly those even if the
    /// object's list has changed since.
    /// </summary>
    private readonly List<InteractionPoint> _subscribed = new();

    /// <summary>The state whose models are shown.</summary>
    public ObjectState ShownState { get; private set; }

    /// <summary>Whether the maintenance bubble is shown.</summary>
    public bool BubbleShown => _houseObjectNeedsMaintenanceImage is not null && _houseObjectNeedsMaintenanceImage.ActiveSelf;

    protected override void OnEnable()
    {
        _houseObjectBase = GetComponent<HouseObjectBase>();
        if (_houseObjectBase is null) return;
        foreach (var p in _houseObjectBase.InteractionPoints)
        {
            p.InteractionComplete += OnObjectStateChanged;
            _subscribed.Add(p);
            // Each point overrides the one before, so the last point that is not Occupied decides
            // the look at enabling.
            ChangeStateModel(p.ObjectState);
        }
    }

    protected override void OnDisable()
    {
        foreach (var p in _subscribed) p.InteractionComplete -= OnObjectStateChanged;
        _subscribed.Clear();
    }

    /// <summary>
    /// The first point stands for the whole piece in the bubble and in state changes; none before
    /// the first enable or when the object has no points.
    /// </summary>
    private InteractionPoint? First => _houseObjectBase is { InteractionPoints.Count: > 0 } o ? o.InteractionPoints[0] : null;

    public void SetObjectState(InteractionType type)
    {
        var first = First;
        // Clean is passed as the original state here, while OnObjectStateChanged passes the
        // point's own.
        ChangeStateModel(InteractionResult.GetInteractionResult(type, first?.CanGetDirty ?? false, ObjectState.Clean));
    }

    public void ChangeStateModel(ObjectState state)
    {
        // Occupied has no look of its own: the models and ShownState stay as they were before the
        // use.
        if (state == ObjectState.Occupied) return;
        ShownState = state;
        // Every model is shown when the last state that lists it is the new one; in the order they are listed, and
        // without a set or list: a guest's use ends here.
        for (int i = 0; i < _objectStateVisuals.Length; i++)
            foreach (var m in _objectStateVisuals[i].StateModels)
                if (m is not null) m.SetActive(LastListingState(m, i) == state);
        // The bubble waits because it reads the point's state itself, and this call may come from
        // inside that point's completion event.
        CoroutineController.DoAfterFixedUpdate(_canvasAfterStep ??= UpdateCanvasAfterStep);
    }

    private Action? _canvasAfterStep;

    private void UpdateCanvasAfterStep()
    {
        // The piece may have been destroyed between the request and this callback.
        if (Alive(this)) UpdateObjectStateCanvas(true);
    }

    /// <summary>The state of the last visual, from <paramref name="from"/> on, whose models hold <paramref name="model"/>.</summary>
    private ObjectState LastListingState(GameObject model, int from)
    {
        // A model shared by several states gets one answer on every pass. With Clean listing A and
        // B, and Dirty listing B and C, B belongs to Dirty even when reached through Clean, so
        // Clean shows A alone and Dirty shows B and C.
        for (int i = _objectStateVisuals.Length - 1; i > from; i--)
            if (Array.IndexOf(_objectStateVisuals[i].StateModels, model) >= 0) return _objectStateVisuals[i].ObjectState;
        return _objectStateVisuals[from].ObjectState;
    }

    public void UpdateObjectStateCanvas(bool unused)
    {
        if (_houseObjectNeedsMaintenanceImage is null) return;
        var first = First;
        if (first is null) return;
        if (first.ObjectState == ObjectState.Clean)
        {
            _houseObjectNeedsMaintenanceImage.SetActive(false);
            return;
        }
        var catalogue = HouseObjectResourceManager.HasInstance ? HouseObjectResourceManager.Instance : null;
        // Without a catalogue or an entry for the state, the bubble is left as it is rather than
        // hidden.
        if (catalogue is null || !catalogue.TryGetObjectStateIcon(first.ObjectState, out _, out var entry)) return;
        var house = _houseObjectBase?.House;
        // The bubble waits until the house has no customers; a piece without a house shows none.
        _houseObjectNeedsMaintenanceImage.SetActive(house is not null && !house.IsThereAnyCustomers());
        if (_houseObjectNeedsMaintenanceIcon is not null && entry is not null)
            foreach (var part in _houseObjectNeedsMaintenanceIcon.Parts)
            {
                part.Color = entry.Color;
                if (part.Label is not null) part.Label = entry.Mark;
            }
    }

    private void OnObjectStateChanged(InteractionType type, float delay, bool isForced)
    {
        if (isForced) return;
        var first = First;
        if (first is null) return;
        // A point that is already dirty counts as dirtyable even when CanGetDirty is false.
        bool dirtyable = first.CanGetDirty || first.ObjectState == ObjectState.Dirty;
        ChangeStateModel(InteractionResult.GetInteractionResult(type, dirtyable, first.OriginalState));
    }
}
