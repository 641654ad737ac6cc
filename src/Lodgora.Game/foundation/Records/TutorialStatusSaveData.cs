namespace Lodgora.Game;

/// <summary>Whether one tutorial step is done.</summary>
[Serializable]
public partial class TutorialStatusSaveData
{
    public string TutorialId = "";
    public bool IsTutorialCompleted;
}
