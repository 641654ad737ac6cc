using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// A text card of the tutorial that folds away with a tick when its step is done. It hides itself when it is made;
/// <see cref="CloseTutorial"/> grows the tick, then folds the card's background to nothing.
/// </summary>
public class TutorialTextCardController : SingletonBehaviour<TutorialTextCardController>
{
    public const float TickSeconds = 0.5f;
    public const float FoldSeconds = 0.5f;
    public const float HideSeconds = 0.01f;

    [SerializeField] private Text? _tutorialText = null;
    [SerializeField] private Transform? _completedImage = null;
    [SerializeField] private RectTransform? _cardBg = null;
    private Sequence? _cardAnimSeq;
    private float _cardHeight;

    public Text? TutorialText => _tutorialText;
    public Transform? CompletedImage => _completedImage;
    public RectTransform? CardBg => _cardBg;
    public bool IsFolding => _cardAnimSeq is not null && _cardAnimSeq.IsActive;

    public void SetParts(Text text, Transform tick, RectTransform background)
    {
        _tutorialText = text;
        _completedImage = tick;
        _cardBg = background;
    }

    protected override void OnAwake()
    {
        if (_cardBg is null || _completedImage is null) return;
        _cardHeight = _cardBg.SizeDelta.Y;
        _cardBg.GameObject.SetActive(false);
        var seq = Tween.Sequence();
        seq.Append(Height(_cardBg, 0f, HideSeconds)).Join(Tween.Scale(_completedImage, 0f, HideSeconds));
        seq.SetUnscaled();
        _cardAnimSeq = seq;
    }

    /// <summary>The tick grows in, then the card folds; when it is gone <paramref name="onCompleted"/> runs.</summary>
    public void CloseTutorial(Action? onCompleted = null)
    {
        if (_cardBg is null || _completedImage is null) { onCompleted?.Invoke(); return; }
        _cardAnimSeq?.Kill();
        var bg = _cardBg;
        var tick = _completedImage;
        var seq = Tween.Sequence();
        seq.Append(Tween.Scale(tick, 1f, TickSeconds)).Append(Height(bg, 0f, FoldSeconds));
        seq.SetUnscaled();
        _cardAnimSeq = seq;
        seq.OnComplete(() =>
        {
            if (Alive(bg)) bg.GameObject.SetActive(false);
            if (Alive(tick)) tick.LocalScale = Vector3.Zero;
            onCompleted?.Invoke();
        });
    }

    /// <summary>A step became current: the card shows nothing of its own for it.</summary>
    public void TutorialStart(TutorialStep step) { }

    /// <summary>The card's height as built, before any folding.</summary>
    public float CardHeight => _cardHeight;

    private static Tweener Height(RectTransform rect, float to, float seconds)
        => Tween.To(() => rect.SizeDelta.Y, h => rect.SizeDelta = new Vector2(rect.SizeDelta.X, h), to, seconds);

    protected override void OnDestroy()
    {
        _cardAnimSeq?.Kill();
        _cardAnimSeq = null;
    }

    /// <summary>Builds the card on the HUD, hidden: a background with the text and the tick.</summary>
    public static TutorialTextCardController Build(Transform hud)
    {
        var root = UiKit.Rect(hud, "TutorialTextCard", new Vector2(420, 90), new Vector2(0, -260), new Vector2(0.5f, 1f));
        root.GameObject.SetActive(false);
        var bg = UiKit.Panel(root, "CardBg", new Vector2(420, 90), UiPalette.Card, 22f);
        bg.RaycastTarget = false;
        var text = UiKit.PlainLabel(bg.Transform, "Text", "", 28f, UiPalette.Ink, new Vector2(320, 80), new Vector2(-30, 0));
        var tick = UiKit.PlainLabel(bg.Transform, "Completed", "✓", 48f, UiPalette.Green, new Vector2(70, 70), new Vector2(170, 0)).Outlined(UiPalette.Outline);
        var card = root.GameObject.AddComponent<TutorialTextCardController>();
        card.SetParts(text, tick.Transform, bg.Rect());
        root.GameObject.SetActive(true);
        return card;
    }
}
