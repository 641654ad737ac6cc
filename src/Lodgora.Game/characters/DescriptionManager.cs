using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Localised card texts of guests and staff: a random numbered text of a kind.</summary>
public partial class DescriptionManager : SingletonBehaviour<DescriptionManager>
{
    private readonly string _descriptionCategoryName = "CustomerDescriptions/";
    [SerializeField] private DescriptionCount[] _descriptionCounts = [];

    /// <summary>The record of a kind; the first record when no record has it.</summary>
    public DescriptionCount? GetListByType(DescriptionType type)
    {
        foreach (var c in _descriptionCounts)
            if (c is not null && c.DescriptionType == type) return c;
        return _descriptionCounts.Length > 0 ? _descriptionCounts[0] : null;
    }

    /// <summary>A number from 1 to the kind's amount.</summary>
    public int GetRandomNoWithType(DescriptionType type)
    {
        int amount = GetListByType(type)?.DescriptionAmount ?? 1;
        return Rng.Range(1, Math.Max(1, amount) + 1);
    }

    public static string GetDescKey(DescriptionType type, int number) => type + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The translation of a random text of the kind; empty (and a log line) when the texts lack it.</summary>
    public string GetRandomDesc(DescriptionType type)
    {
        string term = _descriptionCategoryName + GetDescKey(type, GetRandomNoWithType(type));
        if (Localization.TryGet(term, out var text)) return text;
        Log.Warning("No text for " + term);
        return "";
    }
}
