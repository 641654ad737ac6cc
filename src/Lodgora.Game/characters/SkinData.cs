using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One skin of a character: its kind and the body renderer that shows it.</summary>
[Serializable]
public class SkinData
{
    public SkinType SkinType;
    public ModelRenderer? SkinnedMeshRenderer;
}
