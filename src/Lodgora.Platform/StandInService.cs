using System.Collections;
using Lodgora.Engine;

namespace Lodgora.PhoneServices;

/// <summary>
/// The common ground of the phone-service stand-ins: every call is written to the log and kept in
/// <see cref="Calls"/>; answers come later on the main thread (never inside the call that asked), after
/// delays of real time; generated ids come from a generator of the run's seed, so a seeded run repeats.
/// </summary>
public abstract class StandInService
{
    private readonly List<string> _calls = new();

    protected StandInService(string name, int seed)
    {
        Name = name;
        Random = new Random(StableHash(name) ^ seed);
    }

    /// <summary>Deterministic per name and seed (string hashing is randomised per process, so it is not used for it).</summary>
    protected Random Random { get; private set; }

    public string Name { get; }

    /// <summary>The calls made so far, as logged.</summary>
    public IReadOnlyList<string> Calls => _calls;

    /// <summary>Real seconds before a callback arrives.</summary>
    public float Delay { get; set; } = 0.5f;

    protected void Call(string line)
    {
        _calls.Add(line);
        Log.Info($"[{Name}] {line}");
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time (at least the next frame).</summary>
    protected static void After(float seconds, Action action)
    {
        if (!World.HasCurrent) return;
        World.Current.Routines.StartOnHost(Wait(seconds, action));
    }

    private static IEnumerator Wait(float seconds, Action action)
    {
        if (seconds > 0) yield return new WaitForSecondsRealtime(seconds);
        else yield return null;
        try { action(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Sets the seed of generated ids (the program's --seed).</summary>
    public void Reseed(int seed) => Random = new Random(StableHash(Name) ^ seed);

    protected string NewId(int bytes = 8)
    {
        var buffer = new byte[bytes];
        Random.NextBytes(buffer);
        return Convert.ToHexStringLower(buffer);
    }

    private static int StableHash(string s)
    {
        unchecked
        {
            int h = 17;
            foreach (char c in s) h = h * 31 + c;
            return h & 0x7fffffff;
        }
    }
}
