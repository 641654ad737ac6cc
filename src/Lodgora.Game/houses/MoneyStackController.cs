using System.Collections;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Draws a money stack as pooled bills on a 3D grid (rows of a layer, then the next layer up), one bill added or
/// taken per frame as the amount changes, and pays the whole stack out when the player walks into it.
/// </summary>
public class MoneyStackController : Component
{
    [SerializeField] private int _stackSizeX = 2;
    [SerializeField] private int _stackSizeY = 8;
    [SerializeField] private int _stackSizeZ = 2;
    [SerializeField] private float _xOffset = 0.55f;
    [SerializeField] private float _yOffset = 0.08f;
    [SerializeField] private float _zOffset = 0.3f;
    [SerializeField] private float _scale = 0.1f;
    [SerializeField] private bool _scramble = default;
    [SerializeField] private MoneyStack? _moneyStack = default;
    [SerializeField] private Collider? _collider = default;
    [SerializeField] private ParticleEffect? _moneyCollectParticle = default;
    [SerializeField] private TutorialStep? _collectMoneyTutorial = default;

    private int _stackCount;
    private GridObject[,,]? matrix;
    private readonly List<GridObject> _gridObjects = new();
    public readonly List<Matrix4x4> TRSList = new();
    private readonly List<GameObject> _moneyList = new();
    private readonly Dictionary<GridObject, GameObject> _billsBySlot = new();
    private Routine? _animation;

    public int GridSize => _stackSizeX * _stackSizeY * _stackSizeZ;
    public bool HasGrid => matrix is not null;
    public int SpawnedBillCount => _moneyList.Count;

    /// <summary>Bills shown (or being animated toward); setting it clamps and animates the change.</summary>
    public int StackCount
    {
        get => _stackCount;
        set
        {
            _stackCount = Clamp(value);
            UpdateGridElement();
        }
    }

    protected override void Awake()
    {
        _collider ??= GetComponent<Collider>();
        _moneyStack ??= GetComponent<MoneyStack>();
    }

    private int Clamp(int count) => count < 0 ? 0 : count >= GridSize ? Math.Max(0, GridSize - 1) : count;

    /// <summary>After <paramref name="delay"/> seconds (real time) builds the grid and shows <paramref name="count"/> bills at once.</summary>
    public void Initialize(float delay, int count)
    {
        void Build()
        {
            if (!Alive(this)) return;
            CreateStack();
            ChangeGridElementStateInstant(count);
            // the bill steps and their routine are made now (they end at once): the first bill to land reuses them
            if (_animation is null && GameObject.ActiveInHierarchy) UpdateGridElement();
        }
        if (delay <= 0f) Build();
        else CoroutineController.DoAfterGivenTime(delay, Build);
    }

    private void CreateStack()
    {
        if (matrix is not null) return;
        int sx = Math.Max(1, _stackSizeX), sy = Math.Max(1, _stackSizeY), sz = Math.Max(1, _stackSizeZ);
        matrix = new GridObject[sx, sy, sz];
        _gridObjects.Clear();
        // room for a full stack now, so that a bill landing on a new high allocates nothing
        int size = sx * sy * sz;
        _gridObjects.EnsureCapacity(size);
        TRSList.EnsureCapacity(size);
        _moneyList.EnsureCapacity(size);
        _billsBySlot.EnsureCapacity(size);
        var rotation = Transform.LocalEulerAngles;
        for (int z = 0; z < sz; z++)
            for (int y = 0; y < sy; y++)
                for (int x = 0; x < sx; x++)
                {
                    float jx = 0, jy = 0, jz = 0;
                    if (_scramble)
                    {
                        jx = Rng.Range(-0.125f * _xOffset, 0.125f * _xOffset);
                        jy = Rng.Range(-0.125f * _yOffset, 0.125f * _yOffset);
                        jz = Rng.Range(-0.125f * _zOffset, 0.125f * _zOffset);
                    }
                    var g = new GridObject
                    {
                        Position = new Vector3(_xOffset * x - _xOffset + jx, _yOffset * y + jy, _zOffset * z - 0.5f * _zOffset + jz),
                        Enabled = false,
                        EnabledScale = _scale,
                        Rotation = rotation,
                    };
                    matrix[x, y, z] = g;
                    _gridObjects.Add(g);
                }
    }

    /// <summary>The grid index of the n-th bill (from 1): a layer's rows first (x fastest), then the next layer up.</summary>
    public (int X, int Y, int Z) GetMatrixValue(int n)
    {
        if (n <= 0) return (0, 0, 0);
        int sx = Math.Max(1, _stackSizeX), sz = Math.Max(1, _stackSizeZ);
        int m = n - 1, layer = sx * sz;
        int r = m % layer;
        return (r % sx, m / layer, r / sx);
    }

    private GridObject? Slot(int n)
    {
        if (matrix is null || n <= 0) return null;
        var (x, y, z) = GetMatrixValue(n);
        return x < matrix.GetLength(0) && y < matrix.GetLength(1) && z < matrix.GetLength(2) ? matrix[x, y, z] : null;
    }

    /// <summary>Shows exactly <paramref name="count"/> bills (clamped) at once.</summary>
    public void ChangeGridElementStateInstant(int count)
    {
        count = Clamp(count);
        _stackCount = count;
        if (matrix is null) CreateStack();
        int i = TRSList.Count;
        while (i > count) { RemoveBill(i); i--; }
        while (i < count) { i++; AddBill(i); }
    }

    private void AddBill(int n)
    {
        var slot = Slot(n);
        if (slot is null) return;
        slot.Enabled = true;
        SpawnMoney(slot);
        TRSList.Add(slot.TRS);
    }

    private void RemoveBill(int n)
    {
        var slot = Slot(n);
        if (TRSList.Count > 0) TRSList.RemoveAt(TRSList.Count - 1);
        if (slot is null) return;
        slot.Enabled = false;
        if (_billsBySlot.Remove(slot, out var bill))
        {
            _moneyList.Remove(bill);
            ObjectPoolManager.Instance?.ReturnObjectToPool(bill);
        }
    }

    private void UpdateGridElement()
    {
        // a bill lands now and then: the steps and the routine of the last change are used again
        _animation?.Stop();
        var steps = _steps ??= new GridSteps(this);
        steps.Begin(_stackCount);
        _animation = RestartRoutine(_animation, steps);
    }

    private GridSteps? _steps;

    /// <summary>Adds or takes one bill per frame until <paramref name="count"/> are shown.</summary>
    public IEnumerator ChangeGridElementState(int count)
    {
        var steps = new GridSteps(this);
        steps.Begin(count);
        return steps;
    }

    /// <summary>The steps toward a bill count: one bill added or taken, then the end of the frame, until it is shown.</summary>
    private sealed class GridSteps(MoneyStackController owner) : IEnumerator
    {
        private int _count;
        private bool _begun;

        public object? Current => WaitForEndOfFrame.Instance;

        public void Begin(int count)
        {
            _count = count;
            _begun = false;
        }

        public bool MoveNext()
        {
            if (!_begun)
            {
                _begun = true;
                if (_count == owner.GridSize) _count = owner.GridSize - 1;
                if (owner.matrix is null) owner.CreateStack();
            }
            int shown = owner.TRSList.Count;
            if (shown == _count) return false;
            if (shown > _count) owner.RemoveBill(shown);
            else owner.AddBill(shown + 1);
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>Takes a pooled bill and lays it on the slot.</summary>
    public void SpawnMoney(GridObject slot)
    {
        var pool = ObjectPoolManager.Instance;
        var bill = pool?.SpawnObject(ObjectType.Money, Transform.Position, Quaternion.Identity);
        if (bill is null) return;
        bill.Transform.SetParent(Transform, false);
        bill.Transform.LocalPosition = slot.Position;
        bill.Transform.LocalRotation = Quaternion.Identity;
        _moneyList.Add(bill);
        _billsBySlot[slot] = bill;
    }

    /// <summary>Pays the whole stack into the wallet ("House") and empties it.</summary>
    public void CollectMoney()
    {
        Platform.Haptics.Medium();
        SoundManager.Instance?.PlayCollectMoney();
        _moneyCollectParticle?.Play();
        var stack = _moneyStack;
        int amount = stack?.StackAmount ?? 0;
        _animation?.Stop();
        ChangeGridElementStateInstant(0);
        PlayerData.GainCurrency(amount, "House", AccrualType.Earned, false);
        if (stack is not null)
        {
            stack.ChangeStackAmount(-amount);
            stack.UpdateStackAmount();
            stack.Save();
        }
        _collectMoneyTutorial?.OnTutorialCompleted();
        foreach (var bill in _moneyList) ObjectPoolManager.Instance?.ReturnObjectToPool(bill);
        _moneyList.Clear();
        _billsBySlot.Clear();
    }

    /// <summary>The pay desk switches the trigger off while its bills fly.</summary>
    public void ToggleCollider(bool on)
    {
        if (_collider is not null) _collider.Enabled = on;
    }

    /// <summary>The local position of the place the next bill goes to (the last place of a full grid).</summary>
    public Vector3 GetJumpPosition()
    {
        if (matrix is null) CreateStack();
        if (_gridObjects.Count == 0) return Vector3.Zero;
        return _gridObjects[Math.Min(TRSList.Count, _gridObjects.Count - 1)].Position;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponentInParent<PlayerController>() is null) return;
        if (TRSList.Count < 1 && _stackCount < 1) return;
        CollectMoney();
    }
}
