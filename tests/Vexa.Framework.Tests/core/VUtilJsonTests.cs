/*
 * Checks which members VUtil.ToJson writes, in what order and form, and that VUtil.FromJson
 * restores them. Nested sample types mix public, private, marked, readonly and property members,
 * and the tests inspect the raw text as well as the object read back. Further cases cover
 * inheritance, plain values, a type with no parameterless constructor, and the error text for
 * malformed input.
 */
using System.Numerics;
using System.Text.Json;
using Nestling.Engine;

namespace Vexa.Tests.core;

public sealed class VUtilJsonTests
{
    public enum eShade { Light, Dark = 5 }

    public class Record
    {
        public int Count;
        public string? Name;
        public eShade Shade;
        public List<int>? Numbers;
        public Dictionary<string, string>? Tags;
        public Vector3 Where;
        public Inner? Child;
        /// <summary>
        /// The attribute is what brings this private field into the JSON; the private field below
        /// has none and is left out.
        /// </summary>
        [SerializeField] private float _hidden;
        private float _notWritten = 7;
        [NonSerialized] public int Skipped;
        public readonly int Fixed = 3;
        public int Property { get; set; }

        /// <summary>
        /// Gives the tests access to the private field without reflection. Being a property, it
        /// adds no JSON entry of its own.
        /// </summary>
        public float Hidden { get => _hidden; set => _hidden = value; }
        public float NotWritten { get => _notWritten; set => _notWritten = value; }
    }

    public sealed class Derived : Record
    {
        public bool Flag;
    }

    public struct Inner
    {
        public double X;
        public string? Label;
    }

    public sealed class NoDefaultConstructor(int value)
    {
        public int Value = value;
    }

    [Fact]
    public void A_record_is_written_by_its_fields_only_and_reads_back_whole()
    {
        // The excluded members get values unlike their defaults (9, 11 and 8), so one that slipped
        // into the JSON would show up after reading back.
        var r = new Record
        {
            Count = 4, Name = "둥지", Shade = eShade.Dark, Numbers = [1, 2], Tags = new() { ["a"] = "b" },
            Where = new Vector3(1, 2.5f, -3), Child = new Inner { X = 0.25, Label = "in" }, Skipped = 9, Property = 11,
            Hidden = 1.5f, NotWritten = 8,
        };
        var json = VUtil.ToJson(r);

        using var doc = JsonDocument.Parse(json);
        var names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        // Declaration order is part of the expectation, so moving a field in Record breaks this
        // line.
        Assert.Equal(["Count", "Name", "Shade", "Numbers", "Tags", "Where", "Child", "_hidden"], names);
        Assert.Equal(5, doc.RootElement.GetProperty("Shade").GetInt32());
        Assert.DoesNotContain('\n', json);

        var back = VUtil.FromJson<Record>(json)!;
        Assert.Equal((4, "둥지", eShade.Dark), (back.Count, back.Name, back.Shade));
        Assert.Equal([1, 2], back.Numbers!);
        Assert.Equal("b", back.Tags!["a"]);
        Assert.Equal(new Vector3(1, 2.5f, -3), back.Where);
        Assert.Equal((0.25, "in"), (back.Child!.Value.X, back.Child.Value.Label));
        Assert.Equal(1.5f, back.Hidden);
        // The 7 comes from the field initializer, which shows that Record is constructed normally
        // and the 8 was never stored.
        Assert.Equal((7f, 0, 0), (back.NotWritten, back.Skipped, back.Property));
    }

    [Fact]
    public void Base_class_fields_come_first_and_the_untyped_reader_gives_the_asked_type()
    {
        var json = VUtil.ToJson(new Derived { Count = 2, Flag = true });
        Assert.StartsWith("{\"Count\":2,", json);
        Assert.EndsWith(",\"Flag\":true}", json);
        var back = Assert.IsType<Derived>(VUtil.FromJson(json, typeof(Derived)));
        Assert.True(back.Flag);
        Assert.Equal(2, back.Count);
    }

    /// <summary>
    /// JSON has no number token for NaN, so it is written as a quoted string.
    /// </summary>
    [Theory]
    [InlineData(null, "null")]
    [InlineData("text", "\"text\"")]
    [InlineData(12, "12")]
    [InlineData(float.NaN, "\"NaN\"")]
    public void Plain_values_are_written_as_json_values(object? value, string expected)
        => Assert.Equal(expected, VUtil.ToJson(value));

    [Fact]
    public void A_text_dictionary_is_a_json_object()
        => Assert.Equal("{\"id\":\"kim\",\"pw\":\"\"}", VUtil.ToJson(new Dictionary<string, string> { ["id"] = "kim", ["pw"] = "" }));

    /// <summary>
    /// The only constructor needs a value, so the reader has to create the object without it and
    /// then fill the field.
    /// </summary>
    [Fact]
    public void A_record_without_a_parameterless_constructor_reads_into_a_blank_instance()
    {
        var back = VUtil.FromJson<NoDefaultConstructor>("{\"Value\":42}")!;
        Assert.Equal(42, back.Value);
    }

    /// <summary>
    /// The three cases are text that breaks off, a wrong value type inside a field, and a wrong
    /// type at the root, where the path is just "$".
    /// </summary>
    [Theory]
    [InlineData("{\"Count\":", "Path:")]
    [InlineData("{\"Count\":\"many\"}", "$.Count")]
    [InlineData("[1,2]", "$")]
    public void Malformed_text_raises_an_error_that_names_the_place(string json, string place)
    {
        var e = Assert.ThrowsAny<JsonException>(() => VUtil.FromJson<Record>(json));
        Assert.Contains(place, e.Message);
    }
}
