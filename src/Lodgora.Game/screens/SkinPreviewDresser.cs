using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Dresses the skin preview's character: each skin recolours the body and adds its head piece. It shows the tapped
/// skin while the popup is open and the equipped one whenever the popup opens or closes.
/// </summary>
public class SkinPreviewDresser : Component
{
    /// <summary>A skin's look: the body colour and the head piece's parts.</summary>
    public sealed record SkinLook(Color Body, System.Collections.Immutable.ImmutableArray<Piece> HeadPiece);

    /// <summary>One shape of a head piece.</summary>
    public readonly record struct Piece(PrimitiveShape Shape, Vector3 Position, Vector3 Size, Color Color, Vector3 Rotation);

    private static Piece Part(PrimitiveShape shape, Vector3 position, Vector3 size, string color, Vector3 rotation = default)
        => new(shape, position, size, Color.Hex(color), rotation);

    /// <summary>The eight skins' looks, by skin number.</summary>
    public static readonly System.Collections.Immutable.ImmutableArray<SkinLook> Looks =
    [
        new(Color.Hex("#F2C94C"), []),
        new(Color.Hex("#F4F4F4"), [Part(PrimitiveShape.Sphere, new(0, 1.62f, 0), new(0.52f, 0.5f, 0.52f), "#9FD8FF88"), Part(PrimitiveShape.Box, new(0, 1.3f, 0.16f), new(0.2f, 0.14f, 0.06f), "#3D8BFF")]),
        new(Color.Hex("#F2994A"), [Part(PrimitiveShape.Cone, new(-0.13f, 1.86f, 0), new(0.12f, 0.16f, 0.08f), "#F2994A"), Part(PrimitiveShape.Cone, new(0.13f, 1.86f, 0), new(0.12f, 0.16f, 0.08f), "#F2994A")]),
        new(Color.Hex("#FFFFFF"), [Part(PrimitiveShape.Box, new(0, 1.86f, 0), new(0.06f, 0.14f, 0.22f), "#E5484D"), Part(PrimitiveShape.Cone, new(0, 1.6f, 0.22f), new(0.08f, 0.1f, 0.08f), "#F2C94C", new(90, 0, 0))]),
        new(Color.Hex("#C0583A"), [Part(PrimitiveShape.Capsule, new(0, 1.6f, 0), new(0.5f, 0.62f, 0.5f), "#E8B46A"), Part(PrimitiveShape.Box, new(0, 1.9f, 0), new(0.06f, 0.05f, 0.4f), "#F2D23C")]),
        new(Color.Hex("#F49AC1"), [Part(PrimitiveShape.Cylinder, new(0, 1.8f, 0), new(0.6f, 0.03f, 0.6f), "#8B5E3C"), Part(PrimitiveShape.Cylinder, new(0, 1.88f, 0), new(0.3f, 0.16f, 0.3f), "#8B5E3C")]),
        new(Color.Hex("#3FAE49"), [Part(PrimitiveShape.Sphere, new(0, 1.66f, -0.02f), new(0.46f, 0.4f, 0.46f), "#2B2D42"), Part(PrimitiveShape.Box, new(0, 1.56f, 0.22f), new(0.3f, 0.04f, 0.04f), "#FFFFFF")]),
        new(Color.Hex("#C9B6F2"), [Part(PrimitiveShape.Cone, new(0, 1.9f, 0.12f), new(0.08f, 0.24f, 0.08f), "#F2C94C", new(-25, 0, 0)), Part(PrimitiveShape.Sphere, new(0, 1.78f, -0.16f), new(0.22f, 0.18f, 0.16f), "#FF6FA8")]),
    ];

    [SerializeField] private ModelRenderer? _renderer;
    [SerializeField] private List<ModelPart> _bodyParts = new();
    private readonly List<ModelPart> _headPiece = new();

    public SkinType Shown { get; private set; }

    public void SetParts(ModelRenderer renderer, IEnumerable<ModelPart> bodyParts)
    {
        _renderer = renderer;
        _bodyParts = bodyParts.ToList();
    }

    protected override void OnEnable()
    {
        SkinItemElement.SkinVisualSelected += ChangeSkinVisual;
        SkinCustomizationPopup.SkinCustomizationPopupStatusChanged += ChangeSkinVisual;
        SkinCustomizationPopup.SkinSelected += ChangeActiveSkin;
        PurchaseManager.IAPSkinBought += ChangeActiveSkin;
    }

    protected override void OnDisable()
    {
        SkinItemElement.SkinVisualSelected -= ChangeSkinVisual;
        SkinCustomizationPopup.SkinCustomizationPopupStatusChanged -= ChangeSkinVisual;
        SkinCustomizationPopup.SkinSelected -= ChangeActiveSkin;
        PurchaseManager.IAPSkinBought -= ChangeActiveSkin;
    }

    /// <summary>A skin equipped (or bought in the shop): stored as the worn skin and shown.</summary>
    public void ChangeActiveSkin(SkinType skin)
    {
        PlayerData.SelectedSkinType = (int)skin;
        ChangeSkinVisual(skin);
    }

    /// <summary>Shows the equipped skin (when the popup opens or closes).</summary>
    public void ChangeSkinVisual(bool _) => ChangeSkinVisual((SkinType)Math.Clamp(PlayerData.SelectedSkinType, 0, Looks.Length - 1));

    public void ChangeSkinVisual(SkinType skin)
    {
        Shown = skin;
        if (_renderer is null) return;
        var look = Looks[Math.Clamp((int)skin, 0, Looks.Length - 1)];
        foreach (var part in _bodyParts) part.Color = look.Body;
        foreach (var part in _headPiece) _renderer.Parts.Remove(part);
        _headPiece.Clear();
        foreach (var piece in look.HeadPiece)
        {
            var copy = new ModelPart(piece.Shape, piece.Position, piece.Size, piece.Color) { Rotation = piece.Rotation };
            _headPiece.Add(copy);
            _renderer.Parts.Add(copy);
        }
    }
}
