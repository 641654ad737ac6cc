using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A prop a character holds during one interaction type; its copy on the furniture hides meanwhile.</summary>
[Serializable]
public class PickUpObjectData
{
    public InteractionType InteractionType;
    /// <summary>The shape shown in the hand; a prop is pickable when it has one.</summary>
    public ModelRenderer? Mesh;
    public GameObject? Object;
    public Vector3 LocalPosition;
    public Vector3 LocalRotation;
    public Vector3 LocalScale;
    public bool ObjectShouldNotAppear;
    public bool OnlyInteractWithPlayerAndWorker;

    public bool IsPickable => Mesh is not null;

    public void ToggleMesh(bool on)
    {
        if (Object is not null && EngineObject.Alive(Object) && !ObjectShouldNotAppear) Object.SetActive(on);
    }
}
