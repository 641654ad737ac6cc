namespace Lodgora.Engine;

/// <summary>What a window host tells the world when the application is paused, focused or resumed.</summary>
public static class HostLifecycle
{
    /// <summary>Records the pause state and sends the pause message to the scene.</summary>
    public static void SetPaused(World world, bool paused)
    {
        if (world.App.IsPaused == paused) return;
        world.App.IsPaused = paused;
        world.SendApplicationPause(paused);
    }

    /// <summary>Records the focus state and sends the focus message to the scene.</summary>
    public static void SetFocused(World world, bool focused)
    {
        if (world.App.IsFocused == focused) return;
        world.App.IsFocused = focused;
        world.SendApplicationFocus(focused);
    }
}
