using Lodgora.Engine;

namespace Lodgora.PhoneServices;

/// <summary>How much the audio-ad service writes to its own log.</summary>
public enum AudioAdLogLevel { None, Errors, Warnings, Info, Debug }

/// <summary>The nine places an audio logo can sit at on its anchor rectangle.</summary>
public enum AudioAdPosition { TopLeft, TopCenter, TopRight, CenterLeft, Centered, CenterRight, BottomLeft, BottomCenter, BottomRight }

/// <summary>The button the audio logo offers the player.</summary>
public enum AudioAdActionButton { None, Mute }

/// <summary>The audio-ad network: small logo ads with sound, anchored to a rectangle of the game's screen.</summary>
public interface IAudioAdService
{
    bool IsInitialized { get; }
    /// <summary>Raised once the service started.</summary>
    event Action? Initialized;
    /// <summary>Raised when the start failed: the failing parameter and the error.</summary>
    event Action<string, string>? InitializationFailed;
    void SetLogLevel(AudioAdLogLevel level);
    /// <summary>Starts the service; one of the two events above comes later.</summary>
    void Initialize(string appKey, string storeId);
    void SetDoNotSell(bool doNotSell);
    void SetConsent(bool consent);
    /// <summary>The player's id at the service (set once it started).</summary>
    void SetPlayerId(string playerId);
    /// <summary>Whether the game is paused (or a full-screen ad holds it): the service plays nothing then.</summary>
    void SetApplicationPaused(bool paused);
    /// <summary>A new audio-logo ad unit.</summary>
    IAudioLogoAd CreateAudioLogoAd();
}

/// <summary>One audio-logo ad unit: how it looks, where it sits, and whether it has an ad to play.</summary>
public interface IAudioLogoAd
{
    event Action? AdBlocked;
    event Action<bool>? AvailabilityChanged;
    void SetProgressBar(Color color);
    /// <summary>Shows the audio-only visualisation as <paramref name="tint"/> on <paramref name="background"/>.</summary>
    void SetVisualization(Color tint, Color background);
    void SetActionButton(AudioAdActionButton button, float delaySeconds);
    /// <summary>Ties the logo to a rectangle of the canvas, at one of its nine positions; flexible sizing follows the rectangle.</summary>
    void LinkLogoToRectTransform(AudioAdPosition position, RectTransform anchor, Canvas canvas, bool flexibleSize);
    bool IsAdAvailable();
    void ShowAd();
}

/// <summary>Starts after a delay and has an ad ready once the logo is linked; a test may fail the start, block ads or take the ad away.</summary>
public sealed class StandInAudioAd(int seed = 1) : StandInService("AudioAd", seed), IAudioAdService
{
    public bool IsInitialized { get; private set; }
    public bool? Consent { get; private set; }
    public bool? DoNotSell { get; private set; }
    public AudioAdLogLevel? LogLevel { get; private set; }
    public string? PlayerId { get; private set; }
    public bool? ApplicationPaused { get; private set; }
    public StandInAudioLogoAd? AdUnit { get; private set; }

    /// <summary>When set, the start fails with this error.</summary>
    public string? InitializationError { get; set; }

    public event Action? Initialized;
    public event Action<string, string>? InitializationFailed;

    public void SetLogLevel(AudioAdLogLevel level)
    {
        LogLevel = level;
        Call("SetLogLevel " + level);
    }

    public void Initialize(string appKey, string storeId)
    {
        Call("Initialize");
        string? error = InitializationError;
        After(Delay, () =>
        {
            if (error is not null)
            {
                InitializationFailed?.Invoke("appKey", error);
                return;
            }
            IsInitialized = true;
            Initialized?.Invoke();
        });
    }

    public void SetDoNotSell(bool doNotSell)
    {
        DoNotSell = doNotSell;
        Call("SetDoNotSell " + (doNotSell ? "True" : "False"));
    }

    public void SetConsent(bool consent)
    {
        Consent = consent;
        Call("SetConsent " + (consent ? "True" : "False"));
    }

    public void SetPlayerId(string playerId)
    {
        PlayerId = playerId;
        Call("SetPlayerId " + Lodgora.Engine.Platform.MaskId(playerId));
    }

    public void SetApplicationPaused(bool paused)
    {
        ApplicationPaused = paused;
        Call("SetApplicationPaused " + (paused ? "True" : "False"));
    }

    public IAudioLogoAd CreateAudioLogoAd()
    {
        Call("CreateAudioLogoAd");
        return AdUnit = new StandInAudioLogoAd(this);
    }

    internal void Record(string line) => Call(line);
    internal void Later(Action action) => After(Delay, action);
}

/// <summary>The stand-in's ad unit: it keeps how it was set up and logs what it is asked.</summary>
public sealed class StandInAudioLogoAd : IAudioLogoAd
{
    private readonly StandInAudioAd _service;

    internal StandInAudioLogoAd(StandInAudioAd service) => _service = service;

    public event Action? AdBlocked;
    public event Action<bool>? AvailabilityChanged;

    public Color? ProgressBar { get; private set; }
    public (Color Tint, Color Background)? Visualization { get; private set; }
    public (AudioAdActionButton Button, float Delay)? ActionButton { get; private set; }
    public (AudioAdPosition Position, RectTransform Anchor, Canvas Canvas, bool Flexible)? Link { get; private set; }
    public bool Available { get; private set; }
    public int Shown { get; private set; }

    public void SetProgressBar(Color color) => ProgressBar = color;
    public void SetVisualization(Color tint, Color background) => Visualization = (tint, background);
    public void SetActionButton(AudioAdActionButton button, float delaySeconds) => ActionButton = (button, delaySeconds);

    public void LinkLogoToRectTransform(AudioAdPosition position, RectTransform anchor, Canvas canvas, bool flexibleSize)
    {
        Link = (position, anchor, canvas, flexibleSize);
        _service.Record("LinkLogo " + position);
        _service.Later(() => SetAvailable(true));
    }

    /// <summary>The network has an ad for the logo, or no longer has one (a test's lever).</summary>
    public void SetAvailable(bool available)
    {
        Available = available;
        AvailabilityChanged?.Invoke(available);
    }

    /// <summary>The network runs out of ads without saying so (a test's lever): the unit only answers that none is there.</summary>
    public void RunDry() => Available = false;

    /// <summary>Something on the device blocks the ads (a test's lever).</summary>
    public void Block()
    {
        Available = false;
        AdBlocked?.Invoke();
    }

    public bool IsAdAvailable() => Available && _service.IsInitialized;

    public void ShowAd()
    {
        Shown++;
        _service.Record("Show");
    }
}
