namespace Lodgora.Engine;

/// <summary>
/// The one shared random generator of the game. Each run (world) has its own, unseeded until
/// <see cref="Seed"/>; a seed never carries over into the next world. With no world running, draws come from
/// the process's shared generator.
/// </summary>
public static class Rng
{
    private sealed class RunState
    {
        public Random Random = new();
    }

    private static Random Source => World.HasCurrent ? World.Current.Services.Get<RunState>().Random : Random.Shared;

    /// <summary>Seeds the current run's generator.</summary>
    public static void Seed(int seed) => World.Current.Services.Get<RunState>().Random = new Random(seed);

    /// <summary>Whole number in [min, max); max ≤ min gives min.</summary>
    public static int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : Source.Next(minInclusive, maxExclusive);

    /// <summary>Number in [min, max], both ends included.</summary>
    public static float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive < minInclusive) (minInclusive, maxInclusive) = (maxInclusive, minInclusive);
        const int steps = (1 << 24) - 1;
        double t = Source.Next(0, steps + 1) / (double)steps;
        return (float)(minInclusive + t * (maxInclusive - minInclusive));
    }

    /// <summary>Number in [0, 1].</summary>
    public static float Value => Range(0f, 1f);

    public static System.Numerics.Vector2 InsideUnitCircle()
    {
        var random = Source;
        float a = (float)(random.NextDouble() * Math.PI * 2), r = MathF.Sqrt((float)random.NextDouble());
        return new System.Numerics.Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    /// <summary>A generator of its own, for code that needs a reproducible sequence from a seed.</summary>
    public static Random Create(int seed) => new(seed);
}
