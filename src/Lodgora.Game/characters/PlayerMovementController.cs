using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The player's joystick walking: a fixed speed, turning to face the way it goes; other screens freeze it.</summary>
public class PlayerMovementController : Component
{
    /// <summary>The sum of squared steps that makes one walked distance step.</summary>
    public const float WalkStep = 0.2f;

    private sealed class WalkState { public Action? Walked; }
    private static WalkState Walks => World.Current.Services.Get<WalkState>();

    /// <summary>Raised each time the summed squared steps of the player's walking pass <see cref="WalkStep"/>.</summary>
    public static event Action? WalkedFixedDistance { add => Walks.Walked += value; remove => Walks.Walked -= value; }

    private float _moveDistance;

    [SerializeField] private float _speed = 5f;

    private CharacterController? _characterController;
    private Joystick? _joystick;

    public bool IsStopped { get; private set; }

    /// <summary>The on-screen joystick on the input controller's object (made there when missing).</summary>
    public Joystick? Joystick
    {
        get
        {
            if (_joystick is not null && Alive(_joystick)) return _joystick;
            var catcher = InputController.HasInstance ? InputController.Instance?.Catcher : null;
            if (catcher is null) return null;
            _joystick = catcher.GetComponent<Joystick>() ?? catcher.GameObject.AddComponent<Joystick>();
            return _joystick;
        }
    }

    public float Speed => _speed;

    protected override void Awake() => _characterController = GetComponent<CharacterController>();

    protected override void Start()
    {
        // the joystick sits on the touch catcher from the start, so that the first drag already steers
        _ = Joystick;
        SetUpgradedPlayerSpeed();
    }

    protected override void OnEnable() => PlayerUpgradeElement.OnPlayerUpgraded += SetUpgradedPlayerSpeed;

    protected override void OnDisable() => PlayerUpgradeElement.OnPlayerUpgraded -= SetUpgradedPlayerSpeed;

    /// <summary>The walking speed becomes the speed upgrade's value at its current level.</summary>
    public void SetUpgradedPlayerSpeed()
    {
        var stat = UpgradeManager.HasInstance ? UpgradeManager.Instance?.GetUpgrade(UpgradeKeys.PlayerMovementSpeedUpgrade) : null;
        if (stat is not null && stat.Stat > 0f) _speed = stat.Stat;
    }

    public void SetSpeed(float speed) => _speed = speed;

    /// <summary>Freezes (false) or frees (true) the walking; the joystick's input follows.</summary>
    public void TogglePlayerMovement(bool toggle)
    {
        IsStopped = !toggle;
        if (Joystick is { } stick) stick.InputEnabled = toggle;
    }

    /// <summary>One walking step along the joystick's direction.</summary>
    public void Movement()
    {
        if (IsStopped) return;
        var d = Direction;
        var flat = new Vector3(d.X, 0f, d.Y);
        if (flat.LengthSquared() > 1e-8f)
            Transform.EulerAngles = new Vector3(0f, MathF.Atan2(flat.X, flat.Z) * 180f / MathF.PI, 0f);
        float k = _speed * World.Time.DeltaTime;
        var motion = new Vector3(d.X * k, -9.81f * World.Time.DeltaTime * k, d.Y * k);
        if (_characterController is not null && Alive(_characterController)) _characterController.Move(motion);
        else Transform.Position += new Vector3(motion.X, 0f, motion.Z);
        // the walk counter sums the squared steps asked for (the downward pull included), not what the walls let through
        _moveDistance += motion.LengthSquared();
        if (_moveDistance > WalkStep)
        {
            _moveDistance = 0f;
            Walks.Walked?.Invoke();
        }
    }

    /// <summary>The joystick's direction (the keys' while no finger drags), length at most 1.</summary>
    public Vector2 Direction
    {
        get
        {
            var d = Joystick?.Direction ?? World.Ui.KeyboardDirection;
            return d.LengthSquared() > 1f ? Vector2.Normalize(d) : d;
        }
    }

    /// <summary>True while the joystick or the keys point somewhere.</summary>
    public bool HasDirection => Direction.LengthSquared() > 1e-6f;
}
