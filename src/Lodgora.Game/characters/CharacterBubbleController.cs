using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The speech bubble over a character: a title line (the points) and a text (the comment), shown or hidden. Its
/// content is its own object unless another is given; a billboard on the same object turns on and off with it.
/// </summary>
public class CharacterBubbleController : Component
{
    [SerializeField] private GameObject? _content = default;
    [SerializeField] private WorldText? _pointsText = default;
    [SerializeField] private WorldText? _commentText = default;
    private RotationHelper? _rotationHelper;

    public string PointsText { get; private set; } = "";
    public string CommentText { get; private set; } = "";
    public bool IsShown { get; private set; }
    public GameObject Content => _content ?? GameObject;

    protected override void Awake() => _rotationHelper = GetComponent<RotationHelper>();

    public void SetText(string text, string comment) => SetTexts(text, comment);

    public void SetTexts(string points, string comment)
    {
        PointsText = points ?? "";
        CommentText = comment ?? "";
        if (_pointsText is not null) _pointsText.Text = PointsText + " \u2605";
        if (_commentText is not null)
        {
            // the comment reads in the direction of the language it is written in
            _commentText.RightToLeft = Localization.IsRightToLeft;
            _commentText.Text = CommentText;
        }
    }

    /// <summary>Shows or hides the bubble's content, with its billboard.</summary>
    public void ToggleContent(bool on)
    {
        IsShown = on;
        _rotationHelper ??= GetComponent<RotationHelper>();
        if (_rotationHelper is not null && _rotationHelper.Enabled != on) _rotationHelper.Enabled = on;
        if (Content.ActiveSelf != on) Content.SetActive(on);
    }

    /// <summary>Shows the bubble with a short pop.</summary>
    public void Show()
    {
        ToggleContent(true);
        var t = Content.Transform;
        Tween.Kill(t);
        t.LocalScale = System.Numerics.Vector3.Zero;
        Tween.Scale(t, 1f, 0.25f).SetRecyclable();
    }

    public void Hide()
    {
        Tween.Kill(Content.Transform);
        ToggleContent(false);
    }
}
