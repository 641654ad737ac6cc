/*
 * Pins down the JSON text the engine writes and what it accepts back. Record and its base supply
 * one field of each sort the serializer has to tell apart, and the tests send it through Serialize
 * and Deserialize. Unusable text goes through TryDeserialize, which reports failure by its result.
 * The last test reads a parsed tree by key, where a fallback stands in for values that cannot be
 * converted.
 */
using Lodgora.Engine;

namespace Lodgora.Tests.Engine;

public sealed class JsonTests
{
    public enum Kind { None, Small, Large }

    public class Item
    {
        public float x;
        public string? label;
    }

    public class BaseRecord
    {
        /// <summary>
        /// Inherited fields are written before those of the derived class, so "a" leads the
        /// expected text.
        /// </summary>
        public int a;
    }

    public sealed class Record : BaseRecord
    {
        public List<Item> items = new();
        public Kind kind;
        public int Computed => a * 2;          // properties are never written
        /// <summary>
        /// Skipped both ways: it is absent from the written text, and the 77 in the text read back
        /// leaves 5 in place.
        /// </summary>
        [NonSerializedField] public int transient = 5;
        private int _hidden = 9;
        public int Hidden => _hidden;
        public static int shared = 4;
    }

    [Fact]
    public void Writes_public_fields_compact_in_declaration_order_with_enums_as_numbers()
    {
        var r = new Record { a = 1, kind = Kind.Large, items = { new Item { x = 1.5f }, new Item { x = 0.1f, label = "Ünï \"q\"" } } };

        Assert.Equal("{\"a\":1,\"items\":[{\"x\":1.5,\"label\":null},{\"x\":0.1,\"label\":\"Ünï \\\"q\\\"\"}],\"kind\":2}", Json.Serialize(r));
    }

    [Fact]
    public void Reads_back_and_keeps_constructor_values_for_missing_fields()
    {
        // "a" is missing and keeps its 0, while "unknown" has no matching field and is passed over
        // without an error.
        var back = Json.Deserialize<Record>("{\"kind\":1,\"items\":[{\"x\":2.25}],\"unknown\":[1,2],\"transient\":77}")!;

        Assert.Equal(Kind.Small, back.kind);
        Assert.Equal(2.25f, Assert.Single(back.items).x);
        Assert.Equal(0, back.a);
        Assert.Equal(5, back.transient);
        Assert.Equal(9, back.Hidden);
        Assert.Equal("{\"a\":0,\"items\":[{\"x\":2.25,\"label\":null}],\"kind\":1}", Json.Serialize(back));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"a\":")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    public void Bad_text_is_refused_without_throwing(string text)
    {
        // The literal null is well-formed JSON but counts as a failure here, so success implies a
        // usable object.
        Assert.False(Json.TryDeserialize<Record>(text, out var value, out var error));
        Assert.Null(value);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Tree_helpers_read_numbers_bools_and_texts_leniently()
    {
        Assert.True(Json.TryParse("{\"i\":\"42\",\"f\":1.25,\"b\":\"TRUE\",\"n\":1,\"s\":7,\"big\":1e30,\"bad\":\"x\"}", out var node));
        Assert.Equal(42, Json.ReadInt(node, "i"));
        Assert.Equal(1, Json.ReadInt(node, "f"));
        Assert.Equal(1.25f, Json.ReadFloat(node, "f"));
        Assert.True(Json.ReadBool(node, "b"));
        Assert.True(Json.ReadBool(node, "n"));
        Assert.Equal("7", Json.ReadString(node, "s"));
        // 1e30 does not fit an int, so the fallback is returned instead of an overflowed number.
        Assert.Equal(-1, Json.ReadInt(node, "big", -1));
        Assert.Equal(-1, Json.ReadInt(node, "bad", -1));
        Assert.Equal(-1, Json.ReadInt(node, "absent", -1));
        Assert.False(Json.TryParse("{oops", out _));
    }
}
