/*
 * Registers the staff figures with an object pool manager by adding one configuration entry per
 * kind, its template loaded from "Characters/" plus the kind's name.
 */
using System.Collections.Immutable;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The pooled staff figures: the nine hired kinds and the two crews (each made when its template exists).</summary>
public static class StaffPools
{
    private static readonly ImmutableArray<ObjectType> Kinds =
    [
        ObjectType.Cleaner, ObjectType.Cleaner2, ObjectType.Cleaner3, ObjectType.Technician, ObjectType.Technician2,
        ObjectType.Technician3, ObjectType.Security, ObjectType.Security2, ObjectType.Security3, ObjectType.Police, ObjectType.Fireman,
    ];

    public static void Add(ObjectPoolManager pool)
    {
        foreach (var kind in Kinds)
        {
            // A kind that already has an entry keeps it, so a second call adds no duplicates.
            if (pool.Configuration.Any(p => p.ObjectType == kind)) continue;
            var path = "Characters/" + kind;
            // A kind without a template is left out instead of stopping the loop.
            if (!Resources.Exists(path)) continue;
            var prefab = Resources.Load<GameObject>(path);
            if (prefab is not null) pool.Configuration.Add(new PooledObject { ObjectType = kind, ObjectPrefab = prefab, PoolSize = 1 });
        }
    }
}
