using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The prop holder in the player's hand: the mop or the wrench of the piece being serviced.</summary>
public class PlayerHandController : Component
{
    [SerializeField] private ModelRenderer? _meshFilter = default;

    /// <summary>True while the hand shows a prop.</summary>
    public bool IsHolding => _meshFilter is not null && _meshFilter.GameObject.ActiveSelf;

    public void PickupObject(PickUpObjectData data)
    {
        if (_meshFilter is null) return;
        _meshFilter.GameObject.SetActive(true);
        _meshFilter.Parts = data.Mesh is null ? new() : new(data.Mesh.Parts);
        var t = _meshFilter.Transform;
        t.LocalPosition = data.LocalPosition;
        t.LocalRotation = MathX.Euler(data.LocalRotation);
        t.LocalScale = data.LocalScale.Length() > 0f ? data.LocalScale : Vector3.One;
    }

    public void ToggleObject(bool on) => _meshFilter?.GameObject.SetActive(on);

    /// <summary>Empties the hand and puts the prop back on <paramref name="houseObject"/>.</summary>
    public void PutDownObject(HouseObjectBase? houseObject)
    {
        _meshFilter?.GameObject.SetActive(false);
        houseObject?.ResetPickableObject();
    }
}
