using System.Numerics;

namespace Lodgora.Engine;

/// <summary>A rectangle in screen pixels; Y grows downward from the top-left corner.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public Vector2 Size => new(Width, Height);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public Rect Intersect(Rect o)
    {
        float x = MathF.Max(X, o.X), y = MathF.Max(Y, o.Y);
        float xm = MathF.Min(XMax, o.XMax), ym = MathF.Min(YMax, o.YMax);
        return new Rect(x, y, MathF.Max(0, xm - x), MathF.Max(0, ym - y));
    }
}

/// <summary>The screen of the current world: its size in pixels and the safe area (the host sets them).</summary>
public sealed class ScreenState
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    /// <summary>The part of the screen not covered by notches or rounded corners (the whole screen on the desktop).</summary>
    public Rect? SafeAreaOverride { get; set; }
    public Rect SafeArea => SafeAreaOverride ?? new Rect(0, 0, Width, Height);
    public float Dpi { get; set; } = 160;
    /// <summary>Whether the system's mouse cursor is drawn; the window follows it.</summary>
    public bool CursorVisible { get; set; } = true;

    /// <summary>
    /// The share of the window's resolution the 3D scene is drawn at (then stretched to the window); the
    /// canvas is always drawn at full resolution. Clamped to 0.1 … 1.
    /// </summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.1f, 1f);
    }

    private float _renderScale = 1f;
}

public static class Screen
{
    private static ScreenState S => World.Current.Screen;
    public static int Width => S.Width;
    public static int Height => S.Height;
    public static Rect SafeArea => S.SafeArea;
    public static float Dpi => S.Dpi;
    public static bool CursorVisible { get => S.CursorVisible; set => S.CursorVisible = value; }
    public static float RenderScale { get => S.RenderScale; set => S.RenderScale = value; }
}

/// <summary>
/// A perspective camera. Screen points are in pixels with Y down from the top-left corner. The highest
/// <see cref="Priority"/> among enabled cameras is the main one.
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public int Priority;
    public Color Background = new(0.53f, 0.75f, 0.92f);
    public bool Orthographic;
    public float OrthographicSize = 10f;

    /// <summary>When set, the camera renders into this picture (before the screen, while it is enabled) and is never the main camera.</summary>
    public RenderTexture? TargetTexture;

    /// <summary>
    /// How much of the scene's light the camera's picture is rendered with (its sun and its sky light alike): 1 as the
    /// town is seen; a picture camera may take more or less, so that a close-up reads in the colours it is meant to.
    /// </summary>
    public float Exposure = 1f;

    /// <summary>The object layers the camera sees, one bit per <see cref="GameObject.Layer"/>; all by default.</summary>
    public int CullingMask = ~0;

    /// <summary>True when objects of the layer are drawn by this camera.</summary>
    public bool Sees(int layer) => layer is < 0 or > 31 || (CullingMask & (1 << layer)) != 0;

    /// <summary>The enabled cameras that render into a picture.</summary>
    public static void GetTextureCameras(List<Camera> into)
    {
        into.Clear();
        foreach (var c in World.Current._cameras)
            if (c.TargetTexture is not null) into.Add(c);
    }

    /// <summary>The enabled camera with the highest priority (the first one made on a tie), or null.</summary>
    public static Camera? Main
    {
        get
        {
            var cameras = World.Current._cameras;
            Camera? best = null;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.TargetTexture is not null) continue;
                if (best is null || c.Priority > best.Priority
                    || (c.Priority == best.Priority && c.GameObject.InstanceId < best.GameObject.InstanceId)) best = c;
            }
            return best;
        }
    }

    // the world keeps its enabled cameras, so finding the main one looks at no other object
    protected internal override void OnEnable()
    {
        if (!World._cameras.Contains(this)) World._cameras.Add(this);
    }

    protected internal override void OnDisable() => World._cameras.Remove(this);

    protected internal override void OnDestroy() => World._cameras.Remove(this);

    private static float Aspect(ScreenState s) => s.Height <= 0 ? 1f : (float)s.Width / s.Height;

    /// <summary>World point to screen pixels; Z is the distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = World.Screen;
        var local = Transform.InverseTransformDirection(world - Transform.Position);
        if (Orthographic)
        {
            float halfH = OrthographicSize, halfW = halfH * Aspect(s);
            return new Vector3((local.X / halfW * 0.5f + 0.5f) * s.Width, (0.5f - local.Y / halfH * 0.5f) * s.Height, local.Z);
        }
        float z = local.Z;
        float tan = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        float safeZ = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float nx = local.X / (safeZ * tan * Aspect(s));
        float ny = local.Y / (safeZ * tan);
        return new Vector3((nx * 0.5f + 0.5f) * s.Width, (0.5f - ny * 0.5f) * s.Height, z);
    }

    /// <summary>A ray from the camera through a screen point (pixels, Y down): origin and unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var s = World.Screen;
        float nx = screen.X / MathF.Max(1, s.Width) * 2f - 1f;
        float ny = 1f - screen.Y / MathF.Max(1, s.Height) * 2f;
        if (Orthographic)
        {
            var offset = new Vector3(nx * OrthographicSize * Aspect(s), ny * OrthographicSize, 0);
            return (Transform.Position + Transform.TransformDirection(offset), Transform.Forward);
        }
        float tan = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        var dir = Vector3.Normalize(new Vector3(nx * tan * Aspect(s), ny * tan, 1f));
        return (Transform.Position, Transform.TransformDirection(dir));
    }

    /// <summary>Where a screen point's ray meets the horizontal plane at height <paramref name="y"/>, if it does.</summary>
    public Vector3? ScreenPointToGround(Vector2 screen, float y = 0f)
    {
        var (o, d) = ScreenPointToRay(screen);
        if (MathF.Abs(d.Y) < 1e-6f) return null;
        float t = (y - o.Y) / d.Y;
        return t < 0 ? null : o + d * t;
    }
}
