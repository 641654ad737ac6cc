using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Random picks, shuffling, sub-lists and identity look-ups of lists.</summary>
public static class ListExtensions
{
    public const int PredicateDraws = 100;

    /// <summary>A random element, preferably one the predicate accepts: up to 100 draws, then one unchecked draw.</summary>
    public static T GetRandomElement<T>(this IList<T> ts, Predicate<T>? predicate = null)
        => ts.GetRandomElement(0, ts.Count, predicate);

    /// <summary>The same, drawing only positions <paramref name="startIndex"/> to <paramref name="endIndex"/> − 1.</summary>
    public static T GetRandomElement<T>(this IList<T> ts, int startIndex, int endIndex, Predicate<T>? predicate = null)
    {
        if (predicate is not null)
        {
            for (int i = 0; i < PredicateDraws; i++)
            {
                var e = ts[Rng.Range(startIndex, endIndex)];
                if (predicate(e)) return e;
            }
        }
        return ts[Rng.Range(startIndex, endIndex)];
    }

    /// <summary>Shuffles in place (forward Fisher-Yates).</summary>
    public static void Shuffle<T>(this IList<T> ts)
    {
        for (int i = 0; i < ts.Count - 1; i++)
        {
            int j = Rng.Range(i, ts.Count);
            (ts[i], ts[j]) = (ts[j], ts[i]);
        }
    }

    /// <summary>The elements from <paramref name="startIndex"/> up to but not including position <paramref name="count"/>: count is the end position.</summary>
    public static List<T> Subset<T>(this IList<T> ts, int startIndex, int count)
    {
        var result = new List<T>(Math.Max(0, count - startIndex));
        for (int i = startIndex; i < count; i++) result.Add(ts[i]);
        return result;
    }

    /// <summary>The first position holding the very same object, or −1.</summary>
    public static int IndexOf(this System.Collections.IList ts, object? o)
    {
        for (int i = 0; i < ts.Count; i++)
            if (ReferenceEquals(ts[i], o)) return i;
        return -1;
    }

    /// <summary>Activates the target and deactivates every other object of the set.</summary>
    public static void ActivateTheTargetOnly(this GameObject?[] list, GameObject? targetToActivate)
    {
        foreach (var go in list)
            go?.SetActive(ReferenceEquals(go, targetToActivate));
    }
}
