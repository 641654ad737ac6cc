using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Lodgora.Bench;
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Tests.RunState;

/// <summary>
/// The content every world shares stays as it was read: playing the game (the busy town, with every kind of figure
/// at work) changes no field of a shared template or data asset, so no world can see another's play through it.
/// </summary>
public sealed class SharedContentTests
{
    [Fact]
    public void Playing_the_busy_town_leaves_every_shared_template_and_data_asset_as_it_was_read()
    {
        var dir = Directory.CreateTempSubdirectory("lodgora-test-shared-");
        try
        {
            TownSave.Write(dir.FullName);
            using var host = new HeadlessHost();
            Scenarios.StartToLateInitialized(host, dir.FullName, 60);
            // the assets as they are now; other tests may load more or clear the cache meanwhile, these stay what they are
            var shared = Resources.SharedAssets(ContentPaths.Root);
            var before = Describe(shared);
            Assert.True(before.Count > 100, $"only {before.Count} lines of shared content");

            RemoteSettings.Receive("{\"RandomCharactersOnMap\":true,\"CanGroupCustomersSpawn\":true}");
            BusyTown.HireEveryone();
            new BusyTown().WarmUp(host, 3600);
            var after = Describe(shared);

            var changed = before.Where((line, i) => i >= after.Count || after[i] != line).Take(8).ToList();
            Assert.True(before.SequenceEqual(after), "shared content changed by play:\n  " + string.Join("\n  ", changed));
            host.Quit();
        }
        finally
        {
            Prefs.WaitForWrites();
            Prefs.Store = PreferencesStore.InMemory();
            try { dir.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>Every shared asset as lines: each object of a template with its components' editor-set fields, each data asset's fields.</summary>
    private static List<string> Describe(KeyValuePair<string, object>[] shared)
    {
        var lines = new List<string>();
        foreach (var (key, asset) in shared.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            if (asset is GameObject go) DescribeObject(go.Transform, key, lines);
            else lines.Add(key + " = " + Value(asset, 0, new HashSet<object>(ReferenceEqualityComparer.Instance)));
        }
        return lines;
    }

    private static void DescribeObject(Transform t, string path, List<string> lines)
    {
        var go = t.GameObject;
        path += "/" + go.Name;
        lines.Add($"{path} active={go.ActiveSelf} alive={go.IsAlive} components={go.ComponentCount} children={t.ChildCount} at={t.LocalPosition}");
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var c = go.ComponentAt(i);
            foreach (var f in Cloner.EditorFields(c.GetType()))
                lines.Add($"{path} {c.GetType().Name}.{f.Name} = {Value(f.GetValue(c), 0, new HashSet<object>(ReferenceEqualityComparer.Instance))}");
        }
        for (int i = 0; i < t.ChildCount; i++) DescribeObject(t.GetChild(i), path, lines);
    }

    private static string Value(object? v, int depth, HashSet<object> seen)
    {
        switch (v)
        {
            case null: return "null";
            case string s: return '"' + s + '"';
            case IFormattable f: return f.ToString(null, CultureInfo.InvariantCulture);
            case bool b: return b ? "true" : "false";
            case EngineObject eo: return eo.GetType().Name + ":" + eo.Name;
        }
        var type = v.GetType();
        if (type.IsValueType || depth > 4 || !seen.Add(v)) return type.Name;
        if (v is IEnumerable items)
        {
            var sb = new StringBuilder("[");
            foreach (var item in items) sb.Append(Value(item, depth + 1, seen)).Append(", ");
            return sb.Append(']').ToString();
        }
        var fields = new StringBuilder(type.Name + "{");
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!typeof(Delegate).IsAssignableFrom(f.FieldType))
                    fields.Append(f.Name).Append('=').Append(Value(f.GetValue(v), depth + 1, seen)).Append(' ');
        return fields.Append('}').ToString();
    }
}
