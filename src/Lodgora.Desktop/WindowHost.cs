using System.Diagnostics;
using System.Numerics;
using Lodgora.Engine;
using Raylib_cs;

namespace Lodgora.Desktop;

/// <summary>
/// The desktop window: a portrait, resizable window titled "Lodgora" that feeds the mouse as the finger and
/// the keyboard into the canvas, steps the world once a frame with the real frame time (at most 0.1 s), and
/// draws the 3D scene and then the canvas on top.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const float MaxFrameDelta = 0.1f;

    private readonly World _world;
    private readonly LaunchOptions _options;
    private readonly IGameEntry _entry;
    private FontCache? _fonts;
    private TextureCache? _textures;
    private SceneRenderer? _scene;
    private CanvasPainter? _canvas;
    private RetainedFrame? _retained;
    private bool _windowOpen;
    private int _appliedFps = int.MinValue;
    private bool? _focused, _minimised;
    private Vector2 _lastMouse;

    public RaylibAudioBackend Audio { get; } = new();

    /// <summary>Asked once a frame: true ends the loop as the close button does (the program's close signals).</summary>
    public Func<bool> CloseRequested { get; init; } = () => false;
    public SceneRenderer Scene => _scene ?? throw new InvalidOperationException("The window is not open.");
    public RaylibTextMeasurer TextMeasurer => _canvas?.Measurer ?? throw new InvalidOperationException("The window is not open.");

    public WindowHost(World world, LaunchOptions options, IGameEntry entry)
    {
        _world = world;
        _options = options;
        _entry = entry;
    }

    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!OpenWindow()) return 5;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        if (!_options.Bench && Audio.Open()) Platform.Audio = Audio;

        _fonts = new FontCache(Path.Combine(ContentPaths.Root, "fonts"));
        _textures = new TextureCache(ContentPaths.Root);
        _scene = new SceneRenderer(_fonts);
        _canvas = new CanvasPainter(_fonts, _textures) { Pictures = _scene.Pictures };
        _world.Ui.TextMeasurer = _canvas.Measurer;
        // with several samples a pixel the window is drawn whole each frame (its samples cannot be kept in a picture)
        if (!Multisampled) _retained = new RetainedFrame(_scene, _canvas, _fonts);

        SyncScreen();
        _entry.Load(_world, _options);
        return _options.Bench ? RunBench() : RunLoop();
    }

    /// <summary>The GL renderer drawing the window, as its driver names it (null when it could not be asked).</summary>
    public string? Renderer { get; private set; }

    /// <summary>Whether the window was opened with 4 samples a pixel.</summary>
    public bool Multisampled { get; private set; }

    /// <summary>
    /// Opens the window. With multisampling on "auto" it is first opened hidden and plain; unless its GL renderer
    /// turns out to be a software one (where the extra samples cost about half the frame rate and the picture stays
    /// the same), it is opened again, still hidden, with multisampling, before anything is drawn.
    /// </summary>
    private bool OpenWindow()
    {
        var mode = _options.Multisampling;
        if (mode != MultisamplingMode.Auto) return Open(mode == MultisamplingMode.On, hidden: false);
        if (!Open(false, hidden: true)) return false;
        if (!GlRenderer.IsSoftware(Renderer))
        {
            Raylib.CloseWindow();
            _windowOpen = false;
            // a display server left without clients starts afresh and refuses connections for a moment
            bool opened = false;
            for (int attempt = 0; attempt < ReopenAttempts && !opened; attempt++)
            {
                if (attempt > 0) Thread.Sleep(100);
                opened = Open(true, hidden: true, quiet: attempt < ReopenAttempts - 1);
            }
            if (!opened) return false;
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        return true;
    }

    /// <summary>Opens the window (Raylib keeps the flags of an earlier start, so a window opened again is never plainer).</summary>
    private const int ReopenAttempts = 10;

    private bool Open(bool multisampled, bool hidden, bool quiet = false)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (multisampled) flags |= ConfigFlags.Msaa4xHint;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, "Lodgora");
        if (!Raylib.IsWindowReady())
        {
            if (quiet) return false;
            Console.Error.WriteLine("Lodgora: the window could not be opened.");
            return false;
        }
        _windowOpen = true;
        Renderer = GlRenderer.Name();
        Multisampled = GlRenderer.Samples() is > 1;
        Log.Info($"Window: GL renderer \"{Renderer ?? "unknown"}\", multisampling {(Multisampled ? "on" : "off")}.");
        return true;
    }

    private int RunLoop()
    {
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        long frame = 0;
        bool screenshotOk = true;
        while (true)
        {
            if (Raylib.WindowShouldClose() || CloseRequested()) break;
            ApplyFrameRate();
            double now = clock.Elapsed.TotalSeconds;
            float delta = (float)Math.Clamp(now - last, 0, MaxFrameDelta);
            last = now;

            SyncScreen();
            FeedInput();
            WatchFocus();
            _world.Step(delta);
            frame++;

            bool lastFrame = _world.App.QuitRequested || (_options.Frames is { } n && frame >= n);
            Raylib.BeginDrawing();
            DrawFrame();
            if (lastFrame && _options.Screenshot is { } shot) screenshotOk = SaveScreenshot(shot);
            Raylib.EndDrawing();
            if (lastFrame) break;
        }
        _world.SendApplicationQuit();
        ConsoleLine.Out($"window: {frame} frames");
        return screenshotOk ? 0 : 6;
    }

    /// <summary>Draws the scene as fast as it can in the bench's states of the game and prints its figures (see <see cref="WindowBench"/>).</summary>
    private int RunBench()
    {
        Raylib.SetTargetFPS(0);
        var bench = new WindowBench(_world, _entry, _scene!, BenchStep, BenchFrame) { Retained = _retained };
        bench.Run(_options.Frames ?? WindowBench.DefaultFrames, Renderer, Multisampled);
        if (_retained is not null) bench.CheckKept(KeptDifference());
        bool screenshotOk = true;
        if (_options.Screenshot is { } shot)
        {
            // the picture of the last state measured (the busy town), one more frame drawn without a step
            Raylib.BeginDrawing();
            DrawFrame();
            screenshotOk = SaveScreenshot(shot);
            Raylib.EndDrawing();
        }
        _world.SendApplicationQuit();
        return screenshotOk ? 0 : 6;
    }

    /// <summary>
    /// Pixels by which the kept picture, after all the frames the bench drew, differs from the same frame drawn whole,
    /// its shadow maps too: anything but 0 is a change the redrawing missed.
    /// </summary>
    private int KeptDifference()
    {
        Raylib.BeginDrawing();
        DrawFrame();
        Rlgl.DrawRenderBatchActive();
        var kept = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        _retained!.Invalidate();
        _scene!.ForgetShadows();
        Raylib.BeginDrawing();
        DrawFrame();
        Rlgl.DrawRenderBatchActive();
        var whole = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        int differ = DifferingPixels(kept, whole);
        Raylib.UnloadImage(kept);
        Raylib.UnloadImage(whole);
        return differ;
    }

    /// <summary>Pixels in which two RGBA pictures of one size differ (all of them when the sizes differ).</summary>
    private static unsafe int DifferingPixels(Raylib_cs.Image a, Raylib_cs.Image b)
    {
        if (a.Width != b.Width || a.Height != b.Height || a.Format != PixelFormat.UncompressedR8G8B8A8 || b.Format != a.Format)
            return Math.Max(a.Width * a.Height, b.Width * b.Height);
        int n = a.Width * a.Height, differ = 0;
        var pa = new ReadOnlySpan<uint>(a.Data, n);
        var pb = new ReadOnlySpan<uint>(b.Data, n);
        for (int i = 0; i < n; i++)
            if (pa[i] != pb[i]) differ++;
        return differ;
    }

    private void BenchStep()
    {
        SyncScreen();
        _world.Step(1f / 60f);
    }

    private void BenchFrame()
    {
        BenchStep();
        Raylib.BeginDrawing();
        DrawFrame();
        Raylib.EndDrawing();
    }

    private void DrawFrame()
    {
        World.Current = _world;
        if (_world.Screen.CursorVisible == Raylib_cs.Raylib.IsCursorHidden())
        {
            if (_world.Screen.CursorVisible) Raylib_cs.Raylib.ShowCursor(); else Raylib_cs.Raylib.HideCursor();
        }
        // the canvas's list first: the rows it paints over whole are left out of the scene
        var canvas = _world.Ui.BuildDrawList();
        _scene!.DrawPictures(_world);
        _scene.ShownRows = CanvasCover.SceneRows(canvas, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // below a render scale of 1 the scene goes through a smaller picture of its own: drawn whole
        if (_retained is not null && _world.Screen.RenderScale >= 0.999f && _retained.Draw(_world, canvas)) return;
        _retained?.Invalidate();
        _scene.Draw(_world);
        _canvas!.Draw(canvas);
    }

    /// <summary>Writes the frame drawn so far, 2D canvas included, as a PNG; false with a message when it cannot.</summary>
    private static bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            ConsoleLine.Error($"Lodgora: could not write the screenshot \"{full}\": its folder cannot be made ({e.Message})");
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) Console.WriteLine($"screenshot: {full}");
        else Console.Error.WriteLine($"Lodgora: could not write the screenshot \"{full}\"");
        return ok;
    }

    /// <summary>
    /// Paces frames: with vertical sync on, to the monitor's refresh rate divided by the sync count (Raylib sets
    /// the swap interval only when the window opens, so the host paces instead); otherwise to the game's target
    /// frame rate, 60 when it has none.
    /// </summary>
    private void ApplyFrameRate()
    {
        var app = _world.App;
        int fps;
        if (app.VSyncCount > 0)
        {
            int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            fps = (refresh > 0 ? refresh : 60) / app.VSyncCount;
        }
        else fps = app.TargetFrameRate > 0 ? app.TargetFrameRate : 60;
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        Raylib.SetTargetFPS(fps);
    }

    private void SyncScreen()
    {
        _world.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        _world.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
    }

    private void FeedInput()
    {
        var ui = _world.Ui;
        var mouse = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) ui.PointerDown(mouse);
        else if (Raylib.IsMouseButtonDown(MouseButton.Left) && mouse != _lastMouse) ui.PointerMove(mouse);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) ui.PointerUp(mouse);
        _lastMouse = mouse;

        ui.KeyboardDirection = KeyMap.Direction(
            Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left),
            Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right),
            Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up),
            Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down));

        foreach (var (rk, key) in KeyMap.Keys)
        {
            if (Raylib.IsKeyPressed(rk)) ui.KeyDown(key);
            if (Raylib.IsKeyReleased(rk)) ui.KeyUp(key);
        }

        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp < 0x20 || cp > 0x10FFFF || (cp >= 0xD800 && cp <= 0xDFFF)) continue;
            foreach (var ch in char.ConvertFromUtf32(cp)) ui.TextInput(ch);
        }
    }

    /// <summary>Focus loss or minimising pauses the application; getting focus back resumes it.</summary>
    private void WatchFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        bool minimised = Raylib.IsWindowMinimized();
        if (_focused is null)
        {
            // The first frame sets the baseline: a window that opens without focus (no window manager) runs on.
            _focused = focused;
            _minimised = minimised;
            return;
        }
        if (focused == _focused && minimised == _minimised) return;
        if (focused != _focused) HostLifecycle.SetFocused(_world, focused);
        _focused = focused;
        _minimised = minimised;
        bool paused = minimised || !focused;
        if (paused != _world.App.IsPaused) Log.Info(paused ? "Window lost focus: application paused." : "Window back: application resumed.");
        HostLifecycle.SetPaused(_world, paused);
    }

    public void Dispose()
    {
        _retained?.Dispose();
        _scene?.Dispose();
        _textures?.Dispose();
        _fonts?.Dispose();
        Audio.Dispose();
        if (_windowOpen) Raylib.CloseWindow();
        _windowOpen = false;
    }
}
