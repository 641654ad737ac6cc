/*
 * Fills an object pool's configuration from two fixed tables, one for people and one for vehicles,
 * plus one entry for the trouble indicator. The public method walks the tables and hands each row
 * to the private overload, which loads the template and appends the entry. A kind already
 * configured is left alone, so a repeated call adds no second entry for it.
 */
using System.Collections.Immutable;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The pooled people, vehicles and trouble indicators of the town: one entry per template with its prewarm size.</summary>
public static class CharacterPools
{
    private static readonly ImmutableArray<(ObjectType Kind, int Size)> Sizes =
    [
        (ObjectType.Customer, 2), (ObjectType.CustomerFemale, 2), (ObjectType.Customer1, 2), (ObjectType.Customer2, 2),
        (ObjectType.CustomerFemale1, 2), (ObjectType.CustomerFemale2, 2), (ObjectType.Customer3, 1), (ObjectType.Customer4, 1),
        (ObjectType.Customer5, 1), (ObjectType.CustomerFemale3, 1), (ObjectType.Musician, 1), (ObjectType.Musician2, 1),
        (ObjectType.VipCustomerFemale, 1), (ObjectType.VipCustomerMale, 1),
        (ObjectType.Family_1_Dad, 1), (ObjectType.Family_1_Mom, 1), (ObjectType.Family_1_Kid, 1), (ObjectType.Family_2_Dad, 1),
        (ObjectType.Family_2_Mom, 1), (ObjectType.Family_2_Kid, 1), (ObjectType.Gay_Couple_1, 1), (ObjectType.Gay_Couple_2, 1),
        (ObjectType.Lesbian_Couple_1, 1), (ObjectType.Lesbian_Couple_2, 1), (ObjectType.Standart_Couple_Man, 1),
        (ObjectType.Standart_Couple_Woman, 1), (ObjectType.Athlete, 1), (ObjectType.Cook, 1), (ObjectType.Drunk, 1), (ObjectType.Thief, 1),
        (ObjectType.Pedestrian, 12),
    ];

    private static readonly ImmutableArray<(ObjectType Kind, int Size)> VehicleSizes =
    [
        (ObjectType.Taxi, 3), (ObjectType.DeliveryTruck, 2), (ObjectType.PoliceVehicle, 2), (ObjectType.FireTruck, 1),
    ];

    public static void Add(ObjectPoolManager pool)
    {
        // The enum member's name is the end of the resource path, so ObjectType.Cook loads
        // "Characters/Cook"; renaming a member means renaming its resource too.
        foreach (var (kind, size) in Sizes) Add(pool, kind, "Characters/" + kind, size);
        foreach (var (kind, size) in VehicleSizes) Add(pool, kind, "Vehicles/" + kind, size);
        // This template comes from a method instead of a resource path, so it bypasses the
        // overload and repeats its duplicate check.
        if (!pool.Configuration.Any(p => p.ObjectType == ObjectType.TroubleIndicator))
            pool.Configuration.Add(new PooledObject { ObjectType = ObjectType.TroubleIndicator, ObjectPrefab = TroubleIndicatorManager.IndicatorTemplate(), PoolSize = 4 });
    }

    private static void Add(ObjectPoolManager pool, ObjectType kind, string path, int size)
    {
        // An entry made earlier keeps its own prefab and size, and the resource is not loaded.
        if (pool.Configuration.Any(p => p.ObjectType == kind)) return;
        var prefab = Resources.Load<GameObject>(path);
        // A kind whose template does not load gets no entry, and nothing is reported.
        if (prefab is not null) pool.Configuration.Add(new PooledObject { ObjectType = kind, ObjectPrefab = prefab, PoolSize = size });
    }
}
