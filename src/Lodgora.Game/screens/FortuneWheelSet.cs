namespace Lodgora.Game;

/// <summary>One filling of the fortune wheel: its slices in order around the wheel.</summary>
[Serializable]
public sealed class FortuneWheelSet
{
    public List<FortuneWheelSliceData> WheelSlices = new();
}
