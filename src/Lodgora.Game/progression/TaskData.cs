using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The designer's record of one task: its id, target, fallback text, icon and text key.</summary>
[Serializable]
public class TaskData
{
    public const string Category = "Tasks&Missions/";

    public string TaskID = "";
    public int TargetProgress;
    public string TaskMessage = "";
    public Sprite? TaskIcon;
    public string LocalizationKey = "";

    /// <summary>The translated text with its parameters filled; the fallback text when the term is missing or empty, or the target is 0.</summary>
    public string LocalizedMessage
    {
        get
        {
            try
            {
                if (TargetProgress == 0) return TaskMessage;
                if (!Localization.TryGet(Category + LocalizationKey, out var raw) || string.IsNullOrEmpty(raw)) return TaskMessage;
                var text = Localization.Fill(raw);
                return string.IsNullOrEmpty(text) ? TaskMessage : text;
            }
            catch (Exception)
            {
                return TaskMessage;
            }
        }
    }

    /// <summary>The raw translation of the task's term, or none.</summary>
    public string? RawTranslation
        => Localization.TryGet(Category + LocalizationKey, out var raw) ? raw : null;
}
