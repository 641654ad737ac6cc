/*
 * Builds guest and family names by drawing parts from fixed lists, with Pick as the one place that
 * rolls an index. The class keeps no record of names given out, so two guests can share one.
 */
using System.Collections.Immutable;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Guests' names: first name, an occasional middle initial, last name; and family names for groups.</summary>
public static class CustomerNameGenerator
{
    public static readonly ImmutableArray<string> FemaleFirstName =
    ["Mary", "Patricia", "Jennifer", "Linda", "Elizabeth", "Ann", "Sara", "Judy", "Julia", "Denise"];
    public static readonly ImmutableArray<string> MaleFirstName =
    [
        "James", "Robert", "John", "Michael", "David", "William", "Daniel", "Christopher", "Charles", "Kevin", "Jason", "Nicholas",
        "Brandon", "Jack", "Zachary", "Ethan", "Kyle", "Keith",
    ];
    public static readonly ImmutableArray<string> MiddleName =
    ["B.", "C.", "D.", "J.", "K.", "H."];
    public static readonly ImmutableArray<string> LastName =
    [
        "Wong", "Smith", "Johnson", "Williams", "Brown", "Jones", "Garcia", "Miller", "Davis", "Martinez", "Hernandez", "Wilson",
        "Taylor", "Moore", "Lee", "White", "Nguyen", "King", "Lewis", "Hall", "Mitchell", "Campbell", "Flores", "Perez", "Hill",
    ];
    public static readonly ImmutableArray<string> Family =
    [
        "The Smiths", "The Johnsons", "The Williams", "The Browns", "The Jones", "The Millers", "The Davis", "The Martinez",
        "The Hernandez", "The Wilsons", "The Taylors", "The Nguyens", "The Kings", "The Mitchells", "The Campbells", "The Hills",
    ];

    /// <summary>
    /// The upper bound is excluded, so list.Length reaches the last entry without passing it.
    /// </summary>
    private static string Pick(ImmutableArray<string> list) => list[Rng.Range(0, list.Length)];

    /// <summary>"First Last" or, 8 times in 100, "First X. Last"; none for a gender without a first-name list.</summary>
    public static string? GenerateRandomName(GenderType gender)
    {
        string middle = Rng.Range(0, 100) <= 7 ? Pick(MiddleName) + " " : "";
        string? first = gender switch { GenderType.Male => Pick(MaleFirstName), GenderType.Female => Pick(FemaleFirstName), _ => null };
        // Callers must handle null: the offer code turns it into an empty name, and the arrival
        // routine falls back to the offer's name.
        if (first is null) return null;
        // The middle part brings its own trailing space, so "Mary" and "Lee" give "Mary Lee", or
        // "Mary J. Lee" when an initial was drawn.
        return first + " " + middle + Pick(LastName);
    }

    public static string GetFamilyName() => Pick(Family);
}
