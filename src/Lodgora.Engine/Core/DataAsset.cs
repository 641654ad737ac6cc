namespace Lodgora.Engine;

/// <summary>
/// Base of data assets: plain records authored as content (prices, tuning, AI kinds). They are shared,
/// never copied with a template, and are loaded by path through the resources loader.
/// </summary>
public abstract class DataAsset : ISharedAsset
{
    /// <summary>The asset's name: its file name without extension unless the content sets one.</summary>
    public string name = "";

    public override string ToString() => $"{name} ({GetType().Name})";
}
