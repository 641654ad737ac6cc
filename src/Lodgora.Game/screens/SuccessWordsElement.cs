using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A word of praise that pops up over the scene and goes again ("Great!", "Perfect!" ...).</summary>
public class SuccessWordsElement : Component
{
    public const float GrowSeconds = 0.5f;
    public const float StaySeconds = 1f;
    public const float ShrinkSeconds = 0.5f;

    [SerializeField] private Text? _successWord = null;
    /// <summary>The words, as text terms; one is drawn at random for each shot.</summary>
    [SerializeField]
    private List<string> _successWords = new()
    {
        "SuccessWords/Great", "SuccessWords/Excellent", "SuccessWords/Perfect", "SuccessWords/Amazing", "SuccessWords/VeryGood",
    };
    private Sequence? _successWordTween;
    private LocalizedText? _localized;

    public Text? Word => _successWord;
    public IReadOnlyList<string> Words => _successWords;

    /// <summary>The term of the word last shot.</summary>
    public string LastTerm { get; private set; } = "";

    public void SetWord(Text word) => _successWord = word;

    protected override void Start() => _successWord?.GameObject.SetActive(false);

    /// <summary>
    /// Writes a word drawn from the list, grows it in (0.5 s, <paramref name="onStartAction"/> as it starts), keeps
    /// it 1 s, shrinks it away (0.5 s), then hides it and runs <paramref name="onCompleteAction"/>.
    /// </summary>
    public void ShootRandomWord(Action? onStartAction, Action? onCompleteAction)
    {
        if (_successWord is null || _successWords.Count == 0) { onStartAction?.Invoke(); onCompleteAction?.Invoke(); return; }
        var word = _successWord;
        LastTerm = _successWords[Rng.Range(0, _successWords.Count)];
        _localized ??= word.GetComponent<LocalizedText>() ?? word.GameObject.AddComponent<LocalizedText>();
        _localized.SetTerm(LastTerm);
        word.Transform.LocalScale = Vector3.Zero;
        word.GameObject.SetActive(true);
        _successWordTween?.Kill();
        Tween.Kill(word.Transform);
        var seq = Tween.Sequence();
        seq.Append(Tween.Scale(word.Transform, 1f, GrowSeconds).SetEase(Ease.OutBack).OnStart(() => onStartAction?.Invoke()))
            .AppendInterval(StaySeconds)
            .Append(Tween.Scale(word.Transform, 0f, ShrinkSeconds).SetEase(Ease.InBack));
        seq.SetUnscaled();
        seq.OnComplete(() =>
        {
            onCompleteAction?.Invoke();
            if (Alive(word)) word.GameObject.SetActive(false);
        });
        _successWordTween = seq;
    }

    protected override void OnDestroy()
    {
        _successWordTween?.Kill();
        _successWordTween = null;
    }
}
