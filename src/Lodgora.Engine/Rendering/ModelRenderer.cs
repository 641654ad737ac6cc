using System.Numerics;

namespace Lodgora.Engine;

/// <summary>The primitive a model part is drawn with. Sizes are full extents of a unit shape.</summary>
public enum PrimitiveShape { Box, Cylinder, Sphere, Capsule, Plane, Cone }

/// <summary>
/// One primitive of a model, placed in the object's local space. <see cref="Size"/> is the full extent:
/// a box's edges, a cylinder's or cone's diameter (X, Z) and height (Y), a sphere's diameters, a capsule's
/// diameter (X, Z) and total height (Y), a plane's width (X) and depth (Z).
/// </summary>
[Serializable]
public class ModelPart
{
    public PrimitiveShape Shape = PrimitiveShape.Box;
    public Vector3 Position;
    /// <summary>Euler degrees, applied Z, then X, then Y.</summary>
    public Vector3 Rotation;
    public Vector3 Size = Vector3.One;
    public Color Color = Color.White;
    /// <summary>Optional text shown on or above the part (a sign, a price), facing the camera.</summary>
    public string? Label;
    /// <summary>Height of the label's letters in world units.</summary>
    public float LabelSize = 0.5f;
    /// <summary>Colour of the label's letters.</summary>
    public Color LabelColor = Color.White;

    public ModelPart() { }

    public ModelPart(PrimitiveShape shape, Vector3 position, Vector3 size, Color color)
    {
        Shape = shape;
        Position = position;
        Size = size;
        Color = color;
    }

    /// <summary>The part's placement in its object's local space (row vectors, as <see cref="Transform.LocalToWorldMatrix"/>).</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(Size) * Matrix4x4.CreateFromQuaternion(MathX.Euler(Rotation)) * Matrix4x4.CreateTranslation(Position);
}

/// <summary>Draws a model made of coloured primitives at its object's transform.</summary>
public sealed class ModelRenderer : Component, IListedComponent
{
    public List<ModelPart> Parts = new();
    /// <summary>Multiplied into every part's colour (fades, highlights).</summary>
    public Color Tint = Color.White;
    public bool CastShadow = true;

    /// <summary>Whether the window draws it this frame: enabled, alive and active in the hierarchy.</summary>
    public bool IsVisible => IsActiveAndEnabled && Parts.Count > 0 && Tint.A > 0f;

    // the world keeps the enabled renderers in a list, so drawing them walks no other object
    private int _listIndex = -1;

    int IListedComponent.ListIndex { get => _listIndex; set => _listIndex = value; }

    protected internal override void OnEnable() => ListedComponents.Add(World._modelRenderers, this);

    protected internal override void OnDisable() => ListedComponents.Remove(World._modelRenderers, this);

    protected internal override void OnDestroy() => ListedComponents.Remove(World._modelRenderers, this);

    public ModelPart AddPart(PrimitiveShape shape, Vector3 position, Vector3 size, Color color, Vector3 rotation = default)
    {
        var part = new ModelPart(shape, position, size, color) { Rotation = rotation };
        Parts.Add(part);
        return part;
    }
}

/// <summary>
/// The sun of the scene: light travels along its transform's forward. <see cref="Ambient"/> is the share of
/// light that reaches surfaces facing away from it.
/// </summary>
public sealed class DirectionalLight : Component
{
    public Color Color = new(1f, 0.96f, 0.88f);
    public float Intensity = 1f;
    public float Ambient = 0.45f;

    /// <summary>The direction light travels in (world space, unit length).</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    /// <summary>The enabled light of the current world, or null.</summary>
    public static DirectionalLight? Main => World.Current.FindEnabledObjectOfType<DirectionalLight>();
}
