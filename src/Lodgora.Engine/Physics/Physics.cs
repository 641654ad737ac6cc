using System.Numerics;

namespace Lodgora.Engine;

/// <summary>Physics queries and settings of the current world.</summary>
public static class Physics
{
    public const int AllLayers = ~0;

    private static PhysicsWorld W => World.Current.Physics;

    /// <summary>Colliders overlapping the sphere (a new array; use the list overload in per-frame code).</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var list = new List<Collider>();
        W.OverlapSphere(center, radius, list, layerMask, includeTriggers);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders overlapping the sphere; returns their count.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true)
        => W.OverlapSphere(center, radius, results, layerMask, includeTriggers);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var list = new List<Collider>();
        W.OverlapBox(center, halfExtents, Quaternion.Identity, list, layerMask, includeTriggers);
        return list.ToArray();
    }

    public static int OverlapBox(Vector3 center, Vector3 halfExtents, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true)
        => W.OverlapBox(center, halfExtents, Quaternion.Identity, results, layerMask, includeTriggers);

    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true)
        => W.OverlapBox(center, halfExtents, orientation, results, layerMask, includeTriggers);

    /// <summary>Colliders on the two layers stop (or start again) colliding and reporting contacts with each other.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => W.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => W.GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>Ground height of the current world (character controllers stay on or above it).</summary>
    public static float GroundHeight
    {
        get => W.GroundHeight;
        set => W.GroundHeight = value;
    }
}
