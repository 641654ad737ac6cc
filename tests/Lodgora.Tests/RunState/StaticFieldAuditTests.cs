/*
 * Finds static fields that could carry run state from one world into another, by reflection over
 * the engine, phone service and game assemblies. AllStatics lists the fields, Offenders drops
 * those the caller names or that IsCompilerCache recognises, and the rest must be readonly and of
 * a type IsImmutable accepts. The tests hand in the keys of two dictionaries; the texts beside the
 * keys are for the reader and take no part in the check. Two more tests guard the audit itself:
 * one finds entries whose field is gone, the other runs it on a probe class with known offenders.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Tests.RunState;

/// <summary>
/// The game, the engine and the phone services keep no run state in statics: every static field of their
/// assemblies (backing fields of static properties and events included) is a constant, a readonly field of an
/// immutable type, or listed here with why. Run state lives in the world (its <see cref="RunServices"/>, or what
/// it was handed when it was made), so worlds can run side by side.
/// </summary>
public sealed class StaticFieldAuditTests
{
    /// <summary>Readonly statics of a mutable type that hold no run state, each with why.</summary>
    private static readonly Dictionary<string, string> Allowed = new()
    {
        ["Lodgora.Game.UiPalette.Avatars"] = "constant table of the avatar colours, never written",
        ["Lodgora.Game.GameContentTypes.All"] = "constant table of the game's content type names, never written",
        ["Lodgora.Game.EconomyManager.KeyNames"] = "constant table: the names of the economy keys, never written",
        ["Lodgora.Game.RankManager.s_requirementRankSystemStar"] = "constant table of the rank thresholds, never written",
        ["Lodgora.Game.RankManager.s_rankSystemReward"] = "constant table of the rank rewards, never written",
    };

    /// <summary>The engine's and the phone services' statics that are not run state, each with why.</summary>
    private static readonly Dictionary<string, string> AllowedInEngine = new()
    {
        // the running code's own: each thread, test or await chain sees its own value
        ["Lodgora.Engine.World.s_current"] = "the current world follows the running code (AsyncLocal), not the process",
        ["Lodgora.Engine.AmbientSetup.s_store"] = "what the running code set for the worlds it makes next (AsyncLocal)",
        ["Lodgora.Engine.AmbientSetup.s_contentRoot"] = "what the running code set for the worlds it makes next (AsyncLocal)",
        ["Lodgora.Engine.AmbientSetup.s_device"] = "what the running code set for the worlds it makes next (AsyncLocal)",
        ["Lodgora.Engine.AmbientSetup.s_network"] = "what the running code set for the worlds it makes next (AsyncLocal)",
        ["Lodgora.Engine.AmbientSetup.s_haptics"] = "what the running code set for the worlds it makes next (AsyncLocal)",
        ["Lodgora.Engine.AmbientSetup.s_audio"] = "what the running code set for the worlds it makes next (AsyncLocal)",
        ["Lodgora.Engine.AmbientSetup.s_log"] = "log listeners the running code added while it had no world (AsyncLocal)",
        ["Lodgora.Engine.Log.t_reportTo"] = "the world a thread's lines go to during a shared load or a background write (thread-static)",
        ["Lodgora.Engine.Resources.t_call"] = "the load call running on this thread: its stack of templates being built (thread-static)",
        // one per process by nature
        ["Lodgora.Engine.Log.<ToConsole>k__BackingField"] = "the console echo: the process has one console",
        ["Lodgora.Engine.Log.<ConsoleLevel>k__BackingField"] = "the console echo's level: the process has one console",
        ["Lodgora.Engine.EngineObject.s_nextId"] = "instance ids, counted with Interlocked so that they stay unique across worlds; no world reads another's",
        ["Lodgora.Engine.WebTransport.Client"] = "the process's one connection pool; each request carries its own address, time-out and headers",
        ["Lodgora.Engine.ContentPaths.s_default"] = "the content folder next to the program, found once",
        // content read once and shared by every world, never changed once read
        ["Lodgora.Engine.Resources.s_shared"] = "the content read per content root, shared by every world; changed only under the load lock",
        ["Lodgora.Engine.Resources.s_loadLock"] = "the load lock: loads on several threads wait for each other",
        ["Lodgora.Engine.Resources.s_loaders"] = "the file loaders (sounds, pictures), registered at start-up; the table is replaced whole under the load lock",
        ["Lodgora.Engine.Localization.s_sets"] = "the texts read per folder, shared by every world, never changed once read; under its lock",
        ["Lodgora.Engine.Localization.s_lock"] = "the lock of the texts read per folder",
        ["Lodgora.Engine.AudioClip.s_cache"] = "the sound files read, by content root and path, shared by every world; under its lock",
        ["Lodgora.Engine.AudioClip.s_lock"] = "the lock of the sound files read",
        ["Lodgora.Engine.Sprite.s_cache"] = "the pictures' sizes read, by content root and path, shared by every world; under its lock",
        ["Lodgora.Engine.ContentTypes.s_assemblies"] = "the assemblies whose classes content may name: the same classes for every world; under its lock",
        ["Lodgora.Engine.ContentTypes.s_index"] = "the class-name index built from those assemblies; under its lock",
        ["Lodgora.Engine.ContentTypes.s_lock"] = "the lock of the registered assemblies and their index",
        // what reflection found about a type: the same for every world
        ["Lodgora.Engine.World.s_hooks"] = "which frame hooks a component type overrides, by type; under its lock",
        ["Lodgora.Engine.Cloner.s_fields"] = "the editor-set fields of a component type, by type; under its lock",
        ["Lodgora.Engine.Cloner.s_dataFields"] = "the fields of a copied data class, by type; under its lock",
        ["Lodgora.Engine.ValueReader.s_fieldMaps"] = "the fields content may set on a type, by type; under its lock",
        ["Lodgora.Engine.Routine.s_kinds"] = "the name of a routine's kind, by iterator type (concurrent dictionary)",
        ["Lodgora.Engine.Routine.s_kindOfType"] = "a delegate to a static method, made once",
        // constant tables and settings, never written
        ["Lodgora.Engine.AnimatorController.s_json"] = "serializer settings, made once and never changed",
        ["Lodgora.Engine.Json.<FieldOptions>k__BackingField"] = "serializer settings, made once and never changed",
        ["Lodgora.Engine.PreferencesFile.s_writerOptions"] = "writer settings, a struct copied at each use",
        ["Lodgora.Engine.TemplateReader.s_objectKeys"] = "constant table of the keys of a template object, never written",
        ["Lodgora.Engine.TemplateReader.s_nestedKeys"] = "constant table of the keys of a nested template, never written",
        ["Lodgora.Engine.TemplateReader.s_componentKeys"] = "constant table of the keys of a component, never written",
        ["Lodgora.Engine.RightToLeftText.Forms"] = "constant table of the letter forms, never written",
        ["Lodgora.PhoneServices.AdShowView.SecondTexts"] = "constant table of the countdown texts, never written",
        ["Lodgora.PhoneServices.AdsNetworkSimulation.Networks"] = "constant table of the simulated networks' names, never written",
        ["Lodgora.PhoneServices.AdsNetworkSimulation.Countries"] = "constant table of the simulated countries, never written",
    };

    /// <summary>
    /// Each assembly is found through a type that lives in it; another assembly joins the audit
    /// once one of its types is added here.
    /// </summary>
    private static readonly Assembly[] EngineAssemblies = [typeof(World).Assembly, typeof(Lodgora.PhoneServices.PlatformServices).Assembly];

    [Fact]
    public void Every_static_of_the_engine_and_the_phone_services_is_readonly_and_immutable_or_allowed()
    {
        var offenders = EngineAssemblies.SelectMany(a => StaticFieldAudit.Offenders(a, AllowedInEngine.Keys)).ToList();
        Assert.True(offenders.Count == 0,
            "statics that hold run state (make them the world's: a field of World, or a state class in World.Services):\n  "
            + string.Join("\n  ", offenders));
    }

    /// <summary>
    /// The game has its own list, so a key entered in AllowedInEngine excuses nothing here.
    /// </summary>
    [Fact]
    public void Every_static_of_the_game_is_readonly_and_immutable_or_allowed()
    {
        var offenders = StaticFieldAudit.Offenders(typeof(GameEntry).Assembly, Allowed.Keys).ToList();
        Assert.True(offenders.Count == 0,
            "statics that hold run state (move them into a state class reached through World.Current.Services):\n  "
            + string.Join("\n  ", offenders));
    }

    /// <summary>
    /// Keeps the lists from going stale: when a field is renamed, removed or turned into a const,
    /// its key no longer matches a name from AllStatics and the test fails until the entry is
    /// changed. The match is by name alone, so an entry survives a change of the field's type.
    /// </summary>
    [Fact]
    public void Every_allowed_entry_still_exists()
    {
        var present = StaticFieldAudit.AllStatics(typeof(GameEntry).Assembly).Select(StaticFieldAudit.Name).ToHashSet();
        foreach (var key in Allowed.Keys) Assert.Contains(key, present);
        var inEngine = EngineAssemblies.SelectMany(StaticFieldAudit.AllStatics).Select(StaticFieldAudit.Name).ToHashSet();
        foreach (var key in AllowedInEngine.Keys) Assert.Contains(key, inEngine);
    }

    [Fact]
    public void The_audit_catches_a_mutable_field_a_settable_property_and_an_event()
    {
        // The audited assembly is the tests' own, with nothing allowed. It holds other offenders,
        // such as the Allowed dictionary above, so the prefix keeps just those of Probe.
        var offenders = StaticFieldAudit.Offenders(typeof(StaticFieldAuditTests).Assembly, Array.Empty<string>())
            .Where(o => o.StartsWith(typeof(Probe).FullName!, StringComparison.Ordinal)).ToList();
        Assert.Contains(offenders, o => o.Contains(".s_count", StringComparison.Ordinal));
        // An auto-property is stored in a field named after it. That field is declared by Probe,
        // an ordinary class, so IsCompilerCache does not excuse it.
        Assert.Contains(offenders, o => o.Contains("<Level>k__BackingField", StringComparison.Ordinal));
        Assert.Contains(offenders, o => o.Contains(".Changed", StringComparison.Ordinal));
        // Readonly is not enough here: the list class is unsealed, so IsImmutable refuses it.
        Assert.Contains(offenders, o => o.Contains(".s_list", StringComparison.Ordinal));
        Assert.DoesNotContain(offenders, o => o.Contains(".s_name", StringComparison.Ordinal));
        Assert.DoesNotContain(offenders, o => o.Contains(".Limit", StringComparison.Ordinal));
    }

#pragma warning disable CS0067, CS0169, CS0649, CA2211, IDE0044, IDE0051
    /// <summary>
    /// One sample field for each case the audit has to tell apart. The test above looks the names
    /// up as text, so a rename here must be repeated there.
    /// </summary>
    private static class Probe
    {
        public const int Limit = 3;
        private static int s_count;
        private static readonly string s_name = "probe";
        private static readonly List<int> s_list = new();
        public static int Level { get; set; }
        public static event Action? Changed;
        public static int Use() => s_count + s_name.Length + s_list.Count;
    }
#pragma warning restore CS0067, CS0169, CS0649, CA2211, IDE0044, IDE0051
}

/// <summary>Finds the static fields of an assembly that can hold state: not constant, not readonly-immutable.</summary>
public static class StaticFieldAudit
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Makes the key that ties a field to the allow lists, such as Lodgora.Engine.World.s_current.
    /// A nested type is written with a plus sign, as Outer+Inner.
    /// </summary>
    public static string Name(FieldInfo f) => (f.DeclaringType!.FullName ?? f.DeclaringType.Name) + "." + f.Name;

    /// <summary>
    /// GetTypes includes nested and non-public types, so private helpers are audited too. Constants
    /// and enum members are literals and drop out here, which is why a const cannot stay in an
    /// allow list.
    /// </summary>
    public static IEnumerable<FieldInfo> AllStatics(Assembly assembly)
        => assembly.GetTypes().SelectMany(t => t.GetFields(Statics)).Where(f => !f.IsLiteral);

    /// <summary>
    /// An iterator: nothing is examined until the caller enumerates it, and a second enumeration
    /// would repeat the reflection, so the tests store the result with ToList.
    /// </summary>
    public static IEnumerable<string> Offenders(Assembly assembly, IEnumerable<string> allowed)
    {
        var allow = allowed.ToHashSet(StringComparer.Ordinal);
        foreach (var f in AllStatics(assembly))
        {
            // A listed field is skipped before its type is looked at, so a later change of that
            // type raises no report.
            if (allow.Contains(Name(f))) continue;
            if (IsCompilerCache(f)) continue;
            // A field that can be reassigned fails whatever its type, since even a static int can
            // count. Each readonly field gets a new set because IsImmutable answers true for a
            // type already in it; with one shared set, a mutable type would be reported for the
            // first field that uses it and pass for the second.
            if (!f.IsInitOnly) yield return Name(f) + " (not readonly)";
            else if (!IsImmutable(f.FieldType, new HashSet<Type>())) yield return Name(f) + $" (readonly, but {f.FieldType.Name} can change)";
        }
    }

    /// <summary>
    /// The compiler's own statics: the singleton of a lambda class and its cached delegates of lambdas that
    /// capture nothing, and the data blocks of array initialisers.
    /// </summary>
    private static bool IsCompilerCache(FieldInfo f)
    {
        var t = f.DeclaringType!;
        // The declaring type decides, not the field. Passing this gate excuses nothing yet: the
        // checks below must still recognise the type, and a generated type they don't know is
        // judged like an ordinary one.
        bool generatedType = t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.Name.StartsWith('<');
        if (!generatedType) return false;
        if (t.Name == "<PrivateImplementationDetails>") return true;
        // the regular-expression generator's matchers: built once from the pattern, never changed
        if (t.Namespace == "System.Text.RegularExpressions.Generated") return true;
        // delegates to static methods, cached by the compiler
        if (t.Name == "<>O") return typeof(Delegate).IsAssignableFrom(f.FieldType);
        // The prefix also takes in numbered lambda classes such as <>c__5. Display classes share
        // it but hold captured variables, so they are ruled out by name, and in the rest just the
        // singleton and the cached delegates are excused.
        if (t.Name.StartsWith("<>c", StringComparison.Ordinal) && !t.Name.StartsWith("<>c__DisplayClass", StringComparison.Ordinal))
            return f.Name == "<>9" || (f.Name.StartsWith("<>9__", StringComparison.Ordinal) && typeof(Delegate).IsAssignableFrom(f.FieldType));
        return false;
    }

    /// <summary>
    /// Open generic definitions, because IsImmutable looks up the definition and judges the type
    /// arguments separately. They need listing since the field walk would refuse them:
    /// ImmutableArray wraps a plain array, and FrozenDictionary is not sealed.
    /// </summary>
    private static readonly HashSet<Type> ImmutableCollections = new()
    {
        typeof(System.Collections.Immutable.ImmutableArray<>), typeof(System.Collections.Immutable.ImmutableList<>),
        typeof(System.Collections.Immutable.ImmutableDictionary<,>), typeof(System.Collections.Immutable.ImmutableHashSet<>),
        typeof(System.Collections.Frozen.FrozenDictionary<,>), typeof(System.Collections.Frozen.FrozenSet<>),
    };

    /// <summary>
    /// Matched by exact type, before any field is looked at. Type, for one, is abstract and would
    /// fail the sealed check below.
    /// </summary>
    private static readonly HashSet<Type> KnownImmutable = new()
    {
        typeof(string), typeof(decimal), typeof(DateTime), typeof(DateTimeOffset), typeof(TimeSpan), typeof(Guid),
        typeof(Type), typeof(System.Numerics.Vector2), typeof(System.Numerics.Vector3), typeof(System.Numerics.Vector4),
        typeof(System.Numerics.Quaternion), typeof(System.Text.CompositeFormat),
    };

    /// <summary>
    /// Immutable: primitives, enums, strings and the like, immutable collections of immutable items, and structs
    /// or sealed classes whose instance fields are all immutable in turn (and readonly, for a class).
    /// </summary>
    public static bool IsImmutable(Type type, HashSet<Type> seen)
    {
        if (type.IsPrimitive || type.IsEnum || KnownImmutable.Contains(type)) return true;
        if (Nullable.GetUnderlyingType(type) is { } inner) return IsImmutable(inner, seen);
        // An immutable collection is as good as its items: an ImmutableArray of string passes, an
        // ImmutableArray of string arrays fails.
        if (type.IsGenericType && ImmutableCollections.Contains(type.GetGenericTypeDefinition()))
            return type.GetGenericArguments().All(a => IsImmutable(a, seen));
        // The elements of a readonly array can still be written, and an interface or pointer tells
        // nothing about what stands behind it.
        if (type.IsArray || type.IsInterface || type.IsPointer) return false;
        if (typeof(Delegate).IsAssignableFrom(type)) return false;
        // A type met before counts as immutable, which ends the recursion for a class that refers
        // to itself. This hides no mutable type within one walk: the first false ends the whole
        // walk, so a repeated type has either passed or is still being examined.
        if (!seen.Add(type)) return true;
        // A field of an unsealed class could hold a derived instance with writable fields. Plain
        // object ends here too, so a readonly lock of that type needs an entry in an allow list.
        if (!type.IsValueType && !type.IsSealed) return false;
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            // a struct held in a readonly field is copied before any change, so only its fields' types matter
            if (!type.IsValueType && !f.IsInitOnly) return false;
            if (!IsImmutable(f.FieldType, seen)) return false;
        }
        return true;
    }
}
