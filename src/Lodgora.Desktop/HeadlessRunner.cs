using System.Diagnostics;
using Lodgora.Engine;

namespace Lodgora.Desktop;

/// <summary>
/// Runs the world without a window at a fixed 1/60 s step: a given number of frames as fast as it can, or,
/// without a frame count, paced to real time until the game asks to quit or a close signal arrives.
/// </summary>
public static class HeadlessRunner
{
    public const float FrameDelta = 1f / 60f;

    public static int Run(World world, LaunchOptions options, Func<bool>? closeRequested = null)
    {
        var clock = Stopwatch.StartNew();
        long frame = 0;
        while (options.Frames is not { } n || frame < n)
        {
            world.Step(FrameDelta);
            frame++;
            if (world.App.QuitRequested || closeRequested?.Invoke() == true) break;
            if (options.Frames is null)
            {
                var due = TimeSpan.FromSeconds(frame * (double)FrameDelta) - clock.Elapsed;
                if (due > TimeSpan.Zero) Thread.Sleep(due);
            }
        }
        world.SendApplicationQuit();
        ConsoleLine.Out($"headless: {frame} frames");
        return 0;
    }
}
