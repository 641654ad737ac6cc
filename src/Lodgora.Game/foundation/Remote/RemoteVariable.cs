using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// A typed remote setting declared with a key and a default. It takes the server's value whenever remote
/// settings arrive holding its key (raising <see cref="ValueUpdated"/>); until then, and for a key the server
/// does not send, it holds its default. A text that does not parse as the type gives 0, false or the text.
/// </summary>
public abstract class RemoteVariable
{
    protected static readonly VorLog Log = new("RemoteVariable", DebugLevels.Info);

    protected RemoteVariable(string key, object defaultValue)
    {
        RemoteKey = key ?? "";
        DefaultValue = defaultValue;
        Value = defaultValue;
        if (RemoteKey.Length == 0) return;
        var provider = RemoteSettings.Provider;
        Update(provider);
        provider.RemoteSettingsReceived += _ => Update(provider);
    }

    public string RemoteKey { get; }
    public object DefaultValue { get; }
    public object Value { get; protected set; }
    public bool IsUpdated { get; private set; }

    /// <summary>Raised each time the variable took a value from received settings (also an unchanged one).</summary>
    public event Action? ValueUpdated;

    public override string ToString() => ConvertToString();
    public abstract string ConvertToString();

    /// <summary>Reads the typed value from the provider.</summary>
    protected abstract void UpdateValue(VorRemoteSettingsProvider provider);

    private void Update(VorRemoteSettingsProvider provider)
    {
        if (!provider.IsRemoteSettingsReceived) return;
        if (!provider.HasKey(RemoteKey))
        {
            Log.Warning("Key: '" + RemoteKey + "' does not exist in CorRemoteSettings.");
            return;
        }
        UpdateValue(provider);
        IsUpdated = true;
        try { ValueUpdated?.Invoke(); }
        catch (Exception e) { Lodgora.Engine.Log.Exception(e); }
    }

    public static implicit operator string(RemoteVariable variable) => variable.ConvertToString();
}

public class RemoteBool : RemoteVariable
{
    public RemoteBool(string key, bool defaultValue) : base(key, defaultValue) { }
    public bool Default => (bool)DefaultValue;
    public new bool Value => (bool)base.Value;
    public override string ConvertToString() => Value ? "True" : "False";
    protected override void UpdateValue(VorRemoteSettingsProvider provider) => base.Value = provider.GetBool(RemoteKey, false);
    public static implicit operator bool(RemoteBool variable) => variable.Value;
}

public class RemoteInt : RemoteVariable
{
    public RemoteInt(string key, int defaultValue) : base(key, defaultValue) { }
    public int Default => (int)DefaultValue;
    public new int Value => (int)base.Value;

    /// <summary>
    /// The value where it serves as an interval, divisor or count that must be above 0: the value when it is,
    /// else the default when that is, else 1. A server value of 0 then never divides by zero.
    /// </summary>
    public int Positive => Value > 0 ? Value : Default > 0 ? Default : 1;

    public override string ConvertToString() => Value.ToString(CultureInfo.InvariantCulture);
    protected override void UpdateValue(VorRemoteSettingsProvider provider) => base.Value = provider.GetInt(RemoteKey, 0);
    public static implicit operator int(RemoteInt variable) => variable.Value;
}

public class RemoteFloat : RemoteVariable
{
    public RemoteFloat(string key, float defaultValue) : base(key, defaultValue) { }
    public float Default => (float)DefaultValue;
    public new float Value => (float)base.Value;

    /// <summary>The value where it must be above 0 (an interval): the value when it is, else the default when that is, else 1.</summary>
    public float Positive => Value > 0 && float.IsFinite(Value) ? Value : Default > 0 ? Default : 1f;

    public override string ConvertToString() => Value.ToString(CultureInfo.InvariantCulture);
    protected override void UpdateValue(VorRemoteSettingsProvider provider) => base.Value = provider.GetFloat(RemoteKey, 0f);
    public static implicit operator float(RemoteFloat variable) => variable.Value;
}

public class RemoteString : RemoteVariable
{
    public RemoteString(string key, string defaultValue) : base(key, defaultValue ?? "") { }
    public string Default => (string)DefaultValue;
    public new string Value => (string)base.Value;
    public override string ConvertToString() => Value;
    protected override void UpdateValue(VorRemoteSettingsProvider provider) => base.Value = provider.GetString(RemoteKey, "");
    public static implicit operator string(RemoteString variable) => variable.Value;
}

/// <summary>A remote text that holds JSON; read as a text.</summary>
public class RemoteJsonString : RemoteString
{
    public RemoteJsonString(string key, string defaultValue) : base(key, defaultValue) { }
}
