using System.Globalization;
using System.Text;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The player's name as typed in the settings: filtered, trimmed and capped before it is stored or sent.</summary>
public static class ProfileName
{
    /// <summary>Longest name kept (in characters); the leaderboard rows and the push tag fit it.</summary>
    public const int MaxLength = 16;

    /// <summary>Characters the name field refuses: combining marks, surrogates (emoji), modifier and other symbols.</summary>
    public static bool IsRefused(char c)
    {
        var cat = char.GetUnicodeCategory(c);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.Surrogate
            or UnicodeCategory.ModifierSymbol or UnicodeCategory.OtherSymbol;
    }

    /// <summary>The filter of the name field: the character, or '\0' to refuse it.</summary>
    public static char Filter(string text, int index, char added)
    {
        _ = text;
        _ = index;
        return IsRefused(added) || char.IsControl(added) ? '\0' : added;
    }

    /// <summary>Drops refused and control characters, trims, and cuts to <see cref="MaxLength"/>.</summary>
    public static string Clean(string? raw)
    {
        if (string.IsNullOrEmpty(raw)) return "";
        var sb = new StringBuilder(raw.Length);
        foreach (var c in raw)
            if (!IsRefused(c) && !char.IsControl(c)) sb.Append(c);
        var s = sb.ToString().Trim();
        if (s.Length > MaxLength) s = s[..MaxLength].TrimEnd();
        return s;
    }
}

/// <summary>
/// The settings popup: profile picture and name, the haptics, sound and music switches, the language
/// button, the privacy link and the restore button (hidden on this platform).
/// </summary>
public class SettingsPopup : PopupView
{
    public SliderButton? _audioSlider;
    public SliderButton? _hapticSlider;
    public SliderButton? _musicSlider;
    public Button? _restoreButton;
    public Button? _languageButton;
    public Button? _privacyButton;
    public Image? _profileImage;
    public Text? _profileInitial;
    public Button? _previousPictureButton;
    public Button? _nextPictureButton;
    public InputField? _nameField;

    private int _pictureIndex;
    private string _nameBeforeEditing = "";
    private bool _bound;

    public int PictureIndex => _pictureIndex;

    /// <summary>Runs at every level start: settings from the save model (remote defaults until first opened), switch visibility.</summary>
    public void Initialize()
    {
        Bind();
        if (!PlayerData.FirstSettingsPopupOpened)
        {
            PlayerData.SoundEnabled = GameConfig.SoundEnabled;
            PlayerData.MusicEnabled = GameConfig.MusicEnabled;
        }
        if (_restoreButton is not null) _restoreButton.GameObject.SetActive(false);
        _hapticSlider?.Initialize(PlayerData.Vibration);
        _audioSlider?.Initialize(PlayerData.SoundEnabled);
        _musicSlider?.Initialize(PlayerData.MusicEnabled);
        SetRowActive(_audioSlider, GameConfig.SoundUIBarEnabled);
        SetRowActive(_musicSlider, GameConfig.MusicUIBarEnabled);
    }

    private static void SetRowActive(SliderButton? slider, bool on)
    {
        if (slider is null) return;
        var row = slider.Transform.Parent?.GameObject;
        (row is not null && row.Name.EndsWith("Row", StringComparison.Ordinal) ? row : slider.GameObject).SetActive(on);
    }

    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        _hapticSlider?.OnClick.AddListener(OnVibrationButtonClicked);
        _audioSlider?.OnClick.AddListener(ToggleVolume);
        _musicSlider?.OnClick.AddListener(ToggleMusic);
        _restoreButton?.OnClick.AddListener(RestorePurchase);
        _languageButton?.OnClick.AddListener(OnLocalizationButtonClicked);
        _privacyButton?.OnClick.AddListener(OnPrivacyClicked);
        _previousPictureButton?.OnClick.AddListener(() => ChangePictureShown(-1));
        _nextPictureButton?.OnClick.AddListener(() => ChangePictureShown(1));
        _nameField?.OnEndEdit.AddListener(_ => OnTextEditEnd());
    }

    private static SoundManager? Sound => SoundManager.HasInstance ? SoundManager.Instance : null;

    /// <summary>The profile controller's pictures, or the built-in avatar colours when it has none.</summary>
    private static int PictureCount
    {
        get
        {
            int images = ProfileController.Instance?.ProfileImages.Count ?? 0;
            return Math.Max(1, images > 0 ? images : UiPalette.Avatars.Length);
        }
    }

    public override bool OpenPopup(PopupParams parameters)
    {
        Bind();
        PlayerData.FirstSettingsPopupOpened = true;
        Sound?.PlayPopupSlideOpen();
        int count = PictureCount;
        int saved = LeaderboardDataTavo.Instance.ProfilePicture;
        _pictureIndex = saved >= 0 && saved < count ? saved : 0;
        var name = ProfileName.Clean(LeaderboardDataTavo.Instance.PlayerName);
        if (_nameField is not null)
        {
            _nameField.CharacterLimit = ProfileName.MaxLength;
            _nameField.SetTextWithoutNotify(name);
        }
        ShowPicture();
        _nameBeforeEditing = name;
        if (name.Length > 0) VorPushNotificationController.AddTag(LeaderboardDataTavo.UserNameTag, name);
        if (_nameField is not null) _nameField.OnValidateInput = ProfileName.Filter;
        if (_languageButton is not null) _languageButton.GameObject.SetActive(GameConfig.LocalizationEnabled);
        return base.OpenPopup(parameters);
    }

    public override void ClosePopup()
    {
        Sound?.PlayPopupSlideClose();
        if (_nameField is not null) _nameField.OnValidateInput = null;
        base.ClosePopup();
    }

    public void ChangePictureShown(int direction)
    {
        int count = PictureCount;
        if (direction < 0 && _pictureIndex == 0) _pictureIndex = count - 1;
        else if (direction > 0 && _pictureIndex >= count - 1) _pictureIndex = 0;
        else _pictureIndex += direction;
        ShowPicture();
        SaveData();
    }

    private void ShowPicture()
    {
        var images = ProfileController.Instance?.ProfileImages;
        if (Alive(_profileImage))
        {
            if (images is { Count: > 0 })
            {
                _profileImage!.Sprite = images[_pictureIndex % images.Count];
                _profileImage.Color = Color.White;
            }
            else _profileImage!.Color = UiPalette.Avatars[_pictureIndex % UiPalette.Avatars.Length];
        }
        if (Alive(_profileInitial))
        {
            var n = _nameField?.Text ?? "";
            _profileInitial!.Value = images is { Count: > 0 } ? "" : string.IsNullOrWhiteSpace(n) ? "?" : n.Trim()[..1].ToUpperInvariant();
        }
    }

    /// <summary>Saves the name (cleaned; an empty name is never saved) and the picture index through the profile controller.</summary>
    public void SaveData()
    {
        var name = ProfileName.Clean(_nameField?.Text);
        if (_nameField is not null && _nameField.Text != name) _nameField.SetTextWithoutNotify(name);
        var profile = ProfileController.Instance;
        if (profile is null) Log.Warning("The scene has no ProfileController; the profile is not saved.", this);
        else
        {
            // An unchanged name is not stored again (nor sent again as the push tag).
            profile.SaveProfileInformation(name == LeaderboardDataTavo.Instance.PlayerName ? "" : name, _pictureIndex);
        }
        if (name.Length > 0) _nameBeforeEditing = name;
        ShowPicture();
    }

    public void OnTextEditEnd()
    {
        if (_nameField is not null && ProfileName.Clean(_nameField.Text).Length == 0)
            _nameField.SetTextWithoutNotify(_nameBeforeEditing);
        SaveData();
    }

    public void RestorePurchase()
    {
        if (InternetConnectionController.HasConnection) VorGMPurchaseController.RestorePurchases();
        else Nav.Overlay?.Open(CommonContentTypes.NoInternetOverlay);
    }

    public void OnVibrationButtonClicked() => PlayerData.Vibration = !PlayerData.Vibration;

    public void ToggleVolume() => PlayerData.SoundEnabled = !PlayerData.SoundEnabled;

    public void ToggleMusic()
    {
        bool on = !PlayerData.MusicEnabled;
        PlayerData.MusicEnabled = on;
        Sound?.ToggleMusic(on);
    }

    public void OnPrivacyClicked() => Application.OpenUrl(ProfileController.Instance?.PolicyUrl ?? ProfileController.DefaultPolicyUrl);

    public void OnLocalizationButtonClicked() => Nav.Overlay?.Open(GameContentTypes.LanguagesOverlay);
}
