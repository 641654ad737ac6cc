using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// One answer button of the tablet. A row grows in button by button; only when its last button is in place does
/// the shared gate open, and the first tap closes it, so exactly one answer is taken per question.
/// </summary>
public class FindHouseMiniGameSelectionButton : Component
{
    private sealed class Gate { public bool CanSelect; }
    private static Gate S => World.Current.Services.Get<Gate>();

    /// <summary>True while a tap may be taken (shared by all answer buttons).</summary>
    public static bool CanSelect { get => S.CanSelect; set => S.CanSelect = value; }

    [SerializeField] private Text? _selectionName = null;
    [SerializeField] private Text? _selectionImg = null;
    [SerializeField] private Button? _button = null;
    private Action? _onClick;
    private int _index;

    public int Index { get => _index; set => _index = value; }
    public Button? Button => _button;
    public string Title => _selectionName?.Value ?? "";

    public void SetParts(Text name, Text image, Button button)
    {
        _selectionName = name;
        _selectionImg = image;
        _button = button;
        button.OnClick.AddListener(OnClick);
    }

    /// <summary>Fills the button with an answer and what choosing it does.</summary>
    public void SetChoice(FindHouseChoiceState choice, Action onClick)
    {
        if (_selectionName is not null) _selectionName.Value = Localization.Get(choice.RequestData.Title);
        if (_selectionImg is not null) _selectionImg.Value = choice.RequestData.Icon;
        _onClick = onClick;
    }

    protected override void OnEnable()
    {
        if (_button is not null) _button.Interactable = false;
        Tween.Kill(Transform);
        Transform.LocalScale = Vector3.Zero;
        var t = Transform;
        Tween.Scale(t, 1f, 0.55f).SetEase(Ease.OutBack).SetDelay(0.2f * _index).SetUnscaled().SetTarget(t).OnComplete(() =>
        {
            if (_button is not null) _button.Interactable = true;
            if (_index == 2) CanSelect = true;
        }).SetRecyclable();
    }

    protected override void OnDisable()
    {
        Tween.Kill(Transform);
        Transform.LocalScale = Vector3.One;
    }

    private void OnClick()
    {
        if (!CanSelect) return;
        CanSelect = false;
        var t = Transform;
        var action = _onClick;
        Tween.Scale(t, 0.85f, 0.25f).SetUnscaled().SetTarget(t).OnComplete(() =>
            Tween.Scale(t, 1f, 0.25f).SetUnscaled().SetTarget(t).OnComplete(() => action?.Invoke()).SetRecyclable()).SetRecyclable();
    }
}
