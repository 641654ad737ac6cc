using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Shows short coloured texts rising and fading over world points; its node (a screen layer) holds them.</summary>
public partial class FloatingTextManager : SingletonBehaviour<FloatingTextManager>
{
    /// <summary>The texts shown, newest last (for the log and tests).</summary>
    public List<string> ShownTexts { get; } = new();

    /// <summary>Takes a floating text from the pool under this node and starts it.</summary>
    public void SpawnFloatingText(Vector3 position, string text, Color color)
    {
        ShownTexts.Add(text);
        if (ShownTexts.Count > 64) ShownTexts.RemoveAt(0);
        var pool = ObjectPoolManager.HasInstance ? ObjectPoolManager.Instance : null;
        var element = pool?.SpawnObject<FloatingTextElement>(ObjectType.FloatingText, Transform);
        element?.Initialize(text, color, position);
    }
}

/// <summary>One floating text: placed over its world point, it rises 75 units in 2 s and fades out in 2.1 s.</summary>
public class FloatingTextElement : Component
{
    public const float Rise = 75f;
    public const float RiseDuration = 2f;
    public const float FadeDuration = 2.1f;
    public const float StartLift = 100f;
    public const float StartScale = 0.6f;

    [SerializeField] private Text? _text;
    private Camera? _mainCam;

    public Text? TextElement => _text;

    public void SetText(Text text) => _text = text;

    protected override void Awake() => _mainCam = InGameController.Instance?.MainCam ?? Camera.Main;

    public void Initialize(string text, Color color, Vector3 position)
    {
        Tween.Kill(this);
        if (_text is not null)
        {
            Tween.Kill(_text);
            _text.Value = text;
            _text.Color = color;
        }
        Transform.LocalScale = new Vector3(StartScale);
        var cam = _mainCam is not null && Alive(_mainCam) ? _mainCam : Camera.Main;
        if (cam is not null)
        {
            var p = cam.WorldToScreenPoint(position);
            Transform.Position = new Vector3(p.X, Screen.Height - p.Y, 0);
        }
        Transform.LocalPosition += new Vector3(0, StartLift, 0);
        Tween.MoveLocalY(Transform, Transform.LocalPosition.Y + Rise, RiseDuration).SetTarget(this);
        if (_text is not null)
        {
            var t = _text;
            Tween.ToAlpha(() => t.Color, c => t.Color = c, 0f, FadeDuration).SetEase(Ease.InCubic).SetTarget(this)
                .OnComplete(() => GameObject.SetActive(false));
        }
        else Tween.Delay(FadeDuration, () => GameObject.SetActive(false)).SetTarget(this);
    }

    protected override void OnDisable() => Tween.Kill(this);
}
