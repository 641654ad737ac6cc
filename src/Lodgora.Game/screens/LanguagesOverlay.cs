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

    public void OnCloseButtonClicked() => Nav.Overlay?.Close();
}

/// <summary>One language of the language overlay, with its selection frame.</summary>
public class LanguageButtonElement : Component
{
    public static event Action<int>? Selected;

    /// <summary>The language's code in the texts (e.g. "en").</summary>
    public string _languageCode = "";
    public GameObject? _selectedFrame;
    /// <summary>The language's index in the game's language list; the saved language index.</summary>
    public int _id;
    public Button? _button;

    public int Id => _id;
    public bool IsFrameShown => Alive(_selectedFrame) && _selectedFrame!.ActiveSelf;

    protected override void Awake() => _button?.OnClick.AddListener(OnButtonClicked);

    protected override void OnEnable()
    {
        Selected += OnButtonSelected;
        Initialize(false);
    }

    protected override void OnDisable() => Selected -= OnButtonSelected;

    public void Initialize(bool toggle)
    {
        if (toggle)
        {
            SetFrame(true);
            Selected?.Invoke(_id);
            return;
        }
        SetFrame(NavigationServices.GetSelectedLanguageIndex() == _id && NavigationServices.GetDeviceLanguageTaken());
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

    public void OnButtonClicked()
    {
        Selected?.Invoke(_id);
        NavigationServices.ChooseLanguage(_id, _languageCode);
    }

    private void SetFrame(bool on)
    {
        if (Alive(_selectedFrame)) _selectedFrame!.SetActive(on);
    }
}
