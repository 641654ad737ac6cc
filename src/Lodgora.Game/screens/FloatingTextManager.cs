using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Shows coloured texts rising from world positions.</summary>
public partial class FloatingTextManager : SingletonBehaviour<FloatingTextManager>
{
    /// <summary>The texts shown, newest last (for the log and tests).</summary>
    public List<string> ShownTexts { get; } = new();

    public void SpawnFloatingText(Vector3 position, string text, Color color)
    {
        ShownTexts.Add(text);
        var go = ObjectPoolManager.HasInstance ? ObjectPoolManager.Instance?.SpawnObject(ObjectType.FloatingText, position, Quaternion.Identity) : null;
        go ??= new GameObject("FloatingText");
        go.Transform.SetParent(Transform, true);
        go.Transform.Position = position + new Vector3(0, 2.2f, 0);
        var r = go.GetComponent<ModelRenderer>() ?? go.AddComponent<ModelRenderer>();
        r.CastShadow = false;
        r.Parts = new() { new ModelPart(PrimitiveShape.Box, Vector3.Zero, new Vector3(0.01f), new Color(1, 1, 1, 0)) { Label = text, LabelColor = color, LabelSize = 0.45f } };
        Tween.MoveY(go.Transform, go.Transform.Position.Y + 1.5f, 1.2f).OnComplete(() =>
        {
            if (ObjectPoolManager.HasInstance && ObjectPoolManager.Instance is { } pool && pool.Configuration.Any(p => p.ObjectType == ObjectType.FloatingText))
                pool.ReturnObjectToPool(go);
            else Destroy(go);
        });
    }
}
