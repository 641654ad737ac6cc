/*
 * Shows that a class becomes usable in content through registration, not by being present in the
 * process. The constructor writes a small template into a temporary content root, naming one
 * engine class and one class from an assembly generated at run time. The test loads it before and
 * after registering that assembly, clearing the resource cache in between.
 */
using System.Reflection;
using System.Reflection.Emit;
using Lodgora.Engine;

namespace Lodgora.Tests.Engine;

/// <summary>Content may name only the classes of the engine and of the assemblies the program registered.</summary>
public sealed class ContentTypeRegistrationTests : IDisposable
{
    /// <summary>
    /// Initializers run in the order written, so the old root is saved before the host is created
    /// and the constructor switches it.
    /// </summary>
    private readonly string _previousRoot = ContentPaths.Root;
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("lodgora-content");
    private readonly HeadlessHost _host = new();

    public ContentTypeRegistrationTests()
    {
        Directory.CreateDirectory(Path.Combine(_root.FullName, "Plugins"));
        File.WriteAllText(Path.Combine(_root.FullName, "Plugins", "Lamp.json"),
            """{ "name": "Lamp", "components": [ { "type": "Animator" }, { "type": "PluginLamp" } ] }""");
        ContentPaths.Root = _root.FullName;
    }

    public void Dispose()
    {
        Resources.ClearCache();
        _host.Dispose();
        ContentPaths.Root = _previousRoot;
        _root.Delete(true);
    }

    /// <summary>An assembly of its own, made here, so that no other test can have registered it.</summary>
    private static Assembly BuildPluginAssembly()
    {
        var assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("LodgoraPlugin" + Guid.NewGuid().ToString("N")), AssemblyBuilderAccess.Run);
        var module = assembly.DefineDynamicModule("Plugin");
        // The public parameterless constructor lets the type be created without arguments. The
        // chain ends in a constructor builder, so the type is looked up again below.
        module.DefineType("Plugin.PluginLamp", TypeAttributes.Public | TypeAttributes.Sealed | TypeAttributes.Class, typeof(Component))
              .DefineDefaultConstructor(MethodAttributes.Public);
        var type = module.GetType("Plugin.PluginLamp");
        // Until this call the type is just a builder and cannot be instantiated.
        _ = ((TypeBuilder)type!).CreateType();
        return assembly;
    }

    [Fact]
    public void A_class_of_an_unregistered_assembly_is_an_error_naming_the_file_and_place_until_it_is_registered()
    {
        // Built before the first load, so the failure below cannot be put down to the class not
        // existing yet.
        var plugin = BuildPluginAssembly();

        var e = Assert.Throws<ContentException>(() => Resources.LoadOrThrow<GameObject>("Plugins/Lamp"));
        Assert.Equal("Plugins/Lamp.json", e.File);
        // Index 1 is PluginLamp; Animator at index 0 is an engine class and passes without
        // registration.
        Assert.Equal("$.components[1].type", e.JsonPath);
        Assert.Contains("unknown component type 'PluginLamp'", e.Message, StringComparison.Ordinal);
        Assert.Null(Resources.Load<GameObject>("Plugins/Lamp"));
        Assert.True(_host.LogContains(e.Message, LogLevel.Error));

        ContentTypes.RegisterAssembly(plugin);
        // Makes the next load read the file anew, whatever the failed attempts left in the cache.
        Resources.ClearCache();
        var lamp = Resources.LoadOrThrow<GameObject>("Plugins/Lamp");
        // The transform comes first although the file does not list it; the other two follow in
        // file order.
        Assert.Equal(["Transform", "Animator", "PluginLamp"], lamp.GetComponents<Component>().Select(c => c.GetType().Name));
    }
}
