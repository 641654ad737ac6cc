/*
 * Decides which zone's map of markers is visible. Zone changes and the remote switch go through
 * SelectHouseStatusMap, which scales the maps, while phone panels turn the whole canvas on or off;
 * the two are independent, so closing a phone brings back whichever map was selected.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The house-status overlay: shows the current zone's map of house markers while the remote switch allows, hidden while a phone is open.</summary>
public class HouseStatusMapsController : Component
{
    [SerializeField] private Canvas? _canvas;
    [SerializeField] private List<HouseStatusMapComponent> _houseStatusMaps = new();

    public IReadOnlyList<HouseStatusMapComponent> Maps => _houseStatusMaps;
    public bool CanvasShown => _canvas is not null && _canvas.Enabled;

    public void SetParts(Canvas canvas, List<HouseStatusMapComponent> maps)
    {
        _canvas = canvas;
        _houseStatusMaps = maps;
    }

    protected override void OnEnable()
    {
        // Selects once directly, because changes made before the subscriptions below raise no call
        // here.
        SelectHouseStatusMap();
        MapPortal.MapTransitionCompleted += SelectHouseStatusMap;
        PhonePanelBase.PhonePanelStatusChanged += OnPhonePanelStatusChanged;
        GameConfig.HouseStatusEnabled.ValueUpdated += SelectHouseStatusMap;
    }

    protected override void OnDisable()
    {
        MapPortal.MapTransitionCompleted -= SelectHouseStatusMap;
        PhonePanelBase.PhonePanelStatusChanged -= OnPhonePanelStatusChanged;
        GameConfig.HouseStatusEnabled.ValueUpdated -= SelectHouseStatusMap;
    }

    public void SelectHouseStatusMap()
    {
        bool on = GameConfig.HouseStatusEnabled;
        // Hiding by zero scale keeps the map objects active, so their OnDisable, which drops the
        // house subscriptions, is not triggered.
        foreach (var map in _houseStatusMaps)
            map.Transform.LocalScale = on && (int)map.Map == PlayerData.LastMap ? Vector3.One : Vector3.Zero;
    }

    public void OnPhonePanelStatusChanged(bool open)
    {
        if (_canvas is not null) _canvas.Enabled = !open;
    }
}
