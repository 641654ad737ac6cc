using Lodgora.Engine;

namespace Lodgora.Game;

public enum FaceExpressionType { Happy = 0, Angry = 1, Sad = 2, Neutral = 3 }

/// <summary>One face of a mini-game guest: the object that shows it.</summary>
[Serializable]
public class FacialExpression
{
    public FaceExpressionType Type;
    public GameObject? Face;
}

/// <summary>A mini-game guest's face: one expression shown at a time, and the tears.</summary>
public class FindHouseMiniGameCustomerFacialExpressionController : Component
{
    [SerializeField] private List<FacialExpression> _facialExpressions = new();
    [SerializeField] private GameObject? _cryParticle = null;

    public FaceExpressionType Current { get; private set; } = FaceExpressionType.Neutral;
    public bool IsCrying => _cryParticle is { ActiveSelf: true };

    public void SetExpression(FaceExpressionType type)
    {
        Current = type;
        foreach (var e in _facialExpressions)
            if (e.Face is not null && e.Face.ActiveSelf != (e.Type == type)) e.Face.SetActive(e.Type == type);
    }

    /// <summary>The tears, for 2.5 s.</summary>
    public void Cry()
    {
        if (_cryParticle is null) return;
        _cryParticle.SetActive(true);
        var tears = _cryParticle;
        CoroutineController.DoAfterGivenTime(2.5f, () => { if (Alive(tears)) tears.SetActive(false); });
    }
}
