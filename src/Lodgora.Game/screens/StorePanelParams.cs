using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Navigation parameters of a store opening (content type "StorePanel"); the store pad flow drives the panel directly and does not build them.</summary>
public class StorePanelParams : PanelParams
{
    public StorePanelParams(List<HouseObjectData> houseObjectDatas, Transform? objectDeliverPoint, Transform? truckDeliverPos, Action? onPanelClosed, HouseController? houseController)
        : base(GameContentTypes.StorePanel)
    {
        HouseObjectDatas = houseObjectDatas;
        ObjectDeliverPoint = objectDeliverPoint;
        TruckDeliverPos = truckDeliverPos;
        OnPanelClosed = onPanelClosed;
        HouseController = houseController;
    }

    public List<HouseObjectData> HouseObjectDatas { get; }
    public Transform? ObjectDeliverPoint { get; }
    public Transform? TruckDeliverPos { get; }
    public Action? OnPanelClosed { get; }
    public HouseController? HouseController { get; }
}
