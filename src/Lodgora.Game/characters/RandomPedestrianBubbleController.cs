using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The mood face of a placed town figure (a sitter, an idler): shown from the start when the townspeople, the
/// street troubles and the troubles' first zone change are all on (read once the remote settings are known, the
/// cached ones included, which come a step after the scene's first frame).
/// </summary>
public class RandomPedestrianBubbleController : Component
{
    [SerializeField] private HappinessBubbleController? _happinessBubbleController = default;

    protected override void Start() => VorGmControllerBase.DoAfterInitialized(Apply);

    private void Apply()
    {
        if (!Alive(this)) return;
        bool on = GameConfig.RandomCharactersOnMap.Value && GameConfig.NeighborhoodDirtEnabled.Value && PlayerData.NeighborhoodTroublesEnabled;
        _happinessBubbleController?.ToggleContent(on);
    }
}
