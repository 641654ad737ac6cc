using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The tutorial's hint over a screen button: a dim ring with a bobbing hand. While any hint is shown, the world's
/// pads and kiosks that honour it ignore the player.
/// </summary>
public partial class TutorialUIMaskBehaviour : Component
{
    private sealed class State { public int Shown; }
    private static State S => World.Current.Services.Get<State>();

    public const float HandLift = 45f;

    [SerializeField] private RectTransform? _hand = null;
    private Vector2 _handInitialPos;

    /// <summary>True while at least one tutorial hand mask is shown.</summary>
    public static bool IsTutorialMaskActive() => S.Shown > 0;

    public RectTransform? Hand => _hand;

    /// <summary>Builds a hint (hidden) under <paramref name="parent"/>, over <paramref name="target"/>.</summary>
    public static TutorialUIMaskBehaviour Build(Transform parent, RectTransform target)
    {
        var root = UiKit.Rect(parent, "TutorialUIMask", new Vector2(120, 120), target.AnchoredPosition);
        var ring = UiKit.Panel(root, "Ring", new Vector2(112, 112), Color.Hex("#FFD23F").Alpha(0.45f), 56f);
        ring.RaycastTarget = false;
        var hand = UiKit.PlainLabel(root, "Hand", "☝", 64f, Color.White, new Vector2(72, 72), new Vector2(34, -56)).Outlined(UiPalette.Outline, 3f);
        hand.RaycastTarget = false;
        root.GameObject.SetActive(false);
        var mask = root.GameObject.AddComponent<TutorialUIMaskBehaviour>();
        mask._hand = hand.Rect();
        mask._handInitialPos = mask._hand.AnchoredPosition;
        return mask;
    }

    protected override void Awake()
    {
        if (_hand is not null) _handInitialPos = _hand.AnchoredPosition;
    }

    protected override void OnEnable()
    {
        S.Shown++;
        if (_hand is null) return;
        var hand = _hand;
        Tween.Kill(hand);
        hand.AnchoredPosition = _handInitialPos;
        Tween.To(() => hand.AnchoredPosition.Y, y => hand.AnchoredPosition = new Vector2(hand.AnchoredPosition.X, y), _handInitialPos.Y + HandLift, 1f)
            .SetLoops(-1, LoopType.Yoyo).SetUnscaled().SetTarget(hand);
    }

    protected override void OnDisable()
    {
        S.Shown = Math.Max(0, S.Shown - 1);
        if (_hand is not null) Tween.Kill(_hand);
    }
}
