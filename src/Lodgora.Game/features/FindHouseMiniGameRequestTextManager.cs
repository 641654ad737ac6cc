/*
 * Holds the couple's speech bubble, whose text, size and place are changed independently. SetText
 * swaps the words without showing the bubble, Show and Hide work through its scale alone, and the
 * two position methods move it at once between its places for the wish and for the questions. Zero
 * scale is the hidden state, so a text can be set before the bubble grows in.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The couple's speech bubble: their wish, then what they say about each answer.</summary>
public partial class FindHouseMiniGameRequestTextManager : SingletonBehaviour<FindHouseMiniGameRequestTextManager>
{
    [SerializeField] private Text? _requestText = null;
    [SerializeField] private RectTransform? _textBubble = null;
    [SerializeField] private Vector2 _selectionBubblePos = new(0, 330);
    [SerializeField] private Vector2 _initialBubblePos = new(0, 150);

    public string Shown => _requestText?.Value ?? "";
    public RectTransform? Bubble => _textBubble;

    /// <summary>Builds the bubble on a screen layer of its own, hidden.</summary>
    public static FindHouseMiniGameRequestTextManager Build()
    {
        var canvas = UiKit.ScreenCanvas("FindHouseBubble Canvas", 6);
        var root = UiKit.Rect(canvas.Transform, "FindHouseBubble", new Vector2(540, 960));
        // The starting place repeats the default of _initialBubblePos; change both together, or
        // the bubble returns to a different spot after a play.
        var bubble = UiKit.Panel(root, "Bubble", new Vector2(440, 150), Color.White, 36f, new Vector2(0, 150));
        bubble.RaycastTarget = false;
        UiKit.Panel(bubble.Transform, "Tail", new Vector2(36, 36), Color.White, 6f, new Vector2(-120, -80)).RaycastTarget = false;
        var text = UiKit.PlainLabel(bubble.Transform, "Text", "", 28f, UiPalette.Ink, new Vector2(400, 130));
        text.RaycastTarget = false;
        var manager = root.GameObject.AddComponent<FindHouseMiniGameRequestTextManager>();
        manager._requestText = text;
        manager._textBubble = bubble.Rect();
        bubble.Transform.LocalScale = Vector3.Zero;
        return manager;
    }

    /// <summary>Shows the text of <paramref name="term"/> in the bubble.</summary>
    public void SetText(string term)
    {
        // The term is looked up at this moment, so a text already shown stays as it is until the
        // next call.
        if (_requestText is not null) _requestText.Value = Localization.Get(term);
    }

    /// <summary>The bubble grows in.</summary>
    public void Show()
    {
        if (_textBubble is null) return;
        Tween.Kill(_textBubble);
        Tween.Scale(_textBubble, 1f, 1f).SetEase(Ease.OutBack).SetUnscaled().SetTarget(_textBubble);
    }

    public void Hide()
    {
        if (_textBubble is null) return;
        // A growth still running would scale the bubble up again after it was set to zero, so it
        // is stopped first.
        Tween.Kill(_textBubble);
        _textBubble.LocalScale = Vector3.Zero;
    }

    public void SetSelectionBubblePosition()
    {
        if (_textBubble is not null) _textBubble.AnchoredPosition = _selectionBubblePos;
    }

    public void SetInitialBubblePosition()
    {
        if (_textBubble is not null) _textBubble.AnchoredPosition = _initialBubblePos;
    }

    /// <summary>
    /// Disabling resets the scale to zero, so the bubble does not reappear at full size when
    /// enabled again.
    /// </summary>
    protected override void OnDisable() => Hide();
}
