/*
 * Gives the content tests the types that their fixture files name and fill. Values are matched to
 * fields by name, so renaming a type, field or enum member here breaks the fixtures and the error
 * texts the tests expect. Private fields marked for serialization have a read-only property
 * through which tests see the loaded value. Counters raised in Awake and Start show which
 * components were woken.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Tests.Engine.ContentFixtures;

public enum ContentTier { Tier1, Tier2, Tier3 }

/// <summary>
/// Values are single bits so that they combine: North | West is 1 | 8 = 9.
/// </summary>
[Flags]
public enum ContentFacing { None = 0, North = 1, East = 2, South = 4, West = 8 }

[Serializable]
public class ContentPricePoint
{
    public int level;
    public float price;
    [SerializeField] private string _label = "";
    public string Label => _label;
}

[Serializable]
public struct ContentSpan
{
    public float min;
    public float max;
}

public sealed class ContentFurnitureData : DataAsset
{
    public int price;
    public ContentTier tier;
    public GameObject? prefab;
    /// <summary>
    /// May lead back to the asset that refers to it; the Bed fixture does so through its upgrade.
    /// </summary>
    public ContentFurnitureData? upgrade;
    public List<ContentPricePoint> levels = new();
    public Color tint = Color.White;
}

/// <summary>A stand-in for a sound clip, made by a test loader.</summary>
public sealed class ContentClip(string data)
{
    /// <summary>
    /// Holds the full text of a .probe file, passed in by the loader that ContentTests registers.
    /// </summary>
    public string Data { get; } = data;
}

public sealed class ContentMarker : Component
{
    public string label = "";
    [NonSerializedField] public int starts;

    protected internal override void Start() => starts++;
}

/// <summary>
/// Derives from Transform, so an object built with it has this as its transform, and a lookup by
/// child name returns this type.
/// </summary>
public sealed class ContentLayoutTransform : Transform
{
    public Vector2 anchorMin;
    public Vector2 sizeDelta;
    [SerializeField] private Vector2 _pivot = default;
    public Vector2 Pivot => _pivot;
}

/// <summary>
/// Has a field for each kind of value the fixtures exercise, from plain numbers to references to
/// objects, components and assets.
/// </summary>
public sealed class ContentProbe : Component
{
    public int number;
    public float speed;
    public long big;
    public string label = "";
    public bool flag;
    public ContentTier tier;
    public ContentTier tierByNumber;
    public ContentFacing facing;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion q;
    public Quaternion qEuler;
    public Color hex;
    public Color rgba;
    public Rect area;
    public int[] ints = Array.Empty<int>();
    public List<string> words = new();
    public ContentPricePoint? point;
    public ContentSpan span;
    public List<ContentPricePoint> points = new();
    [SerializeField] private int _secret = default;
    public int? maybe;
    public GameObject? target;
    public Transform? targetTransform;
    public ContentMarker? marker;
    public ContentMarker? markerById;
    public ContentMarker? lampMarker;
    public List<Component> others = new();
    public ContentFurnitureData? data;
    public GameObject? prefab;
    public ContentMarker? prefabMarker;
    public TextAsset? note;
    public ContentClip? clip;
    /// <summary>
    /// Starts non-null, so finding null after loading proves that the null in the file was applied.
    /// </summary>
    public string? empty = "unset";

    [NonSerializedField] public int awakes;
    [NonSerializedField] public int starts;

    public int Secret => _secret;

    protected internal override void Awake() => awakes++;
    protected internal override void Start() => starts++;
}
