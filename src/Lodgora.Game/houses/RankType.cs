using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One rank level's look: its name, pictures, the number shown and its colour.</summary>
[Serializable]
public struct RankType
{
    public string RankName;
    public Sprite? RankSprite;
    public Sprite? ReqUIRankSprite;
    public int RankLevel;
    public Sprite? RankLevelIcon;
    public Color RankLevelColor;
}
