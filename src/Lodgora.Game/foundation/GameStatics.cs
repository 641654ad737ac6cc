namespace Lodgora.Game;

/// <summary>
/// The reset hooks of the game's static state (the stats store, the save model, the remote settings, the
/// scheduler, the connectivity monitor, static events). Each static class registers its reset once, from its
/// static constructor or first use; <see cref="ResetAll"/> puts every one back to a fresh start, in the order
/// they registered (a new world in tests, a restart of the whole game).
/// </summary>
public static class GameStatics
{
    private static readonly List<Action> s_resets = new();
    private static readonly object s_lock = new();

    /// <summary>Adds a reset; the same delegate registered twice runs once.</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (s_lock)
        {
            if (!s_resets.Contains(reset)) s_resets.Add(reset);
        }
    }

    /// <summary>Runs every registered reset in registration order. A failing reset is logged and the rest still run.</summary>
    public static void ResetAll()
    {
        Action[] resets;
        lock (s_lock) resets = s_resets.ToArray();
        foreach (var reset in resets)
        {
            try { reset(); }
            catch (Exception e) { Lodgora.Engine.Log.Exception(e); }
        }
    }

    public static int Count
    {
        get { lock (s_lock) return s_resets.Count; }
    }
}
