/*
 * Animates numbers in UI texts and puts a picture on an image. MoneyIndicator advances a
 * NumberAnimator by the frame time in its Update and writes the rounded result, so InitializeValue
 * has to come before UpdateValue has an effect. ScientificNumberAnimator instead runs its count as
 * a keyed coroutine, passes each step through its formatter to the text, and raises UpdateComplete
 * at the end. IconChanger works independently of the counters.
 */
using System.Collections;
using System.Globalization;
using Lodgora.Engine;
using Lodgora.Game;
using Quellix.FloatingPoint;

namespace Quellix;

/// <summary>A count from one value to another in a given time.</summary>
public sealed class NumberAnimator
{
    private float _targetValue;
    private float _startValue;
    private float _duration = 1f;

    public float CurrentValue { get; set; }

    public void InitializeValue(int value)
    {
        CurrentValue = value;
        _targetValue = value;
        _startValue = value;
    }

    public void UpdateValue(int value, float duration)
    {
        _targetValue = value;
        // A duration of zero or less becomes one second, which also keeps the division in Update
        // valid.
        _duration = duration > 0 ? duration : 1f;
        // Starting from the current value lets a new target arrive mid-count without a visible
        // jump.
        _startValue = CurrentValue;
    }

    public void Update(float deltaTime)
    {
        // The step is a linear share of the whole distance, capped by what remains: from 100 to
        // 200 in 0.5 s, a 0.1 s frame adds 20, and the last step lands on 200.
        float step = MathF.Min(_targetValue - CurrentValue, (_targetValue - _startValue) * (deltaTime / _duration));
        CurrentValue += step;
    }
}

/// <summary>The player's money in a popup: counts up to a new amount in half a second. The text is rebuilt only when the shown whole number changes.</summary>
public sealed class MoneyIndicator : Component
{
    public const float CountDuration = 0.5f;

    [SerializeField] public Text? _text;
    private NumberAnimator? _numberAnimator;
    /// <summary>
    /// Holds the number last written; long.MinValue means none, so the first amount is written even
    /// when it is 0.
    /// </summary>
    private long _shown = long.MinValue;

    public NumberAnimator? Animator => _numberAnimator;

    public void InitializeValue(int money)
    {
        _numberAnimator = new NumberAnimator();
        _numberAnimator.InitializeValue(money);
        Write();
    }

    public void UpdateValue(int money) => _numberAnimator?.UpdateValue(money, CountDuration);

    protected override void Update()
    {
        _numberAnimator?.Update(Time.DeltaTime);
        Write();
    }

    private void Write()
    {
        if (_text is null || !Alive(_text)) return;
        if (_numberAnimator is null)
        {
            // Forgetting the last number makes the next amount replace the blank text, whatever
            // its value.
            _shown = long.MinValue;
            _text.Value = "";
            return;
        }
        long whole = (long)MathF.Round(_numberAnimator.CurrentValue);
        if (whole == _shown) return;
        _shown = whole;
        _text.Value = whole.ToString("n0", CultureInfo.CurrentCulture);
    }
}

/// <summary>Counts a text from one big number to another over a given time.</summary>
public sealed class ScientificNumberAnimator
{
    public static ScientificFloatFormatter DefaultFormatter => Beautify2;

    private static string Beautify2(ScientificFloat v) => v.Beautify(2);

    public event Action? UpdateComplete;

    private VorCoroutine? _updateRoutine;
    /// <summary>
    /// Unique per instance, so stopping by key ends only this animator's count.
    /// </summary>
    private readonly string _key = "ScientificNumberAnimator" + Guid.NewGuid().ToString("N");

    public Component Behaviour { get; }
    public ScientificFloatFormatter Formatter { get; private set; } = DefaultFormatter;
    public Action<string> SetText { get; }
    /// <summary>
    /// Holds the caller's own object and stays at the old number until a count finishes, so a count
    /// that replaces a running one starts from there again.
    /// </summary>
    public ScientificFloat Value { get; }

    public ScientificNumberAnimator(Text text, ScientificFloat value, ScientificFloatFormatter? formatter = null)
    {
        Behaviour = text;
        SetText = s => text.Value = s;
        Value = value;
        SetFormat(formatter ?? DefaultFormatter);
    }

    public void SetFormat(ScientificFloatFormatter formatter)
    {
        Formatter = formatter;
        SetText(Formatter(Value));
    }

    public ScientificFloat GetValue() => Value;

    public void UpdateValue(ScientificFloat to, float seconds, Action? onComplete)
    {
        var difference = to - Value;
        void Once()
        {
            // Unsubscribing first keeps the callback to one call, even if it starts another count.
            UpdateComplete -= Once;
            onComplete?.Invoke();
        }
        UpdateComplete += Once;
        if (_updateRoutine is { Running: true }) CoroutineController.StopCoroutine(_key);
        _updateRoutine = CoroutineController.StartCoroutine(Count(to, difference, seconds), _key, true);
    }

    private IEnumerator Count(ScientificFloat to, ScientificFloat difference, float seconds)
    {
        float total = seconds, left = seconds;
        var current = Value;
        while (left > 0)
        {
            yield return null;
            float dt = Time.DeltaTime;
            left -= dt;
            current = current + difference * (ScientificFloat)(dt / MathF.Max(total, 1e-6f));
            SetText(Formatter(current));
        }
        // Summed frame steps can miss the target, so the exact number is stored and shown last;
        // with zero seconds only this part runs.
        Value.Prefix = to.Prefix;
        Value.Power = to.Power;
        SetText(Formatter(Value));
        // Cleared before the event, so a handler that starts a new count finds none running.
        _updateRoutine = null;
        UpdateComplete?.Invoke();
    }

    public void Dispose() => UpdateComplete?.Invoke();
}

/// <summary>Shows the first picture of a set on an image when shown.</summary>
public sealed class IconChanger : Component
{
    [SerializeField] public Sprite[]? _sprites;
    [SerializeField] public Image? _image;

    protected override void OnEnable()
    {
        // Without an image or any sprites, the image stays as it is.
        if (_image is null || _sprites is not { Length: > 0 }) return;
        _image.PreserveAspect = true;
        _image.Sprite = _sprites[0];
    }

    public void GetImageComponent() => _image = GetComponentInChildren<Image>();
}
