using System.Text.Json;

namespace Lodgora.Engine;

/// <summary>
/// Loads content by path: "Levels/Level_1" is the file Levels/Level_1.json under <see cref="ContentPaths.Root"/>.
/// A .json file is a template (an object tree, built outside the scene and never woken; the game makes
/// copies with <see cref="EngineObject.Instantiate(GameObject, Transform?, bool)"/>) or, with a "$type" key,
/// a data asset (one shared record). Any file can be read as a <see cref="TextAsset"/>; more file kinds
/// (sounds, pictures) plug in through <see cref="RegisterLoader"/>. What is loaded is read once per process and
/// content root and shared by every world, until <see cref="ClearCache"/>: templates are built in a world of their
/// own that is never stepped, and a world makes its copies from them. A template or data asset is never changed
/// after loading; a world that needs a changed template takes its own copy (<see cref="LoadCopy{T}"/>) and changes that.
/// Loads from several threads wait for each other.
/// </summary>
public static class Resources
{
    private sealed record Loader(string Extension, Type AssetType, Func<string, string, object?> Load);

    private readonly record struct Candidate(string ContentPath, string File, string FullPath, string Extension);

    private const string JsonExt = ".json";
    private const string TextExt = ".txt";

    // Sounds are the engine's own kind of asset; pictures are registered by the canvas. Replaced whole (never changed
    // in place) under the load lock, so a reader on another thread always sees a complete table.
    private static Loader[] s_loaders =
    [
        new Loader(".wav", typeof(AudioClip), (_, contentPath) => AudioClip.Load(contentPath)),
    ];

    // What was loaded under one content root, shared by every world: the assets by file key and the world that holds
    // the templates. Changed only under the load lock.
    private sealed class SharedContent(string root)
    {
        public readonly Dictionary<string, object> Items = new(StringComparer.Ordinal);
        public readonly World Templates = World.CreateDetached(root);
    }

    private static readonly Dictionary<string, SharedContent> s_shared = new(StringComparer.Ordinal);
    private static readonly Lock s_loadLock = new();

    // One load call (with the loads it makes on the way): the templates being built, what it added to the cache
    // and where it reports. Belongs to the thread running the call.
    private sealed class LoadCall(SharedContent content, World? asker)
    {
        public readonly SharedContent Content = content;
        public readonly World? Asker = asker;
        public readonly List<string> Building = new();
        public readonly List<string> Added = new();
        public int Depth;
    }

    [ThreadStatic] private static LoadCall? t_call;

    private static Dictionary<string, object> CachedItems => t_call!.Content.Items;

    private static SharedContent SharedFor(string root)
    {
        if (!s_shared.TryGetValue(root, out var content)) s_shared[root] = content = new SharedContent(root);
        return content;
    }

    private static readonly JsonDocumentOptions s_jsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    // ---------------------------------------------------------------- public API

    /// <summary>The asset at <paramref name="path"/> as a <typeparamref name="T"/>; null (with a log line) when missing or broken.</summary>
    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>The asset at <paramref name="path"/> as a <paramref name="type"/>; null (with a log line) when missing or broken.</summary>
    public static object? Load(string path, Type type)
    {
        try { return Run(() => LoadPath(path, type, throwIfMissing: false)); }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return null;
        }
        catch (Exception e)
        {
            Log.Error($"Content '{path}' could not be loaded: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>As <see cref="Load{T}"/> but a missing, mistyped or broken asset throws a <see cref="ContentException"/>.</summary>
    public static T LoadOrThrow<T>(string path) where T : class => (T)LoadOrThrow(path, typeof(T));

    public static object LoadOrThrow(string path, Type type) => Run(() => LoadPath(path, type, throwIfMissing: true))!;

    /// <summary>
    /// Every asset of the type in <paramref name="folder"/> and its subfolders, ordered by path (ordinal).
    /// Files of other kinds are skipped; broken files are logged and skipped; a missing folder gives none.
    /// </summary>
    public static T[] LoadAll<T>(string folder) where T : class => LoadAll(folder, typeof(T)).Cast<T>().ToArray();

    public static object[] LoadAll(string folder, Type type)
    {
        string rel;
        try { rel = Normalize(folder, allowEmpty: true); }
        catch (ContentException e) { Log.Error(e.Message); return Array.Empty<object>(); }
        var root = ContentPaths.Root;
        var dir = rel.Length == 0 ? root : Path.Combine(root, rel);
        if (!Directory.Exists(dir)) return Array.Empty<object>();

        var files = new List<Candidate>();
        foreach (var full in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
        {
            var ext = Path.GetExtension(full).ToLowerInvariant();
            if (!IsKnownExtension(ext) || !MayProduce(ext, type)) continue;
            var file = Path.GetRelativePath(root, full).Replace('\\', '/');
            files.Add(new Candidate(file[..^ext.Length], file, full, ext));
        }
        files.Sort((a, b) => string.CompareOrdinal(a.File, b.File));

        var result = new List<object>();
        foreach (var c in files)
        {
            try
            {
                var asset = Run(() => LoadFile(c, type == typeof(TextAsset)));
                var adapted = Adapt(asset, type);
                if (adapted is not null) result.Add(adapted);
            }
            catch (ContentException e) { Log.Error(e.Message); }
        }
        return result.ToArray();
    }

    /// <summary>True when a content file that can be loaded (.json, .txt or a registered kind) exists for the path.</summary>
    public static bool Exists(string path)
    {
        try { return Candidates(Normalize(path, allowEmpty: false)).Any(c => IsKnownExtension(c.Extension)); }
        catch (ContentException) { return false; }
    }

    /// <summary>
    /// Forgets everything loaded under the current content root, for every world; the next load reads the files again.
    /// What a world already holds stays as it is.
    /// </summary>
    public static void ClearCache()
    {
        var root = ContentPaths.Root;
        lock (s_loadLock) s_shared.Remove(root);
    }

    /// <summary>
    /// A template of the current world's own, made from the shared one at <paramref name="path"/> (or its component
    /// of type <typeparamref name="T"/>): the world may change it freely, every other world keeps the shared one.
    /// The same copy each time for a path; null (with a log line) when missing or broken.
    /// </summary>
    public static T? LoadCopy<T>(string path) where T : class
    {
        var shared = Load<GameObject>(path);
        if (shared is null) return null;
        var world = World.Current;
        var copies = world.Services.Get<OwnCopies>();
        if (!copies.Items.TryGetValue(shared, out var copy) || !EngineObject.Alive(copy))
        {
            using (world.BeginTemplateScope()) copy = Cloner.Instantiate(shared, null, false, activate: false);
            copies.Items[shared] = copy;
        }
        return Adapt(copy, typeof(T)) as T;
    }

    /// <summary>What is shared under <paramref name="root"/> now, by file key (for the checks that nothing changes it).</summary>
    internal static KeyValuePair<string, object>[] SharedAssets(string root)
    {
        lock (s_loadLock) return s_shared.TryGetValue(root, out var content) ? content.Items.ToArray() : [];
    }

    // the world's own copies of shared templates, by the template
    private sealed class OwnCopies
    {
        public readonly Dictionary<GameObject, GameObject> Items = new(ReferenceEqualityComparer.Instance);
    }

    /// <summary>
    /// Adds a loader for files ending in <paramref name="extension"/> (".wav", ".png") producing
    /// <paramref name="assetType"/>: <paramref name="load"/> gets the file's full path and its content path
    /// (without extension). Registering the same extension again replaces the loader.
    /// </summary>
    public static void RegisterLoader(string extension, Type assetType, Func<string, string, object?> load)
    {
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(load);
        var ext = "." + extension.Trim().TrimStart('.').ToLowerInvariant();
        if (ext.Length < 2 || ext == JsonExt || ext == TextExt)
            throw new ArgumentException($"'{extension}' cannot take a custom loader", nameof(extension));
        lock (s_loadLock)
        {
            var old = s_loaders.FirstOrDefault(l => l.Extension == ext);
            if (old is not null && old.AssetType == assetType && old.Load.Equals(load)) return;
            s_loaders = [.. s_loaders.Where(l => l.Extension != ext), new Loader(ext, assetType, load)];
            // what an old loader made (or a file of that kind that had none) may read differently now
            s_shared.Clear();
        }
    }

    // ---------------------------------------------------------------- used by the readers

    /// <summary>True when some registered loader produces this type (a field of it takes { "asset": ... }).</summary>
    internal static bool IsLoadableType(Type t) => t == typeof(TextAsset) || s_loaders.Any(l => t.IsAssignableFrom(l.AssetType));

    /// <summary>Resolves { "asset": path } written at <paramref name="jsonPath"/> of <paramref name="file"/> for a field of <paramref name="type"/>.</summary>
    internal static object? LoadReference(string path, Type type, string file, string jsonPath)
    {
        try { return LoadPath(path, type, throwIfMissing: true, forReference: true); }
        catch (ContentException e) when (e.File != file || e.JsonPath != jsonPath)
        {
            // A problem with the file as a whole reads as a sentence about it; one inside it keeps its own file and path.
            var rel = RelOrRaw(path);
            var aboutTheFile = e.JsonPath.Length == 0 && (e.File == rel || e.File.StartsWith(rel + ".", StringComparison.Ordinal));
            var detail = aboutTheFile ? e.Detail : e.Message;
            throw new ContentException(file, jsonPath, $"the asset '{path}' could not be used: {detail}", e);
        }
    }

    /// <summary>The template a "template" key names, complete (a template cannot contain itself).</summary>
    internal static GameObject LoadNestedTemplate(string path, string file, string jsonPath)
    {
        string rel;
        try { rel = Normalize(path, allowEmpty: false); }
        catch (ContentException e) { throw new ContentException(file, jsonPath, e.Detail); }
        var building = t_call!.Building;
        if (building.Contains(rel + JsonExt))
            throw new ContentException(file, jsonPath, $"the template '{path}' contains itself ({string.Join(" > ", building)} > {rel + JsonExt})");
        return (GameObject)LoadReference(path, typeof(GameObject), file, jsonPath)!;
    }

    /// <summary>Loads one content .json file as what it is (for the checker).</summary>
    internal static object LoadJsonFile(string file)
    {
        var full = Path.Combine(ContentPaths.Root, file);
        return Run(() => LoadFile(new Candidate(file[..^JsonExt.Length], file, full, JsonExt), asText: false));
    }

    // ---------------------------------------------------------------- loading

    private static T Run<T>(Func<T> load)
    {
        if (t_call is { } inner)
        {
            // a load made by a load in progress (a loader, a reference): part of the same call
            inner.Depth++;
            try { return load(); }
            finally { inner.Depth--; }
        }
        var root = ContentPaths.Root;
        var asker = World.CurrentOrNull;
        lock (s_loadLock)
        {
            var call = new LoadCall(SharedFor(root), asker);
            t_call = call;
            call.Depth = 1;
            try { return load(); }
            catch
            {
                // Something this load cached may hold a reference to the part that failed: forget all of it.
                foreach (var key in call.Added) call.Content.Items.Remove(key);
                throw;
            }
            finally { t_call = null; }
        }
    }

    private static object? LoadPath(string path, Type type, bool throwIfMissing, bool forReference = false)
    {
        var rel = Normalize(path, allowEmpty: false);
        var candidates = Candidates(rel);
        if (candidates.Count == 0)
        {
            if (throwIfMissing)
                throw new ContentException(rel, "", forReference ? "there is no such content file" : $"there is no content file for '{path}'");
            Log.Warning($"Content not found: '{path}' (looked under {ContentPaths.Root}).");
            return null;
        }

        var found = new List<string>();
        foreach (var c in candidates)
        {
            if (!MayProduce(c.Extension, type))
            {
                if (c.Extension != TextExt && !s_loaders.Any(l => l.Extension == c.Extension)) found.Add($"{c.File} (no loader for {c.Extension} files)");
                else found.Add(c.File);
                continue;
            }
            var asset = LoadFile(c, type == typeof(TextAsset));
            var adapted = Adapt(asset, type);
            if (adapted is not null) return adapted;
            found.Add(asset is GameObject && typeof(Component).IsAssignableFrom(type)
                ? $"a template without a {type.Name} on its root"
                : $"a {KindOf(asset)}");
        }
        if (forReference && candidates.All(c => c.Extension != JsonExt && c.Extension != TextExt && !s_loaders.Any(l => l.Extension == c.Extension)))
        {
            // The file is there but this program has no loader for its kind yet: leave the field empty.
            Log.Warning($"No loader for '{candidates[0].File}'; the reference is left empty.");
            return null;
        }
        var message = $"'{path}' is {string.Join(" and ", found)}, not a {type.Name}";
        if (throwIfMissing) throw new ContentException(candidates[0].File, "", message);
        Log.Warning($"Content '{path}' has the wrong kind: {message}.");
        return null;
    }

    private static string KindOf(object asset) => asset is GameObject ? "template" : asset.GetType().Name;

    private static object? Adapt(object asset, Type type)
    {
        if (type.IsInstanceOfType(asset)) return asset;
        if (asset is GameObject go && typeof(Component).IsAssignableFrom(type)) return go.GetComponent(type);
        return null;
    }

    private static bool IsKnownExtension(string ext) => ext == JsonExt || ext == TextExt || s_loaders.Any(l => l.Extension == ext);

    private static bool MayProduce(string ext, Type type)
    {
        if (ext == JsonExt) return true;
        if (ext == TextExt) return type.IsAssignableFrom(typeof(TextAsset));
        var loader = s_loaders.FirstOrDefault(l => l.Extension == ext);
        return loader is not null && (type.IsAssignableFrom(loader.AssetType) || loader.AssetType.IsAssignableFrom(type));
    }

    private static List<Candidate> Candidates(string rel)
    {
        var root = ContentPaths.Root;
        var list = new List<Candidate>();
        void Try(string ext)
        {
            var full = Path.Combine(root, rel + ext);
            if (File.Exists(full)) list.Add(new Candidate(rel, rel + ext, full, ext));
        }
        Try(JsonExt);
        Try(TextExt);
        foreach (var l in s_loaders) Try(l.Extension);
        if (list.Count == 0)
        {
            // Any other file of that name (a picture or sound without a loader yet).
            var dir = Path.GetDirectoryName(Path.Combine(root, rel));
            var stem = Path.GetFileName(rel);
            if (dir is not null && Directory.Exists(dir))
                foreach (var f in Directory.EnumerateFiles(dir, stem + ".*"))
                {
                    var ext = Path.GetExtension(f).ToLowerInvariant();
                    if (Path.GetFileNameWithoutExtension(f) == stem) list.Add(new Candidate(rel, rel + ext, f, ext));
                }
        }
        return list;
    }

    private static object LoadFile(Candidate c, bool asText)
    {
        var key = asText ? c.File + "|text" : c.File;
        if (CachedItems.TryGetValue(key, out var cached)) return cached;

        object asset;
        if (asText || c.Extension == TextExt)
        {
            asset = new TextAsset(Path.GetFileName(c.ContentPath), ReadText(c), c.ContentPath);
            Cache(key, asset);
        }
        else if (c.Extension == JsonExt) asset = LoadJson(c, key);
        else
        {
            var loader = s_loaders.First(l => l.Extension == c.Extension);
            object? loaded;
            try { loaded = loader.Load(c.FullPath, c.ContentPath); }
            catch (ContentException) { throw; }
            catch (Exception e) { throw new ContentException(c.File, "", $"could not be loaded: {e.Message}", e); }
            asset = loaded ?? throw new ContentException(c.File, "", "could not be loaded");
            Cache(key, asset);
        }
        return asset;
    }

    private static void Cache(string key, object asset)
    {
        CachedItems[key] = asset;
        t_call!.Added.Add(key);
    }

    private static string ReadText(Candidate c)
    {
        try { return File.ReadAllText(c.FullPath); }
        catch (IOException e) { throw new ContentException(c.File, "", $"could not be read: {e.Message}", e); }
        catch (UnauthorizedAccessException e) { throw new ContentException(c.File, "", $"could not be read: {e.Message}", e); }
    }

    private static object LoadJson(Candidate c, string key)
    {
        var text = ReadText(c);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, s_jsonOptions); }
        catch (JsonException e)
        {
            var line = (e.LineNumber ?? 0) + 1;
            var column = (e.BytePositionInLine ?? 0) + 1;
            var cut = e.Message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            var what = cut > 0 ? e.Message[..cut] : e.Message;
            throw new ContentException(c.File, "", $"malformed JSON at line {line}, column {column}: {what}", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new ContentException(c.File, "$", $"expected an object (a template or a data asset with \"$type\"), got {ValueReader.Describe(root)}");
            var name = Path.GetFileName(c.ContentPath);
            return root.TryGetProperty("$type", out var typeValue)
                ? ReadDataAsset(c, key, root, typeValue, name)
                : ReadTemplate(c, key, root, name);
        }
    }

    private static object ReadDataAsset(Candidate c, string key, JsonElement root, JsonElement typeValue, string name)
    {
        var values = new ValueReader(c.File, resolveRef: null);
        if (typeValue.ValueKind != JsonValueKind.String)
            throw values.Error("$.$type", $"expected a class name, got {ValueReader.Describe(typeValue)}");
        if (!ContentTypes.TryResolve(typeValue.GetString()!, typeof(DataAsset), out var type, out var error))
            throw values.Error("$.$type", error!);
        DataAsset asset;
        try { asset = (DataAsset)Activator.CreateInstance(type!, nonPublic: true)!; }
        catch (Exception e) { throw values.Error("$.$type", $"could not create {type!.Name}: {(e.InnerException ?? e).Message}"); }
        asset.name = name;
        // Cached before its fields are read, so assets may refer to each other in a ring.
        Cache(key, asset);
        try { values.SetFields(asset, root, "$", k => k == "$type" || k == "$comment"); }
        catch
        {
            CachedItems.Remove(key);
            throw;
        }
        return asset;
    }

    private static object ReadTemplate(Candidate c, string key, JsonElement root, string name)
    {
        var call = t_call!;
        var templates = call.Content.Templates;
        var reader = new TemplateReader(c.File, name, templates);
        var building = call.Building;
        if (building.Contains(c.File))
            throw new ContentException(c.File, "", $"the template is needed while it is being built ({string.Join(" > ", building)} > {c.File}); a template cannot contain, directly or through what it contains, a template that refers back to it");
        building.Add(c.File);
        // built in the templates' world (what its components make on the way lands there too); the log lines go to
        // the world that asked
        var asking = World.CurrentOrNull;
        World.Current = templates;
        using var report = Log.ReportTo(call.Asker);
        try
        {
            // Cached once its objects exist, so a field may refer to the template it belongs to.
            return reader.Read(root, go => Cache(key, go));
        }
        catch (Exception e)
        {
            CachedItems.Remove(key);
            if (reader.Root is not null) EngineObject.Destroy(reader.Root);
            if (e is ContentException) throw;
            throw new ContentException(c.File, "$", $"could not be built: {e.Message}", e);
        }
        finally
        {
            building.Remove(c.File);
            World.Current = asking!;
        }
    }

    // ---------------------------------------------------------------- paths

    /// <summary>A content path made safe: forward slashes, no leading or trailing slash, never leaving the content root.</summary>
    private static string Normalize(string path, bool allowEmpty)
    {
        var raw = path ?? "";
        var rel = raw.Replace('\\', '/').Trim().Trim('/');
        if (rel.Length == 0)
        {
            if (allowEmpty) return "";
            throw new ContentException(raw, "", "an empty content path");
        }
        foreach (var part in rel.Split('/'))
            if (part.Length == 0 || part == "." || part == ".." || part.Contains(':') || part.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
                throw new ContentException(raw, "", "not a valid content path (names separated by '/', no '..')");
        return rel;
    }

    private static string RelOrRaw(string path)
    {
        try { return Normalize(path, allowEmpty: false); }
        catch (ContentException) { return path; }
    }
}
