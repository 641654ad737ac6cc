/*
 * Turns the two TweenLogHandler events into visible marks while the component is enabled. Either
 * event switches on the shared canvas and then its own mark, ignoring the message text, so both
 * marks can show together.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Development aid: a warning mark for a tween log line and an error mark for an exception; they stay once shown.</summary>
public class TweenLogHandlerViewElement : Component
{
    [SerializeField] private Canvas? _canvas;
    [SerializeField] private GameObject? _warningImage;
    [SerializeField] private GameObject? _errorImage;

    public void SetParts(Canvas canvas, GameObject warning, GameObject error)
    {
        _canvas = canvas;
        _warningImage = warning;
        _errorImage = error;
    }

    protected override void OnEnable()
    {
        TweenLogHandler.OnTweenLogIntercepted += OnTweenLog;
        TweenLogHandler.OnExceptionIntercepted += OnException;
    }

    /// <summary>
    /// Mirrors OnEnable handler for handler; otherwise enabling the component again would subscribe
    /// it twice.
    /// </summary>
    protected override void OnDisable()
    {
        TweenLogHandler.OnTweenLogIntercepted -= OnTweenLog;
        TweenLogHandler.OnExceptionIntercepted -= OnException;
    }

    private void OnTweenLog(string _)
    {
        if (_canvas is not null) _canvas.Enabled = true;
        _warningImage?.SetActive(true);
    }

    private void OnException(string _)
    {
        if (_canvas is not null) _canvas.Enabled = true;
        _errorImage?.SetActive(true);
    }
}
