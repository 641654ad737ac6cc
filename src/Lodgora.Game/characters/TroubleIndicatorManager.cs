using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>An icon per resolving job.</summary>
[Serializable] public class TroubleIcons { public List<TroubleIcon> Entries = new(); }
[Serializable] public class TroubleIcon { public JobType Key; public Sprite? Value; }

/// <summary>The screen layer of the trouble indicators: one pooled indicator per running trouble.</summary>
public partial class TroubleIndicatorManager : SingletonBehaviour<TroubleIndicatorManager>
{
    [SerializeField] private TroubleIcons _troubleIcons = new();
    private PlayerController? _player;
    private readonly List<TroubleIndicatorController> _activeIndicators = new();

    public PlayerController? Player => _player is not null && Alive(_player) ? _player : _player = FindObjectOfType<PlayerController>();

    protected override void OnAwake() => _player = FindObjectOfType<PlayerController>();

    /// <summary>Takes a pooled indicator under this layer for the trouble.</summary>
    public void SpawnNewIndicator(Trouble trouble)
    {
        var pool = ObjectPoolManager.HasInstance ? ObjectPoolManager.Instance : null;
        var indicator = pool?.SpawnObject<TroubleIndicatorController>(ObjectType.TroubleIndicator, Transform);
        if (indicator is null) return;
        indicator.Transform.LocalScale = Vector3.One;
        indicator.Initialize(trouble, Player);
    }

    public Sprite? GetIcon(JobType job) => _troubleIcons.Entries.FirstOrDefault(e => e.Key == job)?.Value;

    /// <summary>The layer with its manager, above the floating texts.</summary>
    public static void BuildLayer()
    {
        var canvas = UiKit.ScreenCanvas("TroubleIndicator Canvas", 6);
        canvas.GameObject.AddComponent<TroubleIndicatorManager>();
    }

    /// <summary>The indicator's template: an icon on a round background, a pointer and a countdown bar.</summary>
    public static GameObject IndicatorTemplate()
    {
        var root = UiKit.Rect(null, "TroubleIndicator", new Vector2(96, 96));
        root.GameObject.SetActive(false);
        var arrowRoot = UiKit.Rect(root, "Arrow", new Vector2(96, 96));
        var tip = UiKit.Panel(arrowRoot, "Tip", new Vector2(26, 26), new Color(0.898f, 0.282f, 0.302f, 1f), 4f, new Vector2(0, 52));
        tip.Transform.LocalRotation = MathX.Euler(0, 0, 45f);
        tip.RaycastTarget = false;
        var bg = UiKit.Panel(root, "IconBg", new Vector2(88, 88), Color.White, 44f);
        bg.RaycastTarget = false;
        // the countdown: a bar under the icon that fills from the left
        var track = UiKit.Panel(root, "Track", new Vector2(80, 14), new Color(0.17f, 0.18f, 0.26f, 0.85f), 7f, new Vector2(0, -56));
        track.RaycastTarget = false;
        var fill = UiKit.Panel(root, "Fill", new Vector2(80, 14), new Color(0.898f, 0.282f, 0.302f, 1f), 7f, new Vector2(0, -56));
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        var icon = UiKit.Panel(root, "Icon", new Vector2(56, 56), new Color(0.17f, 0.18f, 0.26f, 1f), 28f);
        icon.RaycastTarget = false;
        var mark = UiKit.PlainLabel(icon.Transform, "Mark", "!", 44f, Color.White, new Vector2(56, 56));
        mark.RaycastTarget = false;
        var controller = root.GameObject.AddComponent<TroubleIndicatorController>();
        controller.SetParts(fill, icon, bg, arrowRoot, mark, track);
        return root.GameObject;
    }
}
