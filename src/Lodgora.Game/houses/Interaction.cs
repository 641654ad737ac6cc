namespace Lodgora.Game;

/// <summary>One step handed to a character: a point and the kind of furniture it belongs to.</summary>
[Serializable]
public class Interaction
{
    public InteractionPoint? InteractionPoint;
    public HouseObjectType HouseObjectType;

    public Interaction() { }

    public Interaction(InteractionPoint point, HouseObjectType houseObjectType)
    {
        InteractionPoint = point;
        HouseObjectType = houseObjectType;
    }
}
