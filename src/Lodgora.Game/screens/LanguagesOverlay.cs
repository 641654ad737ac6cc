using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The language list: one button per language; picking one saves it and switches the texts at once.</summary>
public class LanguagesOverlay : OverlayView
{
    public List<LanguageButtonElement> _languageButtons = new();

    public override void Open(OverlayParams parameters)
    {
        base.Open(parameters);
        foreach (var b in _languageButtons) b.Initialize(false);
        IsSuccess = false;
    }

    /// <summary>The close button: closes the navigation's current overlay.</summary>
    public void OnCloseButtonClicked() => Nav.Overlay?.Close();
}

/// <summary>One language of the language overlay, with its selection frame.</summary>
public class LanguageButtonElement : Component
{
    private sealed class RunState
    {
        public Action<int>? Selected;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    /// <summary>Raised with the id of the language that was picked; every active language button listens.</summary>
    public static event Action<int>? Selected { add => S.Selected += value; remove => S.Selected -= value; }

    /// <summary>The language the button stands for.</summary>
    public Nationality _nationality;
    public GameObject? _selectedFrame;
    /// <summary>The button's language index: the position of <see cref="_nationality"/> in the game controller's language list (the saved index).</summary>
    public int _id;
    public Button? _button;

    public int Id => _id;
    public Nationality Nationality => _nationality;
    public bool IsFrameShown => Alive(_selectedFrame) && _selectedFrame!.ActiveSelf;

    protected override void Awake() => _button?.OnClick.AddListener(OnButtonClicked);

    protected override void OnEnable()
    {
        Selected -= OnButtonSelected;
        Selected += OnButtonSelected;
        Initialize(false);
    }

    protected override void OnDisable() => Selected -= OnButtonSelected;

    protected override void OnDestroy() => Selected -= OnButtonSelected;

    /// <summary>False: the frame shows the saved choice (none before the device language was taken). True: this button becomes the chosen one.</summary>
    public void Initialize(bool toggle)
    {
        if (toggle)
        {
            SetFrame(true);
            S.Selected?.Invoke(_id);
            return;
        }
        SetFrame(PlayerData.SelectedLanguageIndex == _id && PlayerData.DeviceLanguageTaken);
    }

    public void OnButtonSelected(int id)
    {
        if (!Alive(this) || !World.HasCurrent || !ReferenceEquals(World, World.Current))
        {
            Selected -= OnButtonSelected;
            return;
        }
        SetFrame(id == _id);
    }

    /// <summary>The button's tap: every frame follows, the choice is saved and the texts switch to the language.</summary>
    public void OnButtonClicked()
    {
        S.Selected?.Invoke(_id);
        PlayerData.SelectedLanguageIndex = _id;
        var game = GameController.Instance;
        if (game is not null) game.CurrentLocalization = _nationality;
    }

    private void SetFrame(bool on)
    {
        if (Alive(_selectedFrame)) _selectedFrame!.SetActive(on);
    }
}
