using System.Globalization;

namespace Lodgora.Desktop;

/// <summary>
/// The window's multisampling (4 samples a pixel): on, off, or on unless the GL renderer turns out to be a
/// software one, where it costs about half the frame rate.
/// </summary>
public enum MultisamplingMode { Auto, On, Off }

/// <summary>A command line that could not be understood.</summary>
public sealed class LaunchOptionsException(string message) : Exception(message);

/// <summary>How the program was started: window or headless, frame count, screenshot, data folder, seed, size.</summary>
public sealed class LaunchOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>Run this many frames, then quit as a player would; null runs until the game or the player quits.</summary>
    public int? Frames { get; init; }
    /// <summary>Where the last frame is written as a PNG (window mode).</summary>
    public string? Screenshot { get; init; }
    /// <summary>No window: the engine steps at a fixed 1/60 s without drawing.</summary>
    public bool Headless { get; init; }
    /// <summary>The folder of the preferences file and other saved data; null uses the user's data folder.</summary>
    public string? DataDir { get => _dataDir; init => _dataDir = value; }
    private string? _dataDir;
    public int? Seed { get; init; }
    /// <summary>The chance, 0 to 1, that a load of the simulated ads network fills.</summary>
    public float AdFill { get; init; } = 0.85f;
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>Measure the frame rate of drawing and print it.</summary>
    public bool Bench { get; init; }
    /// <summary>Only check that this PNG is not one flat colour, then exit.</summary>
    public string? CheckPng { get; init; }
    public bool ShowHelp { get; init; }
    /// <summary>The window's multisampling; by default on, except on a software GL renderer.</summary>
    public MultisamplingMode Multisampling { get; init; } = MultisamplingMode.Auto;
    /// <summary>For developers: the development tools (the options page on F1, the log check).</summary>
    public bool Dev { get; init; }

    /// <summary>
    /// The development tools are installed: only with <c>--dev</c>, whatever the build (the play command runs a Debug
    /// build, and a player's run must not carry the tools or their check lines).
    /// </summary>
    public bool DevelopmentBuild => Dev;
    /// <summary>The game-master server's base address (the local server on loopback when not given).</summary>
    public string? GameMasterUrl { get; init; }
    /// <summary>The game-master credentials file (the local server's own when not given).</summary>
    public string? GameMasterCredentials { get; init; }
    /// <summary>For developers: the interface language (a code such as "de") switched to once the game has started.</summary>
    public string? Language { get; init; }
    /// <summary>For developers: a registered screen (its content type, e.g. "SettingsPopup") opened once the game has started.</summary>
    public string? Open { get; init; }

    /// <summary>
    /// The run plays on a copy of the data folder, deleted at the end: the bench, and the developers' launch options
    /// (a language switch, a screen or a look opened with made-up state), which must never write into the player's save.
    /// </summary>
    public bool PlaysOnCopy => Bench || Open is not null || Language is not null;

    /// <summary>The data folder actually used: the given one, or "Lodgora" in the user's local data folder.</summary>
    public string ResolvedDataDir => Path.GetFullPath(DataDir ?? DefaultDataDir());

    /// <summary>The preferences file of this run.</summary>
    public string PreferencesPath => Path.Combine(ResolvedDataDir, "prefs.json");

    public const string Usage =
        "usage: Lodgora [--headless] [--frames N] [--screenshot FILE.png] [--data-dir DIR] [--seed N] [--size WxH]\n" +
        "               [--bench] [--check-png FILE.png] [--gm-url URL] [--gm-credentials FILE] [--ad-fill P]\n" +
        "               [--msaa auto|on|off] (window multisampling; auto = on unless the GL renderer is software)\n" +
        "  developers: [--lang CODE] switches to a language after start-up, [--open NAME] then opens the screen\n" +
        "  registered as NAME (a popup, overlay or panel content type), [--dev] the options page on F1";

    private static string DefaultDataDir()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Path.GetTempPath(), "lodgora-user");
        return Path.Combine(root, "Lodgora");
    }

    /// <summary>The same options with another data folder.</summary>
    public LaunchOptions WithDataDir(string dataDir)
    {
        var copy = (LaunchOptions)MemberwiseClone();
        copy._dataDir = dataDir;
        return copy;
    }

    public static LaunchOptions Parse(string[] args)
    {
        int? frames = null, seed = null;
        float adFill = 0.85f;
        string? screenshot = null, dataDir = null, checkPng = null, language = null, open = null, gmUrl = null, gmCredentials = null;
        bool headless = false, bench = false, help = false, dev = false;
        int width = DefaultWidth, height = DefaultHeight;
        var msaa = MultisamplingMode.Auto;

        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

            string Value()
            {
                if (inline is not null) return inline;
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new LaunchOptionsException($"{name} needs a value");
                return args[++i];
            }

            void NoValue()
            {
                if (inline is not null) throw new LaunchOptionsException($"{name} takes no value");
            }

            switch (name)
            {
                case "--headless": NoValue(); headless = true; break;
                case "--bench": NoValue(); bench = true; break;
                case "--help": case "-h": NoValue(); help = true; break;
                case "--dev": NoValue(); dev = true; break;
                case "--frames":
                    frames = ParseInt(name, Value(), min: 1);
                    break;
                case "--seed":
                    seed = ParseInt(name, Value(), min: int.MinValue);
                    break;
                case "--ad-fill":
                    adFill = ParseChance(name, Value());
                    break;
                case "--screenshot":
                    screenshot = PngPath(name, Value());
                    break;
                case "--check-png":
                    checkPng = NonEmpty(name, Value());
                    break;
                case "--data-dir":
                    dataDir = NonEmpty(name, Value());
                    break;
                case "--lang":
                    language = NonEmpty(name, Value());
                    break;
                case "--open":
                    open = NonEmpty(name, Value());
                    break;
                case "--gm-url":
                    gmUrl = GameMasterAddress(name, Value());
                    break;
                case "--gm-credentials":
                    gmCredentials = NonEmpty(name, Value());
                    break;
                case "--msaa":
                    msaa = ParseMultisampling(name, Value());
                    break;
                case "--size":
                    (width, height) = ParseSize(Value());
                    break;
                default:
                    throw new LaunchOptionsException($"unknown argument \"{arg}\"");
            }
        }

        if (headless && screenshot is not null) throw new LaunchOptionsException("--screenshot needs a window: drop --headless");
        if (headless && bench) throw new LaunchOptionsException("--bench measures drawing: drop --headless");

        return new LaunchOptions
        {
            Frames = frames,
            Seed = seed,
            Screenshot = screenshot,
            DataDir = dataDir,
            CheckPng = checkPng,
            Headless = headless,
            Bench = bench,
            ShowHelp = help,
            Dev = dev,
            Width = width,
            Height = height,
            Language = language,
            Open = open,
            GameMasterUrl = gmUrl,
            GameMasterCredentials = gmCredentials,
            AdFill = adFill,
            Multisampling = msaa,
        };
    }

    private static MultisamplingMode ParseMultisampling(string name, string text) => text.Trim().ToLowerInvariant() switch
    {
        "auto" => MultisamplingMode.Auto,
        "on" => MultisamplingMode.On,
        "off" => MultisamplingMode.Off,
        _ => throw new LaunchOptionsException($"{name} expects auto, on or off, got \"{text}\""),
    };

    private static float ParseChance(string name, string text)
    {
        if (!float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var p) || float.IsNaN(p) || p < 0f || p > 1f)
            throw new LaunchOptionsException($"{name} needs a chance from 0 to 1, not \"{text}\"");
        return p;
    }

    private static int ParseInt(string name, string text, int min)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
            throw new LaunchOptionsException($"{name} expects a whole number, got \"{text}\"");
        if (v < min) throw new LaunchOptionsException($"{name} must be at least {min}, got {v}");
        return v;
    }

    /// <summary>
    /// An absolute http or https address; plain http only to loopback (the secret travels in the form). The server's
    /// address may be given as its page shows it, with the tracker's path: the game adds that path itself.
    /// </summary>
    private static string GameMasterAddress(string name, string text)
    {
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new LaunchOptionsException($"{name} expects an http or https address, got \"{text}\"");
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
            throw new LaunchOptionsException($"{name}: plain http is only for a server on this machine (127.0.0.1); use https for {uri.Host}");
        return Lodgora.Game.GameMasterLink.ServerAddress(text);
    }

    private static string NonEmpty(string name, string text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new LaunchOptionsException($"{name} needs a non-empty value");
        return text;
    }

    private static string PngPath(string name, string text)
    {
        NonEmpty(name, text);
        if (!text.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new LaunchOptionsException($"{name} writes a PNG: the file name must end in .png, got \"{text}\"");
        return text;
    }

    private static (int, int) ParseSize(string text)
    {
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
            throw new LaunchOptionsException($"--size expects WIDTHxHEIGHT such as 540x960, got \"{text}\"");
        if (w < 64 || h < 64 || w > 8192 || h > 8192)
            throw new LaunchOptionsException($"--size must be between 64 and 8192 pixels each way, got \"{text}\"");
        return (w, h);
    }
}
