using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lodgora.Engine;

/// <summary>The body pose a state drives on a character built from primitives.</summary>
public enum Pose
{
    Idle, Walk, Run, Sit, Sleep, Push, Carry, Interact, Clean, Repair, Dance, Cheer, Angry, Fall, Catch, Wave, Lie,
    /// <summary>A crouched, careful walk.</summary>
    Sneak,
    /// <summary>An unsteady walk, swaying.</summary>
    Stagger,
    /// <summary>Standing and swaying.</summary>
    Sway,
}

/// <summary>A named motion: how long one cycle lasts, whether it loops, and which pose it drives.</summary>
public sealed class AnimationClip : ISharedAsset
{
    public string Name { get; }
    public float Length { get; }
    public Pose Pose { get; }
    public bool Loop { get; }

    public AnimationClip(string name, float length, Pose pose = Pose.Idle, bool loop = true)
    {
        Name = name ?? "";
        Length = float.IsFinite(length) && length > 0.0001f ? length : 1f;
        Pose = pose;
        Loop = loop;
    }

    public override string ToString() => $"{Name} ({Pose}, {Length:0.##} s)";
}

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public sealed class AnimatorParameter
{
    public string Name = "";
    public AnimatorParameterType Type;
    public float DefaultFloat;
    public int DefaultInt;
    public bool DefaultBool;
}

public sealed class AnimatorState
{
    public string Name = "";
    /// <summary>Clip key: the name overrides are registered under (by default the state's name).</summary>
    public string Clip = "";
    public float Length = 1f;
    public bool Loop = true;
    public float Speed = 1f;
    [JsonConverter(typeof(TolerantPoseConverter))]
    public Pose Pose = Pose.Idle;
    /// <summary>A float parameter that blends the state between standing, walking and running (a locomotion state).</summary>
    public string? BlendParameter;

    internal int _hash;
    internal AnimationClip? _ownClip;

    [JsonIgnore] public int Hash => _hash;
    [JsonIgnore] public AnimationClip OwnClip => _ownClip ??= new AnimationClip(Clip, Length, Pose, Loop);
}

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed class AnimatorCondition
{
    public string Parameter = "";
    /// <summary>If/IfNot test a bool or a trigger; Greater/Less/Equals/NotEqual compare a float or an int with the threshold.</summary>
    public ConditionMode Mode = ConditionMode.If;
    public float Threshold;
}

public sealed class AnimatorTransition
{
    /// <summary>Source state name; "" or "*" means any state.</summary>
    public string From = "*";
    public string To = "";
    public List<AnimatorCondition> Conditions = new();
    /// <summary>Without conditions a transition needs an exit time; with one it also waits for that normalised time.</summary>
    public bool HasExitTime;
    public float ExitTime = 1f;
    public float Duration = 0.1f;
    /// <summary>Duration in seconds (true) or as a fraction of the source state's length (false).</summary>
    public bool FixedDuration = true;
}

public sealed class AnimatorLayer
{
    public string Name = "Base";
    public float Weight = 1f;
    public string DefaultState = "";
    public List<AnimatorState> States = new();
    public List<AnimatorTransition> Transitions = new();

    public AnimatorState? Find(string name)
    {
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }

    public AnimatorState? Find(int hash)
    {
        foreach (var s in States) if (s._hash == hash) return s;
        return null;
    }

    public AnimatorState AddState(string name, float length = 1f, Pose pose = Pose.Idle, bool loop = true, float speed = 1f, string? clip = null)
    {
        var s = new AnimatorState { Name = name, Clip = clip ?? name, Length = length, Pose = pose, Loop = loop, Speed = speed, _hash = Animator.StringToHash(name) };
        States.Add(s);
        if (DefaultState.Length == 0) DefaultState = name;
        return s;
    }
}

/// <summary>
/// The state machine data of an animator: layers of named states and parameters. Authored as JSON
/// content or built in code; shared between every animator that uses it.
/// </summary>
public sealed class AnimatorController : DataAsset
{
    public List<AnimatorLayer> Layers = new();
    public List<AnimatorParameter> Parameters = new();

    public AnimatorLayer AddLayer(string name, float weight = 1f)
    {
        var l = new AnimatorLayer { Name = name, Weight = Layers.Count == 0 ? 1f : weight };
        Layers.Add(l);
        return l;
    }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        Parameters.Add(new AnimatorParameter
        {
            Name = name,
            Type = type,
            DefaultFloat = defaultValue,
            DefaultInt = (int)defaultValue,
            DefaultBool = defaultValue != 0f,
        });
        return this;
    }

    /// <summary>Fills in hashes, clip keys and defaults; call after editing the lists by hand (the animator calls it too).</summary>
    public void Prepare()
    {
        if (Layers.Count == 0) AddLayer("Base");
        foreach (var layer in Layers)
        {
            foreach (var s in layer.States)
            {
                if (string.IsNullOrEmpty(s.Clip)) s.Clip = s.Name;
                if (!float.IsFinite(s.Length) || s.Length <= 0.0001f) s.Length = 1f;
                if (!float.IsFinite(s.Speed)) s.Speed = 1f;
                s._hash = Animator.StringToHash(s.Name);
                // the state's own clip is made here, once, rather than when a figure first plays it mid-game
                if (s._ownClip is not { } own || own.Name != s.Clip || own.Length != s.Length || own.Pose != s.Pose || own.Loop != s.Loop)
                    s._ownClip = new AnimationClip(s.Clip, s.Length, s.Pose, s.Loop);
            }
            if (layer.States.Count > 0 && layer.Find(layer.DefaultState) is null) layer.DefaultState = layer.States[0].Name;
        }
    }

    /// <summary>A controller with one "Base" layer holding the given states (the first is the default).</summary>
    public static AnimatorController Simple(string name, params AnimatorState[] states)
    {
        var c = new AnimatorController { name = name };
        var layer = c.AddLayer("Base");
        layer.States.AddRange(states);
        c.Prepare();
        return c;
    }

    /// <summary>The fallback when content is missing or damaged: a base layer with a looping "Idle".</summary>
    public static AnimatorController Fallback(string name = "Fallback")
    {
        var c = new AnimatorController { name = name };
        c.AddLayer("Base").AddState("Idle", 2f, Pose.Idle);
        c.Prepare();
        return c;
    }

    // ------------------------------------------------------------------ JSON content

    private static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        IncludeFields = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Reads a controller from JSON text. Text that does not parse is logged and gives <see cref="Fallback"/>.</summary>
    public static AnimatorController FromJson(string json, string sourceName = "animator")
    {
        try
        {
            var c = JsonSerializer.Deserialize<AnimatorController>(json, s_json);
            if (c is null) throw new JsonException("empty document");
            if (string.IsNullOrEmpty(c.name)) c.name = sourceName;
            c.Layers.RemoveAll(l => l is null);
            foreach (var l in c.Layers)
            {
                l.States ??= new();
                l.Transitions ??= new();
                l.States.RemoveAll(s => s is null || string.IsNullOrEmpty(s.Name));
                l.DefaultState ??= "";
                l.Name ??= "Layer";
            }
            c.Parameters ??= new();
            c.Parameters.RemoveAll(p => p is null || string.IsNullOrEmpty(p.Name));
            c.Prepare();
            return c;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"Animator controller '{sourceName}' could not be read ({e.Message}); using a plain idle controller.");
            return Fallback(sourceName);
        }
    }

    /// <summary>Loads a controller file; a missing or damaged file is logged and gives <see cref="Fallback"/>.</summary>
    public static AnimatorController Load(string path)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Animator controller '{path}' could not be opened ({e.Message}); using a plain idle controller.");
            return Fallback(name);
        }
        return FromJson(text, name);
    }

    public string ToJson() => JsonSerializer.Serialize(this, new JsonSerializerOptions(s_json) { WriteIndented = true });
}

/// <summary>Reads a pose by name; an unknown name is logged and read as Idle, so one typo does not lose the controller.</summary>
internal sealed class TolerantPoseConverter : JsonConverter<Pose>
{
    public override Pose Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int n) && Enum.IsDefined(typeof(Pose), n)) return (Pose)n;
        if (reader.TokenType == JsonTokenType.String)
        {
            var text = reader.GetString();
            if (Enum.TryParse<Pose>(text, true, out var pose) && Enum.IsDefined(pose)) return pose;
            Log.Warning($"Unknown pose '{text}' in an animator controller; using Idle.");
            return Pose.Idle;
        }
        reader.Skip();
        Log.Warning("A pose in an animator controller is not a name; using Idle.");
        return Pose.Idle;
    }

    public override void Write(Utf8JsonWriter writer, Pose value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToString());
}
