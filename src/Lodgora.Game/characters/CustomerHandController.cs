/*
 * Shows a carried prop by switching one renderer's object on and giving it the picked item's mesh
 * and local pose; without a renderer, only the furniture reset in PutDownObject still happens.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The prop holder in a character's hand.</summary>
public partial class CustomerHandController : Component
{
    [SerializeField] private ModelRenderer? _meshFilter = default;

    public void PickupObject(PickUpObjectData data)
    {
        if (_meshFilter is null) return;
        _meshFilter.GameObject.SetActive(true);
        // A missing mesh gives an empty part list, so the previous prop's parts do not linger.
        _meshFilter.Parts = data.Mesh is null ? new() : new(data.Mesh.Parts);
        var t = _meshFilter.Transform;
        t.LocalPosition = data.LocalPosition;
        t.LocalRotation = MathX.Euler(data.LocalRotation);
        // A zero scale would make the prop invisible, so it becomes one.
        t.LocalScale = data.LocalScale.Length() > 0f ? data.LocalScale : Vector3.One;
    }

    public void ToggleObject(bool on) => _meshFilter?.GameObject.SetActive(on);

    public void PutDownObject(HouseObjectBase? houseObject)
    {
        _meshFilter?.GameObject.SetActive(false);
        houseObject?.ResetPickableObject();
    }
}
