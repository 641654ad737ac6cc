using System.Globalization;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The result popup's parameters: the base amount and what runs once the reward has landed.</summary>
public class FindHouseMiniGameEndPopupParams : PopupParams
{
    public int ClaimAmount { get; }
    public Action? OnCompleted { get; }

    public FindHouseMiniGameEndPopupParams(int claimAmount, Action? onCompleted)
        : base(GameContentTypes.FindHouseMiniGameEndPopup, NavigationType.Queue, false)
    {
        ClaimAmount = claimAmount;
        OnCompleted = onCompleted;
    }
}

/// <summary>The popup's main parts: the base amount, the claim control and the needle with its two extreme angles.</summary>
[Serializable]
public class FindHouseMiniGameEndPopupGroup
{
    public Text? EarnedAmountText;
    public Button? ClaimButton;
    public RectTransform? MultiplierGauge;
    /// <summary>The needle's rotation about the view axis at either end of its swing, in degrees.</summary>
    public float MultiplierGaugeStartPos = FindHouseMiniGameEndPopup.StartAngle;
    public float MultiplierGaugeEndPos = FindHouseMiniGameEndPopup.EndAngle;
}

/// <summary>One field of the multiplier gauge: it applies while the needle stands above its angle.</summary>
[Serializable]
public class MultiplierField
{
    public Text? FieldText;
    public int MultiplierValue;
    public int MultiplierAngle;

    public MultiplierField() { }

    public MultiplierField(int value, int angle)
    {
        MultiplierValue = value;
        MultiplierAngle = angle;
    }
}

/// <summary>
/// The find-house reward: a needle swings over the multiplier fields and the amount under it shows live; a tap
/// on claim stops it, pays base times multiplier and ends the play. Closed before the claim in any other way
/// (a gate that closes every popup), it comes back, so a play never stays unended.
/// </summary>
public class FindHouseMiniGameEndPopup : PopupView
{
    public const float SwingTime = 0.6f;
    public const float StartAngle = 80f;
    public const float EndAngle = -80f;

    [SerializeField] private FindHouseMiniGameEndPopupGroup _findHouseMiniGameEndPopupGroup = new();
    [SerializeField] private List<MultiplierField> _multiplierFields = new();
    [SerializeField] private Text? _multipliedAmountText = null;
    [SerializeField] private Transform? _currencyTargetElement = null;
    [SerializeField] private Transform? _coinImage = null;
    [SerializeField] private MovingCoinAnimator? _movingCoin = null;
    [SerializeField] private Transform? _backgroundBlacken = null;
    [SerializeField] private Transform? _currencyElement = null;
    [SerializeField] private Transform? _currencyElementInitialParent = null;

    /// <summary>The wait after the last coin landed before the popup closes (game time).</summary>
    public const float AfterLastCoin = 1f;

    private FindHouseMiniGameEndPopupParams? _params;
    private int _resultEarnedAmount;
    private bool _swinging;
    private bool _claimed;
    private float _angle;

    public int ResultEarnedAmount
    {
        get => _resultEarnedAmount;
        set
        {
            _resultEarnedAmount = value;
            if (_multipliedAmountText is not null) _multipliedAmountText.Value = KiloFormatter.KiloFormat(value);
        }
    }

    private Text? EarnedLabel => _findHouseMiniGameEndPopupGroup.EarnedAmountText;
    private Button? Claim => _findHouseMiniGameEndPopupGroup.ClaimButton;
    private RectTransform? Needle => _findHouseMiniGameEndPopupGroup.MultiplierGauge;

    public Button? ClaimButton => Claim;
    public float NeedleAngle => _angle;
    public string EarnedText => EarnedLabel?.Value ?? "";
    public MovingCoinAnimator? MovingCoin => _movingCoin;

    /// <summary>True while the money counter is drawn above the dim background.</summary>
    public bool CounterLifted => _currencyElement is not null && _backgroundBlacken is not null && _currencyElement.Parent == _backgroundBlacken;

    /// <summary>Registers the popup with <paramref name="parameters"/>.</summary>
    public static void Show(FindHouseMiniGameEndPopupParams parameters) => Nav.Popup?.Register(parameters);

    /// <summary>The multiplier of the first field whose angle is below <paramref name="angle"/>, else the last field's.</summary>
    public static int MultiplierAt(IReadOnlyList<MultiplierField> fields, float angle)
    {
        if (fields.Count == 0) return 1;
        if (angle > 180f) angle -= 360f;
        foreach (var f in fields)
            if (f.MultiplierAngle < angle) return f.MultiplierValue;
        return fields[^1].MultiplierValue;
    }

    public override void Open(PopupParams parameters)
    {
        FindScreenParts();
        LiftCounter();
        _params = parameters as FindHouseMiniGameEndPopupParams;
        _claimed = false;
        int amount = _params?.ClaimAmount ?? 0;
        if (EarnedLabel is not null) EarnedLabel.Value = "+" + amount.ToString(CultureInfo.InvariantCulture);
        ResultEarnedAmount = amount;
        foreach (var f in _multiplierFields)
            if (f.FieldText is not null) f.FieldText.Value = "x" + f.MultiplierValue.ToString(CultureInfo.InvariantCulture);
        StartGauge();
        if (Claim is not null) Claim.Interactable = true;
        _movingCoin?.SetInitialTransform(_coinImage);
        base.Open(parameters);
    }

    /// <summary>The HUD's money counter (where the coins fly and what is lifted) and the dim background, taken from the scene.</summary>
    private void FindScreenParts()
    {
        if (_currencyElement is null || !Alive(_currencyElement))
        {
            var hud = InGameController.HasInstance ? InGameController.Instance?.InGamePanel : null;
            _currencyElement = hud?.MainCurrencyElement?.Transform;
            _currencyElementInitialParent = _currencyElement?.Parent;
        }
        _currencyTargetElement ??= _currencyElement;
        if (_backgroundBlacken is null || !Alive(_backgroundBlacken))
            _backgroundBlacken = World.FindObjectOfType<NavigationRoot>(true)?.Blacken?._backgroundObject?.Transform;
    }

    private void LiftCounter()
    {
        if (_currencyElement is null || _backgroundBlacken is null || !Alive(_currencyElement) || !Alive(_backgroundBlacken)) return;
        if (_currencyElement.Parent != _backgroundBlacken) _currencyElementInitialParent = _currencyElement.Parent;
        _currencyElement.SetParent(_backgroundBlacken, true);
    }

    private void PutCounterBack()
    {
        if (_currencyElement is null || _currencyElementInitialParent is null || !Alive(_currencyElement) || !Alive(_currencyElementInitialParent)) return;
        if (_currencyElement.Parent != _currencyElementInitialParent) _currencyElement.SetParent(_currencyElementInitialParent, true);
    }

    private void StartGauge()
    {
        if (Needle is null) return;
        var needle = Needle;
        Tween.Kill(needle);
        float start = _findHouseMiniGameEndPopupGroup.MultiplierGaugeStartPos, end = _findHouseMiniGameEndPopupGroup.MultiplierGaugeEndPos;
        _angle = start;
        SetNeedle(start);
        Tween.To(() => _angle, a => { _angle = a; SetNeedle(a); }, end, SwingTime)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetUnscaled().SetTarget(needle);
        _swinging = true;
    }

    private void SetNeedle(float angle)
    {
        if (Needle is not null) Needle.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathX.Deg2Rad);
    }

    protected override void Update()
    {
        if (!_swinging || _params is null) return;
        int value = MultiplierAt(_multiplierFields, _angle) * _params.ClaimAmount;
        if (value != _resultEarnedAmount) ResultEarnedAmount = value;
    }

    public void OnClaimButtonClicked()
    {
        if (_claimed || _params is null) return;
        _claimed = true;
        _swinging = false;
        if (Needle is not null) Tween.Kill(Needle);
        ResultEarnedAmount = MultiplierAt(_multiplierFields, _angle) * _params.ClaimAmount;
        if (Claim is not null) Claim.Interactable = false;
        int amount = ResultEarnedAmount;
        if (EarnedLabel is { } label)
            Tween.To(() => amount, v => label.Value = v.ToString(CultureInfo.InvariantCulture), 0, 1f).SetEase(Ease.OutCubic).SetUnscaled().SetTarget(label);
        PlayerData.GainCurrency(amount, "FindHouseMiniGame", AccrualType.Earned, true);
        var done = _params.OnCompleted;
        void Finish()
        {
            PutCounterBack();
            if (Alive(this) && Nav.Popup is { } popups && ReferenceEquals(popups.ActivePopupView, this)) popups.Close();
            else if (Alive(this)) ClosePopup();
            var fade = CrossfadeBehaviour.Instance;
            if (fade is not null) fade.BeginTransition(() => CoroutineController.DoAfterGivenTime(1.5f, () => fade.EndTransition(null)));
            done?.Invoke();
        }
        void Landed() => CoroutineController.DoAfterGivenTime(AfterLastCoin, Finish, ignoreTimeScale: false);
        if (SoundManager.HasInstance) SoundManager.Instance?.PlayCollectMoney();
        if (_movingCoin is null) { Landed(); return; }
        _movingCoin.SetTargetTransform(_currencyTargetElement);
        _movingCoin.Move(null, Landed);
    }

    public override void OnClosed()
    {
        base.OnClosed();
        if (Needle is not null) Tween.Kill(Needle);
        _swinging = false;
        // closed before its claim (not by its own end): it comes back, the play must still be ended
        if (_claimed || _params is null) return;
        PutCounterBack();
        var again = _params;
        _params = null;
        CoroutineController.DoAfterGivenTime(0.5f, () => Show(again));
    }

    /// <summary>Builds the popup and registers it with the popup manager.</summary>
    public static FindHouseMiniGameEndPopup Build(PopupManager popups)
    {
        var rt = UiKit.Full(popups.Transform, GameContentTypes.FindHouseMiniGameEndPopup);
        rt.GameObject.SetActive(false);
        var view = rt.GameObject.AddComponent<FindHouseMiniGameEndPopup>();
        popups.AddDefinition(GameContentTypes.FindHouseMiniGameEndPopup, view);
        var card = UiKit.Panel(rt, "Card", new Vector2(460, 600), UiPalette.Card, 32f);
        var c = card.Transform;
        var header = UiKit.Panel(c, "Header", new Vector2(460, 88), UiPalette.Header, 32f, new Vector2(0, -44), new Vector2(0.5f, 1f));
        UiKit.Label(header.Transform, "Title", "FindHouse/Reward", 34f, UiPalette.Label, new Vector2(380, 72)).Outlined(UiPalette.Outline);
        var group = view._findHouseMiniGameEndPopupGroup;
        group.EarnedAmountText = UiKit.PlainLabel(c, "EarnedAmount", "+0", 40f, UiPalette.Coin, new Vector2(300, 56), new Vector2(0, 170)).Outlined(UiPalette.Outline, 3f);
        // the gauge: five coloured fields on an arc, the needle turning about its foot
        var gauge = UiKit.Rect(c, "Gauge", new Vector2(400, 220), new Vector2(0, 20));
        int[] values = { 2, 3, 5, 3 };
        int[] angles = { 60, 20, -20, -60 };
        float[] centres = { 70, 40, 0, -40, -70 };
        var colors = new[] { Color.Hex("#4A90E2"), Color.Hex("#F2C94C"), Color.Hex("#4CD964"), Color.Hex("#F2C94C"), Color.Hex("#4A90E2") };
        // fields: x2 above 60°, x3 above 20°, x5 above -20°, x3 below (the far right shows the last field's x3 as well)
        int[] shown = { 2, 3, 5, 3, 3 };
        var texts = new Text[5];
        for (int i = 0; i < 5; i++)
        {
            float a = centres[i] * MathX.Deg2Rad;
            var at = new Vector2(-MathF.Sin(a) * 150f, MathF.Cos(a) * 150f - 110f);
            var field = UiKit.Panel(gauge, "Field" + i, new Vector2(74, 50), colors[i], 14f, at);
            field.RaycastTarget = false;
            texts[i] = UiKit.PlainLabel(field.Transform, "Text", "x" + shown[i], 26f, UiPalette.Label, new Vector2(70, 46)).Outlined(UiPalette.Outline);
        }
        for (int i = 0; i < 4; i++) view._multiplierFields.Add(new MultiplierField(values[i], angles[i]) { FieldText = texts[i] });
        // the needle turns about its foot, the hub: its bar stands on the centre of a small turning rect
        var needle = UiKit.Rect(gauge, "Needle", new Vector2(16, 16), new Vector2(0, -110));
        UiKit.Panel(needle, "Bar", new Vector2(12, 120), UiPalette.Ink, 6f, new Vector2(0, 60)).RaycastTarget = false;
        UiKit.Panel(gauge, "Hub", new Vector2(30, 30), UiPalette.Ink, 15f, new Vector2(0, -110)).RaycastTarget = false;
        group.MultiplierGauge = needle;
        view._multipliedAmountText = UiKit.PlainLabel(c, "MultipliedAmount", "0", 44f, UiPalette.Coin, new Vector2(300, 60), new Vector2(0, -140)).Outlined(UiPalette.Outline, 3f);
        // the coins burst from the result and fly to the money counter
        view._coinImage = UiKit.Rect(c, "CoinImage", new Vector2(60, 60), new Vector2(0, -140));
        view._movingCoin = MovingCoinAnimator.Create(rt, view._coinImage, null, 10);
        var claim = GameWidgets.Button(c, "ClaimButton", "FindHouse/Claim", new Vector2(260, 80), UiPalette.Green, new Vector2(0, -230));
        claim.OnClick.AddListener(view.OnClaimButtonClicked);
        group.ClaimButton = claim;
        return view;
    }
}
