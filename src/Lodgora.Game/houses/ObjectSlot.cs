/*
 * Fills the slot along two paths. Init, SetObjectTier, OnObjectStolen and LoadSaveData lead to
 * OnTierChanged, which destroys the present object and spawns one for the tier. A pushed piece
 * instead comes in through RemoveCurrentObject, when the push starts, and GetMovedObject, when it
 * arrives, and is adopted without spawning. Start states, saved states and the placed event of the
 * first path wait for the next fixed update, so callers must not expect them on return.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// A house's fixed place for one kind of furniture: it holds at most one object at a tier, makes it from the
/// catalogue when its tier changes, takes in pushed furniture and saves itself as a <see cref="SlotSaveData"/>.
/// </summary>
public class ObjectSlot : Component
{
    public event Action<ObjectSlot, HouseObjectBase?>? HouseObjectPlacedOnSlot;
    public event Action<ObjectSlot>? HouseObjectRemovedFromSlot;

    private string _slotID = "";
    public HouseObjectType HouseObjectType;
    private HouseObjectType _oldHouseObjectType;
    [SerializeField] private ObjectTier _objectTier = ObjectTier.Empty;
    /// <summary>
    /// Used whenever the tier is Empty, not only at the first start.
    /// </summary>
    [SerializeField] private ObjectTier _startTier = ObjectTier.Empty;
    /// <summary>
    /// Applied to each newly spawned object until the cleaning step is completed; without such a
    /// step it has no effect.
    /// </summary>
    [SerializeField] private ObjectState _startState = ObjectState.Clean;
    private HouseObjectBase? _activeObject;
    [SerializeField] private TutorialStep? _onNewObjectBought = default;
    [SerializeField] private TutorialStep? _onObjectCleanedAction = default;
    /// <summary>Ids of the two steps in the level, when they are not linked directly.</summary>
    [SerializeField] private string _onNewObjectBoughtId = "";
    [SerializeField] private string _onObjectCleanedActionId = "";
    private HouseController? _house;
    /// <summary>
    /// The points subscribed to right now. Unsubscribing goes through this list, so it still works
    /// after the active object has changed or gone.
    /// </summary>
    private readonly List<InteractionPoint> _handled = new();

    public string SlotID => _slotID;
    public ObjectTier ObjectTier { get => _objectTier; set => _objectTier = value; }
    public ObjectTier StartTier => _startTier;
    /// <summary>The object in the slot; a destroyed object counts as none.</summary>
    public HouseObjectBase? ActiveObject
    {
        get => _activeObject is not null && Alive(_activeObject) ? _activeObject : null;
        private set => _activeObject = value;
    }
    public bool SlotCurrentlyActive => ActiveObject is not null;
    public HouseController? House => _house;

    public void Init(HouseController house)
    {
        _house = house;
        _oldHouseObjectType = HouseObjectType;
        _onNewObjectBought = TutorialStepLink.Resolve(_onNewObjectBought, _onNewObjectBoughtId);
        _onObjectCleanedAction = TutorialStepLink.Resolve(_onObjectCleanedAction, _onObjectCleanedActionId);
        // The house must be stored first, because spawning passes it on; the first object does not
        // exist yet when Init returns.
        AfterFixedStep(OnTierChanged);
    }

    /// <summary>
    /// Stores the id rather than returning one; null becomes an empty string.
    /// </summary>
    public void GetSlotID(string id) => _slotID = id ?? "";

    public void SetObjectTier(ObjectTier tier, bool movedByPlayer)
    {
        _objectTier = tier;
        OnTierChanged();
    }

    public void OnObjectStolen()
    {
        // Emptying need not leave the slot bare: OnTierChanged falls back to the start tier, and a
        // bed slot gets its Empty-tier object.
        _objectTier = ObjectTier.Empty;
        OnTierChanged();
    }

    public void OnTierChanged()
    {
        // Raised even if the slot held nothing, and before the old object is destroyed, so
        // listeners can still read it.
        HouseObjectRemovedFromSlot?.Invoke(this);
        ToggleInteractionEndSub(false);
        if (ActiveObject is { } old) Destroy(old.GameObject);
        ActiveObject = null;

        // An Empty tier has three outcomes: a start tier of Tier1 makes the slot Tier1, a bed
        // without a start tier is spawned at tier Empty, and other kinds stop here with no object
        // and no placed event.
        if (_objectTier == ObjectTier.Empty)
        {
            if (_startTier != ObjectTier.Empty) _objectTier = _startTier;
            else if (HouseObjectType != HouseObjectType.Bed) return;
        }

        var catalogue = HouseObjectResourceManager.Instance;
        var made = catalogue?.SpawnHouseObject(HouseObjectType, _objectTier, Transform, _house);
        ActiveObject = made;
        AfterFixedStep(() =>
        {
            // Looks at the object in the slot at that moment, which may differ from the one
            // spawned above.
            if (ActiveObject is { } o && _startState != ObjectState.Clean && _onObjectCleanedAction is not null && !_onObjectCleanedAction.IsTutorialCompleted)
                o.SetStartState(_startState);
        });
        ToggleInteractionEndSub(true);
        // Listeners may receive null, if nothing was spawned or the object is gone by then.
        AfterFixedStep(() => HouseObjectPlacedOnSlot?.Invoke(this, ActiveObject));
    }

    public void LoadSaveData(SlotSaveData record)
    {
        _objectTier = record.Tier;
        OnTierChanged();
        AfterFixedStep(() =>
        {
            if (ActiveObject is not { } o) return;
            var tutorial = TutorialManager.HasInstance ? TutorialManager.Instance : null;
            // Once the toilet cleaning step is done, an active toilet comes back Dirty whatever
            // state was saved.
            if (HouseObjectType == HouseObjectType.Toilet && tutorial is not null && tutorial.IsCleanToiletStepCompleted() && GameObject.ActiveInHierarchy)
                o.SetStartState(ObjectState.Dirty);
            else
                o.SetStartState(record.CurrentState);
        });
    }

    public SlotSaveData GetSaveData() => new(_slotID, _objectTier, HouseObjectType, SavedState());

    /// <summary>True when <paramref name="record"/> holds what <see cref="GetSaveData"/> would write now.</summary>
    public bool IsSavedAs(SlotSaveData? record)
        => record is not null && record.SlotId == (_slotID ?? "") && record.Tier == _objectTier
           && record.HouseObjectType == HouseObjectType && record.CurrentState == SavedState();

    /// <summary>
    /// Takes the highest state among the interaction points. An empty slot or an object without
    /// points gives Clean.
    /// </summary>
    private ObjectState SavedState()
    {
        var state = ObjectState.Clean;
        if (ActiveObject is { } o)
        {
            // by index: the house's save compares its slots with the stored record and must allocate nothing
            var points = o.InteractionPoints;
            for (int i = 0; i < points.Count; i++)
            {
                if (points[i].ObjectState > state) state = points[i].ObjectState;
                // Folded inside the loop, so Occupied is never returned and later points are
                // compared with Dirty.
                if (state == ObjectState.Occupied) state = ObjectState.Dirty;
            }
        }
        return state;
    }

    public void RemoveCurrentObject()
    {
        // Listeners are told while the object is still there. The tier is left unchanged here;
        // GetMovedObject sets it when the new piece arrives.
        HouseObjectRemovedFromSlot?.Invoke(this);
        if (ActiveObject is { } o)
        {
            ToggleInteractionEndSub(false);
            o.OnRemove();
            Destroy(o.GameObject);
        }
        ActiveObject = null;
    }

    public void GetMovedObject(HouseObjectBase moved)
    {
        Platform.Haptics.Medium();
        moved.Transform.SetParent(Transform, true);
        ActiveObject = moved;
        // A piece without data counts as Tier1, so the slot does not read as Empty while holding
        // something.
        _objectTier = moved.HouseObjectData?.ObjectTier ?? ObjectTier.Tier1;
        // Raised at once, while the piece is still sliding toward the slot's origin.
        HouseObjectPlacedOnSlot?.Invoke(this, moved);
        Tween.RotateLocalQuaternion(moved.Transform, Quaternion.Identity, 0.5f).SetRecyclable();
        if (_onNewObjectBought is not null && _objectTier > ObjectTier.Empty) _onNewObjectBought.OnTutorialCompleted();
        Tween.MoveLocal(moved.Transform, Vector3.Zero, 0.5f).OnComplete(() =>
        {
            // The piece may be destroyed during the half-second slide, hence the check; collision
            // returns only now so it can't bump into things on its way.
            if (Alive(moved)) moved.ToggleCollisionColliders(true);
        }).SetRecyclable();
    }

    public void ToggleInteractionEndSub(bool on)
    {
        if (!on)
        {
            foreach (var p in _handled) p.InteractionComplete -= OnSlotInteractionComplete;
            _handled.Clear();
            return;
        }
        if (ActiveObject is not { } o) return;
        foreach (var p in o.InteractionPoints)
        {
            // Makes repeated calls harmless: a second subscription would run the handler twice per
            // interaction.
            if (_handled.Contains(p)) continue;
            p.InteractionComplete += OnSlotInteractionComplete;
            _handled.Add(p);
        }
    }

    protected override void OnDisable() => ToggleInteractionEndSub(false);

    private void OnSlotInteractionComplete(InteractionType type, float delay, bool isForced)
    {
        if (type != InteractionType.Player || _onObjectCleanedAction is null) return;
        // Counts only if at least one point of the object still reads Dirty when the event
        // arrives.
        if (ActiveObject is { } o && o.InteractionPoints.Any(p => p.ObjectState == ObjectState.Dirty)) _onObjectCleanedAction.OnTutorialCompleted();
    }

    /// <summary>
    /// The slot can be destroyed before the fixed update comes, and the action is then dropped.
    /// </summary>
    private void AfterFixedStep(Action action) => CoroutineController.DoAfterFixedUpdate(() => { if (Alive(this)) action(); });
}
