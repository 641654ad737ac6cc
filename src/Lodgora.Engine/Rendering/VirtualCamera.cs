using System.Numerics;

namespace Lodgora.Engine;

/// <summary>
/// A camera placement the main camera can take: it looks at <see cref="Follow"/> from <see cref="Offset"/> with the
/// angles <see cref="Euler"/> (or stands where its own object stands when it follows nothing). Of the enabled
/// virtual cameras the one with the highest <see cref="Priority"/> is live (the latest enabled on a tie); the
/// main camera's <see cref="CameraBrain"/> blends to a newly live one and then stays locked on it.
/// </summary>
public sealed class VirtualCamera : Component
{
    internal sealed class Registry
    {
        public readonly List<VirtualCamera> Enabled = new();
        public long Counter;
    }

    public Transform? Follow;
    public Vector3 Offset = new(0f, 18f, -12.6f);
    public Vector3 Euler = new(55f, 0f, 0f);
    public int Priority = 10;

    internal long EnabledOrder;

    private static Registry Cameras => World.Current.Services.Get<Registry>();

    /// <summary>The virtual camera the main camera shows now, or null when none is enabled.</summary>
    public static VirtualCamera? Live
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var c in Cameras.Enabled)
                if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.EnabledOrder > best.EnabledOrder)) best = c;
            return best;
        }
    }

    /// <summary>Where this placement puts the camera now.</summary>
    public Vector3 Position => Follow is not null && Alive(Follow) ? Follow.Position + Offset : Transform.Position;

    /// <summary>Which way this placement turns the camera.</summary>
    public Quaternion Rotation => Follow is not null ? MathX.Euler(Euler) : Transform.Rotation;

    protected internal override void OnEnable()
    {
        var r = Cameras;
        EnabledOrder = ++r.Counter;
        if (!r.Enabled.Contains(this)) r.Enabled.Add(this);
        if (Camera.Main is { } main && main.GetComponent<CameraBrain>() is null) main.GameObject.AddComponent<CameraBrain>();
    }

    protected internal override void OnDisable() => Cameras.Enabled.Remove(this);
}

/// <summary>
/// Sits on a camera and puts it where the live <see cref="VirtualCamera"/> says, at the very end of each frame
/// (after every late update). When another virtual camera becomes live the camera moves over to it in
/// <see cref="BlendTime"/> seconds of real time; without a live one the camera is left alone.
/// </summary>
public sealed class CameraBrain : Component
{
    public float BlendTime = 0.8f;

    private VirtualCamera? _live;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation;
    private double _blendStart = double.NegativeInfinity;

    /// <summary>True while the camera is on its way from one virtual camera to another.</summary>
    public bool IsBlending => World.Time.UnscaledTimeExact - _blendStart < BlendTime;

    protected internal override void OnEnable() => StartRoutine(Drive());

    private System.Collections.IEnumerator Drive()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            Apply();
        }
    }

    private void Apply()
    {
        var live = VirtualCamera.Live;
        if (live is null) { _live = null; return; }
        if (!ReferenceEquals(live, _live))
        {
            if (_live is not null)
            {
                _fromPosition = Transform.Position;
                _fromRotation = Transform.Rotation;
                _blendStart = World.Time.UnscaledTimeExact;
            }
            _live = live;
        }
        var position = live.Position;
        var rotation = live.Rotation;
        double t = BlendTime <= 0 ? 1 : (World.Time.UnscaledTimeExact - _blendStart) / BlendTime;
        if (t < 1)
        {
            float s = (float)Math.Clamp(t, 0, 1);
            s = s * s * (3f - 2f * s);
            position = Vector3.Lerp(_fromPosition, position, s);
            rotation = Quaternion.Slerp(_fromRotation, rotation, s);
        }
        if (Transform.Position != position) Transform.Position = position;
        if (Transform.Rotation != rotation) Transform.Rotation = rotation;
    }
}
