using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The speech bubble over a character: a title line (the points) and a text (the comment), shown or hidden.</summary>
public class CharacterBubbleController : Component
{
    [SerializeField] private WorldText? _pointsText = default;
    [SerializeField] private WorldText? _commentText = default;

    public string PointsText { get; private set; } = "";
    public string CommentText { get; private set; } = "";
    public bool IsShown { get; private set; }

    public void SetTexts(string points, string comment)
    {
        PointsText = points ?? "";
        CommentText = comment ?? "";
        if (_pointsText is not null) _pointsText.Text = PointsText + " \u2605";
        if (_commentText is not null) _commentText.Text = CommentText;
    }

    public void Show()
    {
        IsShown = true;
        GameObject.SetActive(true);
        Tween.Kill(Transform);
        Transform.LocalScale = System.Numerics.Vector3.Zero;
        Tween.Scale(Transform, 1f, 0.25f).SetRecyclable();
    }

    public void Hide()
    {
        IsShown = false;
        Tween.Kill(Transform);
        GameObject.SetActive(false);
    }
}
