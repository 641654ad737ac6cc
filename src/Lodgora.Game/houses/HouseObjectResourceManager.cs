using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The loaded furniture assets of one kind, in loading order.</summary>
public sealed class HouseObjectDataList
{
    public HouseObjectType HouseObjectType;
    public List<HouseObjectData> HoDataList;

    public HouseObjectDataList(HouseObjectData first)
    {
        HouseObjectType = first.HouseObjectType;
        HoDataList = new() { first };
    }
}

/// <summary>An icon per furniture state.</summary>
[Serializable] public class HouseObjectStateIcons { public List<StateIcon> Entries = new(); }
/// <summary>A state's icon: a picture when there is one, and the colour and mark of the bubble drawn in the world.</summary>
[Serializable] public class StateIcon { public ObjectState Key; public Sprite? Value; public Color Color = Color.White; public string Mark = ""; }

/// <summary>An icon per furniture kind.</summary>
[Serializable] public class HouseObjectIcons { public List<KindIcon> Entries = new(); }
[Serializable] public class KindIcon { public HouseObjectType Key; public Sprite? Value; }

/// <summary>A display-text key per furniture kind.</summary>
[Serializable] public class HouseObjectTexts { public List<KindText> Entries = new(); }
[Serializable] public class KindText { public HouseObjectType Key; public string Value = ""; }

/// <summary>
/// The furniture catalogue: every furniture asset of "ObjectData" grouped by kind, finding the asset of a kind and
/// tier and making furniture objects from their templates; the icon and text tables per kind and state.
/// </summary>
public partial class HouseObjectResourceManager : SingletonBehaviour<HouseObjectResourceManager>
{
    public const string ResourceFolder = "ObjectData";

    [SerializeField] private HouseObjectStateIcons _houseObjectStateIcons = new();
    [SerializeField] private HouseObjectIcons _houseObjectIcons = new();
    [SerializeField] private HouseObjectTexts _houseObjectTexts = new();
    private readonly List<HouseObjectDataList> _houseObjectDataLists = new();

    public IReadOnlyList<HouseObjectDataList> HouseObjectDataLists => _houseObjectDataLists;

    protected override void OnAwake()
    {
        foreach (var asset in Resources.LoadAll<HouseObjectData>(ResourceFolder)) Add(asset);
    }

    /// <summary>Appends an asset to its kind's group (a new group for a new kind).</summary>
    public void Add(HouseObjectData asset)
    {
        var group = _houseObjectDataLists.FirstOrDefault(g => g.HouseObjectType == asset.HouseObjectType);
        if (group is null) _houseObjectDataLists.Add(new HouseObjectDataList(asset));
        else group.HoDataList.Add(asset);
    }

    public HouseObjectData? GetHouseObjectData(HouseObjectType kind, ObjectTier tier)
        => _houseObjectDataLists.FirstOrDefault(g => g.HouseObjectType == kind)?.HoDataList.FirstOrDefault(d => d.ObjectTier == tier);

    /// <summary>The asset named <paramref name="name"/> (the durable id kept in house records), or none.</summary>
    public HouseObjectData? GetHouseObjectDataByName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var g in _houseObjectDataLists)
            foreach (var d in g.HoDataList)
                if (d.name == name) return d;
        return null;
    }

    public List<HouseObjectData>? GetHoDataListByType(HouseObjectType kind)
        => _houseObjectDataLists.FirstOrDefault(g => g.HouseObjectType == kind)?.HoDataList;

    /// <summary>Makes a furniture object of a kind and tier under <paramref name="parent"/>, falling back to another tier.</summary>
    public HouseObjectBase? SpawnHouseObject(HouseObjectType kind, ObjectTier tier, Transform? parent, HouseController? house)
    {
        var asset = GetHouseObjectData(kind, tier);
        if (asset?.HouseObjectPrefab is null)
        {
            asset = null;
            foreach (var t in new[] { ObjectTier.Empty, ObjectTier.Tier1, ObjectTier.Tier2, ObjectTier.Tier3 })
            {
                var alt = GetHouseObjectData(kind, t);
                if (alt is null) continue;
                Log.Warning("House_Object_Prefab_Is_Null-" + kind + "_" + tier + "- using alternative tier object to prevent null ref", this);
                asset = alt;
                break;
            }
            if (asset?.HouseObjectPrefab is null)
            {
                Log.Warning("House_Object_Prefab_Is_Null-" + kind + "_" + tier, this);
                return null;
            }
        }
        var made = Instantiate(asset.HouseObjectPrefab, parent);
        made.House = house;
        made.HouseObjectData = asset;
        made.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        made.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        return made;
    }

    public Sprite? GetIcon(HouseObjectType kind)
        => (_houseObjectIcons.Entries.FirstOrDefault(e => e.Key == kind) ?? throw new KeyNotFoundException("No icon for " + kind)).Value;

    public string GetText(HouseObjectType kind)
        => _houseObjectTexts.Entries.FirstOrDefault(e => e.Key == kind)?.Value ?? throw new KeyNotFoundException("No text for " + kind);

    public bool HasIcon(HouseObjectType kind, out Sprite? icon)
    {
        var entry = _houseObjectIcons.Entries.FirstOrDefault(e => e.Key == kind);
        icon = entry?.Value;
        return entry is not null;
    }

    public bool TryGetObjectStateIcon(ObjectState state, out Sprite? icon) => TryGetObjectStateIcon(state, out icon, out _);

    public bool TryGetObjectStateIcon(ObjectState state, out Sprite? icon, out StateIcon? entry)
    {
        // by index: the house state checks ask this for every dirty or broken piece
        entry = null;
        var entries = _houseObjectStateIcons.Entries;
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Key == state) { entry = entries[i]; break; }
        icon = entry?.Value;
        return entry is not null;
    }
}
