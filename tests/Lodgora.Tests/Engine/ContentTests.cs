/*
 * Tests loading of JSON content: templates, data assets, texts and custom file types, plus the
 * checker that validates a whole content folder. The constructor registers this assembly's types
 * and a .probe loader, then points the static content root at the fixtures; disposal clears the
 * cache and restores the root. Most tests load a template, instantiate it into the current world
 * and compare the copy with values written in the fixture files, so the two must be edited
 * together. The table of broken files drives both the loader's error test and the checker's test.
 */
using System.Numerics;
using Lodgora.Engine;
using Lodgora.Tests.Engine.ContentFixtures;

namespace Lodgora.Tests.Engine;

public sealed class ContentTests : IDisposable
{
    private readonly string _previousRoot;
    private readonly HeadlessHost _host;

    public ContentTests()
    {
        // Content may name only registered classes, so this has to come before any fixture that
        // uses the fixture types is loaded.
        ContentTypes.RegisterAssembly(typeof(ContentTests).Assembly);
        Resources.RegisterLoader(".probe", typeof(ContentClip), (full, _) => new ContentClip(File.ReadAllText(full)));
        // Read before the next line replaces it; Dispose and the check of the game's own content
        // both need this value.
        _previousRoot = ContentPaths.Root;
        ContentPaths.Root = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Content");
        _host = new HeadlessHost();
    }

    /// <summary>
    /// The root is set again first because a test may have moved it, as the check of the game
    /// content does. It is restored last, once the cache is cleared and the host is gone.
    /// </summary>
    public void Dispose()
    {
        // forget what was read from the fixtures, not the game's content that other tests share
        ContentPaths.Root = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Content");
        Resources.ClearCache();
        _host.Dispose();
        ContentPaths.Root = _previousRoot;
    }

    [Fact]
    public void Template_is_built_with_every_kind_of_field_and_carried_into_a_copy()
    {
        var template = Resources.LoadOrThrow<GameObject>("Levels/Room");
        Assert.True(template.IsTemplate);
        // A second load returns the cached template, not a newly built one.
        Assert.Same(template, Resources.Load<GameObject>("Levels/Room"));

        var room = EngineObject.Instantiate(template);
        Assert.Equal("Room", room.Name);
        Assert.Equal("Level", room.Tag);
        Assert.Equal(3, room.Layer);
        Assert.Equal(new Vector3(10, 0, 5), room.Transform.LocalPosition);
        Assert.Equal(90f, room.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), room.Transform.LocalScale);
        Assert.Equal(new[] { "Spot", "Hidden", "Lamp A", "Panel" }, room.Transform.Children.Select(c => c.Name));
        Assert.False(room.Transform.Find("Hidden")!.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), room.Transform.Find("Spot")!.LocalPosition);

        var p = room.GetComponent<ContentProbe>()!;
        Assert.Equal(42, p.number);
        Assert.Equal(2.5f, p.speed);
        // Larger than int.MaxValue (2,147,483,647), so reading it through an int would fail here.
        Assert.Equal(9000000000L, p.big);
        Assert.Equal("hello", p.label);
        Assert.True(p.flag);
        Assert.Equal(ContentTier.Tier3, p.tier);
        // Tier2 has the numeric value 1; this field covers an enum given as a number, while the
        // one above uses a name.
        Assert.Equal(ContentTier.Tier2, p.tierByNumber);
        Assert.Equal(ContentFacing.North | ContentFacing.West, p.facing);
        Assert.Equal(new Vector2(1, 2), p.v2);
        Assert.Equal(new Vector3(1, 2, 3), p.v3);
        Assert.Equal(new Vector4(1, 2, 3, 4), p.v4);
        Assert.Equal(Quaternion.Identity, p.q);
        // The dot product of two unit quaternions is 1 when they are equal. A threshold leaves
        // room for rounding in the Euler conversion, which an exact comparison would not.
        Assert.True(Quaternion.Dot(MathX.Euler(0, 90, 0), p.qEuler) > 0.9999f);
        // The last component is an alpha byte of 128 scaled to 0..1, about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.hex);
        Assert.Equal(new Color(0, 0.5f, 1, 1), p.rgba);
        Assert.Equal(new Rect(1, 2, 30, 40), p.area);
        // Deliberately unsorted values show that the file's order is kept.
        Assert.Equal(new[] { 3, 1, 2 }, p.ints);
        Assert.Equal(new[] { "a", "b" }, p.words);
        Assert.Equal((2, 9.5f, "two"), (p.point!.level, p.point.price, p.point.Label));
        Assert.Equal((1f, 4f), (p.span.min, p.span.max));
        Assert.Equal(new[] { 1, 2 }, p.points.Select(x => x.level));
        Assert.Equal(5, p.Secret);
        Assert.Equal(3, p.maybe);
        // The field's initial value is "unset", so null can only come from the file.
        Assert.Null(p.empty);

        Assert.False(room.GetComponents<ContentMarker>().Single().Enabled);

        var panel = Assert.IsType<ContentLayoutTransform>(room.Transform.Find("Panel"));
        Assert.Equal((new Vector2(0.5f, 0.5f), new Vector2(100, 50), new Vector2(0, 1)), (panel.anchorMin, panel.sizeDelta, panel.Pivot));

        // Assets are shared, not copied.
        Assert.Same(Resources.Load<ContentFurnitureData>("ObjectData/Bed"), p.data);
        var lamp = Resources.Load<GameObject>("Props/Lamp")!;
        // A reference to another template stays a reference to that template, and no instance of
        // it is made. The component reference below likewise points into the template.
        Assert.Same(lamp, p.prefab);
        Assert.Same(lamp.GetComponent<ContentMarker>(), p.prefabMarker);
        Assert.Equal("Welcome to the fixture.\n", p.note!.Text);
        Assert.Equal("beep-data", p.clip!.Data);
    }

    /// <summary>
    /// Instantiating must redirect references that point inside the template to the matching
    /// objects of the new copy. If they kept pointing at the template, changing one room would
    /// reach into shared content.
    /// </summary>
    [Fact]
    public void References_inside_a_template_point_into_each_copy()
    {
        var template = Resources.LoadOrThrow<GameObject>("Levels/Room");
        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);

        // Both copies are checked because a remapping that worked just once would leave the second
        // pointing at the first.
        foreach (var room in new[] { a, b })
        {
            var p = room.GetComponent<ContentProbe>()!;
            var spot = room.Transform.Find("Spot")!;
            Assert.Same(spot.GameObject, p.target);
            Assert.Same(spot, p.targetTransform);
            Assert.Same(spot.GetComponent<ContentMarker>(), p.marker);
            Assert.Same(spot.Find("Deep")!.GetComponent<ContentMarker>(), p.markerById);
            Assert.Equal("deep", p.markerById!.label);
            Assert.Same(room.Transform.Find("Lamp A")!.GetComponent<ContentMarker>(), p.lampMarker);
            // A list of references is remapped element by element with its order kept, and a
            // transform may stand in it as a component.
            Assert.Equal(new Component[] { spot, room.Transform.Find("Panel")! }, p.others);
        }
        Assert.NotSame(a.GetComponent<ContentProbe>()!.target, b.GetComponent<ContentProbe>()!.target);
    }

    /// <summary>
    /// Overrides given where a template is nested, such as name and position, win over the nested
    /// file's values, while the rest, like the bulb's number 7, comes through unchanged.
    /// </summary>
    [Fact]
    public void Nested_template_is_copied_in_with_its_overrides()
    {
        var room = EngineObject.Instantiate(Resources.LoadOrThrow<GameObject>("Levels/Room"));
        var lamp = room.Transform.Find("Lamp A")!;
        Assert.Equal(new Vector3(4, 0, 0), lamp.LocalPosition);
        Assert.Equal("lamp", lamp.GetComponent<ContentMarker>()!.label);
        var bulb = lamp.Find("Bulb")!;
        Assert.Equal(new Vector3(0, 1.5f, 0), bulb.LocalPosition);
        Assert.Equal(7, bulb.GetComponent<ContentProbe>()!.number);
        // The renaming to "Lamp A" stays within the room; the lamp's own template keeps its name.
        Assert.Equal("Lamp", Resources.Load<GameObject>("Props/Lamp")!.Name);

        // Here a template is the root of another one: the variant sets its own name, active state
        // and scale, and still has the lamp's Bulb child.
        var variant = Resources.LoadOrThrow<GameObject>("Props/LampVariant");
        Assert.Equal(("LampVariant", false, new Vector3(2, 2, 2)), (variant.Name, variant.ActiveSelf, variant.Transform.LocalScale));
        Assert.Equal(7, variant.Transform.Find("Bulb")!.GetComponent<ContentProbe>()!.number);
    }

    [Fact]
    public void Copy_wakes_and_starts_but_the_template_never_does()
    {
        var template = Resources.LoadOrThrow<GameObject>("Levels/Room");
        var room = EngineObject.Instantiate(template);
        // Several frames, so that a Start wrongly repeated per frame would raise the counter above
        // 1.
        _host.StepFrames(3);

        var copy = room.GetComponent<ContentProbe>()!;
        Assert.Equal((1, 1), (copy.awakes, copy.starts));
        Assert.Equal(1, room.Transform.Find("Lamp A/Bulb")!.GetComponent<ContentProbe>()!.starts);
        // An inactive object is not even woken, while the disabled marker below belongs to an
        // active object and merely never starts.
        Assert.Equal(0, room.Transform.Find("Hidden")!.GetComponent<ContentProbe>()!.awakes);
        Assert.Equal(0, room.GetComponent<ContentMarker>()!.starts);

        Assert.All(template.GetComponentsInChildren<ContentProbe>(includeInactive: true), t => Assert.Equal((0, 0), (t.awakes, t.starts)));
        // The two found are the probes on the room and on its bulb. The one under the inactive
        // "Hidden" is left out, and so are those in templates.
        Assert.Equal(2, Component.FindObjectsOfType<ContentProbe>().Length);
    }

    [Fact]
    public void Data_asset_is_a_shared_record_named_after_its_file()
    {
        var bed = Resources.LoadOrThrow<ContentFurnitureData>("ObjectData/Bed");
        Assert.Same(bed, Resources.Load<ContentFurnitureData>("ObjectData/Bed"));
        // Asking by the base type must hit the same cached object as asking by the exact type.
        Assert.Same(bed, Resources.Load<DataAsset>("ObjectData/Bed"));
        Assert.Equal(("Bed", 150, ContentTier.Tier2), (bed.name, bed.price, bed.tier));
        Assert.Equal(new Color(0, 1, 0), bed.tint);
        Assert.Equal(new[] { 10f, 20.5f }, bed.levels.Select(l => l.price));
        Assert.Same(Resources.Load<GameObject>("ObjectData/BedModel"), bed.prefab);
        Assert.Equal("Fancy Sofa", bed.upgrade!.name);
        // Bed and sofa name each other as upgrade. The loader has to hand out the bed while it is
        // still being filled; loading it afresh would recurse without end or give a second bed.
        Assert.Same(bed, bed.upgrade.upgrade);
    }

    [Fact]
    public void LoadAll_returns_the_folder_and_subfolders_of_the_type_in_ordinal_path_order()
    {
        // Sorting goes by path, not by asset name, which is why Fancy Sofa comes before Armchair.
        Assert.Equal(new[] { "Bed", "Fancy Sofa", "Armchair", "armoire" },
            Resources.LoadAll<ContentFurnitureData>("ObjectData").Select(d => d.name));
        // The same folder gives a different result for another type: files of other types are
        // passed over.
        Assert.Equal(new[] { "BedModel" }, Resources.LoadAll<GameObject>("ObjectData").Select(g => g.Name));
        Assert.Empty(Resources.LoadAll<ContentFurnitureData>("NoSuchFolder"));
    }

    /// <summary>
    /// Load answers a missing path or a wrong type with null and a warning, whereas LoadOrThrow
    /// raises an exception for the missing path.
    /// </summary>
    [Fact]
    public void Missing_or_mistyped_paths_load_as_null_with_a_warning()
    {
        Assert.False(Resources.Exists("Levels/Nope"));
        Assert.True(Resources.Exists("Levels/Room"));
        Assert.Null(Resources.Load<GameObject>("Levels/Nope"));
        Assert.True(_host.LogContains("Levels/Nope", LogLevel.Warning));
        Assert.Null(Resources.Load<GameObject>("ObjectData/Bed"));
        Assert.True(_host.LogContains("ObjectData/Bed", LogLevel.Warning));
        Assert.Null(Resources.Load<GameObject>("../outside"));
        Assert.Throws<ContentException>(() => Resources.LoadOrThrow<GameObject>("Levels/Nope"));
        // A JSON file can also be read as plain text. The first nine characters are {, a space and
        // "$type" in quotes; removing the space gives the expected string.
        Assert.Equal("{\"$type\"", Resources.Load<TextAsset>("ObjectData/Sofa")!.Text[..9].Replace(" ", ""));
    }

    [Fact]
    public void Templates_are_read_once_and_shared_by_every_world_and_a_world_changes_only_its_own_copy()
    {
        var first = Resources.LoadOrThrow<GameObject>("Props/Lamp");
        // Shared templates live in a content world of their own, apart from the worlds that run a
        // game.
        Assert.True(first.World.IsContentWorld);
        Assert.NotSame(_host.World, first.World);
        // Counted before the second host loads and copies, so that anything leaking into the first
        // world shows up as a difference.
        int lampsInHost = _host.World.AllObjects().Count();

        using var other = new HeadlessHost();
        var second = Resources.LoadOrThrow<GameObject>("Props/Lamp");
        Assert.Same(first, second);
        // Creating the second host made its world current, and a copy goes into the current world.
        var copy = EngineObject.Instantiate(second);
        Assert.Same(other.World, copy.World);
        Assert.Equal(lampsInHost, _host.World.AllObjects().Count());

        // a world that changes a template works on a copy of its own; the shared one and the other world see no change
        var own = Resources.LoadCopy<GameObject>("Props/Lamp")!;
        // The private copy is cached per world, so repeated calls see earlier changes.
        Assert.Same(own, Resources.LoadCopy<GameObject>("Props/Lamp"));
        Assert.Same(other.World, own.World);
        Assert.True(own.IsTemplate);
        own.Name = "Changed lamp";
        own.AddComponent<ContentProbe>();
        Assert.Equal("Changed lamp", EngineObject.Instantiate(own).Name);
        Assert.NotEqual("Changed lamp", first.Name);
        Assert.Null(first.GetComponent<ContentProbe>());

        // the shared one refuses the engine's changes, in whichever world they are asked for
        Assert.Throws<InvalidOperationException>(() => first.SetActive(false));
        Assert.Throws<InvalidOperationException>(() => first.AddComponent<ContentProbe>());
        Assert.Throws<InvalidOperationException>(() => EngineObject.Destroy(first.Transform.GetChild(0).GameObject));
        // Adding a child counts as a change too, even when the object being moved belongs to an
        // ordinary world.
        Assert.Throws<InvalidOperationException>(() => copy.Transform.GetChild(0).SetParent(first.Transform));
        // The refused calls must leave nothing half done: the template is still active and has its
        // one child.
        Assert.True(first.ActiveSelf);
        Assert.Equal(1, first.Transform.ChildCount);

        // With the first world current again, LoadCopy makes a separate copy for it, and the plain
        // load still gives the shared template.
        World.Current = _host.World;
        Assert.NotSame(own, Resources.LoadCopy<GameObject>("Props/Lamp"));
        Assert.Same(first, Resources.LoadOrThrow<GameObject>("Props/Lamp"));
    }

    /// <summary>
    /// A row holds the file name, the exact JSON path of the mistake and a part of the message. A
    /// new file under Broken that fails validation needs a row here, because the checker's test
    /// compares its full list of errors with this table.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "UnknownComponent", "$.children[1].components[0].type", "unknown component type 'NoSuchThing'" },
        { "UnknownField", "$.components[0].fields.numbr", "ContentProbe has no field 'numbr'" },
        { "WrongValue", "$.children[0].components[0].fields.number", "expected a number, got the string \"ten\"" },
        { "UnknownRef", "$.components[0].fields.target.ref", "unknown reference id 'nope'" },
        { "WrongRefKind", "$.components[0].fields.markerById.ref", "'p' is a ContentProbe, not a ContentMarker" },
        { "DuplicateId", "$.children[0].id", "the id 'a' is used twice" },
        { "BadEnum", "$.components[0].fields.tier", "'Tier9' is not a name of ContentTier (one of Tier1, Tier2, Tier3)" },
        { "ShortVector", "$.position", "expected [x, y, z], got 2 numbers" },
        { "UnknownKey", "$.children[0].nmae", "unknown key 'nmae'" },
        { "Malformed", "", "malformed JSON at line 3" },
        { "MissingAsset", "$.components[0].fields.data.asset", "the asset 'ObjectData/Nope' could not be used: there is no such content file" },
        { "InnerBroken", "$.components[0].fields.prefab.asset", "Broken/WrongValue.json: $.children[0].components[0].fields.number: expected a number" },
        { "SelfNested", "$.children[0].template", "contains itself" },
        { "DataWithRef", "$.prefab.ref", "only allowed inside templates" },
        { "UnknownDataType", "$.$type", "unknown data asset type 'NoSuchData'" },
        { "DataWrongValue", "$.levels[1].level", "expected a whole number, got 2.5" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_file_names_the_file_and_the_place_in_it(string name, string jsonPath, string detail)
    {
        // Loaded as object because the rows mix templates and data assets; a narrower type could
        // fail for the wrong reason.
        var e = Assert.Throws<ContentException>(() => Resources.LoadOrThrow<object>("Broken/" + name));
        Assert.Equal($"Broken/{name}.json", e.File);
        Assert.Equal(jsonPath, e.JsonPath);
        // The message is passed along so that a failure prints the text that was actually
        // produced.
        Assert.True(e.Message.Contains(detail, StringComparison.Ordinal), e.Message);
        Assert.StartsWith($"Broken/{name}.json: ", e.Message);

        // For a broken file Load also returns null, but logs at error level, not as the warning
        // used for a missing file.
        Assert.Null(Resources.Load<object>("Broken/" + name));
        Assert.True(_host.LogContains(e.Message, LogLevel.Error));
    }

    [Fact]
    public void Checker_reports_each_broken_file_and_skips_texts_and_marked_folders()
    {
        var errors = ContentValidator.ValidateAll();
        // Sorted ordinally to match the checker's order. Comparing whole lists catches both a
        // missed file and a report too many, such as a second error for one file.
        var expected = BrokenFiles.Select(row => $"Broken/{row[0]}.json").Order(StringComparer.Ordinal);
        Assert.Equal(expected, errors.Select(e => e.File));
        // Validation must hand back the current world it found, or later loads and copies would go
        // to another one.
        Assert.Same(_host.World, World.Current);
    }

    [Fact]
    public void Checker_finds_no_mistakes_in_the_game_content()
    {
        // The game's files name its own classes, which would be reported as unknown types without
        // this registration.
        Lodgora.Game.GameEntry.RegisterContentTypes();
        ContentPaths.Root = _previousRoot;
        // Guards against a false pass: a wrong or empty folder would give no errors either.
        Assert.True(File.Exists(Path.Combine(ContentPaths.Root, "content.marker")), ContentPaths.Root);
        var errors = ContentValidator.ValidateAll();
        Assert.True(errors.Count == 0, string.Join("\n", errors.Select(e => e.Message)));
    }
}
