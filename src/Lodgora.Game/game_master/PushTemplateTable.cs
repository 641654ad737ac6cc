using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One template of the push service: the game's key ("24HoursInactive") and the service's template id.</summary>
[Serializable]
public class PushTemplate
{
    public string Key = "";
    public string TemplateId = "";
}

/// <summary>The push templates the game schedules (content "GameMaster/PushTemplates").</summary>
public class PushTemplateTable : DataAsset
{
    public const string ContentPath = "GameMaster/PushTemplates";

    public List<PushTemplate> Templates = new();

    public Dictionary<string, string> ToDictionary()
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var t in Templates) if (t.Key.Length > 0) d[t.Key] = t.TemplateId;
        return d;
    }
}
