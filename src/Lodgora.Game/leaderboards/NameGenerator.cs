using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Word length to the words of that length, keeping the order in which the lengths were added.</summary>
public sealed class GeneratorDictionary
{
    private readonly List<int> _keys = new();
    private readonly Dictionary<int, List<string>> _words = new();

    public IReadOnlyList<int> Keys => _keys;
    public int Count => _keys.Count;

    public void Add(int length, List<string> words)
    {
        if (!_words.ContainsKey(length)) _keys.Add(length);
        _words[length] = words;
    }

    public List<string> this[int length] => _words[length];
}

/// <summary>
/// Display names of two words and sometimes a two-digit number run together ("BisonTiger42"). Seeded with
/// the player id it gives the player's default leaderboard name, the same on every start.
/// </summary>
public static class NameGenerator
{
    public const string WordsPath = "Leaderboards/NameWords";

    // read from the content once per run
    private sealed class RunState
    {
        public readonly GeneratorDictionary Words = Load();
    }

    private static GeneratorDictionary _adjectives => World.Current.Services.Get<RunState>().Words;
    private static GeneratorDictionary _nouns => World.Current.Services.Get<RunState>().Words;

    private static GeneratorDictionary Load()
    {
        var table = new GeneratorDictionary();
        var text = Resources.Load<TextAsset>(WordsPath)?.Text;
        foreach (var raw in (text ?? "").Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int length)) continue;
            table.Add(length, parts.Skip(1).ToList());
        }
        if (table.Count == 0)
        {
            Log.Error("The name words are missing (" + WordsPath + "); names come from a short built-in list.");
            table.Add(4, ["Bear", "Bird", "Boar", "Crab"]);
            table.Add(5, ["Bison", "Camel", "Civet", "Eagle"]);
        }
        return table;
    }

    public static List<string> GetEntries(int position, GeneratorDictionary dictionary) => dictionary[dictionary.Keys[position]];

    public static string GetRandomAdjective(Random generator)
    {
        var list = GetEntries(generator.Next(_adjectives.Count), _adjectives);
        return list[generator.Next(Math.Max(1, list.Count - 1))];
    }

    public static string GetRandomNounOfLength(int length, Random generator)
    {
        var keys = _nouns.Keys.Where(k => k < length).ToList();
        if (keys.Count == 0) keys = [_nouns.Keys.Min()];
        var list = _nouns[keys[generator.Next(keys.Count)]];
        return list[generator.Next(list.Count)];
    }

    /// <summary>A name shorter than <paramref name="maxLength"/>, the same for the same seed.</summary>
    public static string GenerateName(int maxLength, int seed) => Compose(maxLength, new Random(seed));

    /// <summary>The same from the shared random source.</summary>
    public static string GenerateName(int maxLength) => Compose(maxLength, new Random(Rng.Range(int.MinValue, int.MaxValue)));

    public static string GetRandomAdjective() => GetRandomAdjective(new Random(Rng.Range(int.MinValue, int.MaxValue)));

    public static string GetRandomNounOfLength(int length) => GetRandomNounOfLength(length, new Random(Rng.Range(int.MinValue, int.MaxValue)));

    private static string Compose(int maxLength, Random generator)
    {
        string adjective = GetRandomAdjective(generator);
        string noun = GetRandomNounOfLength(maxLength - adjective.Length, generator);
        if (adjective.Length + noun.Length < maxLength - 2 && generator.Next(101) / 100f > 0.3f)
            return string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}", adjective, noun, generator.Next(10, 99));
        return adjective + noun;
    }
}
