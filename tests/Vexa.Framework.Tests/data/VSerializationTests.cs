/*
 * Checks the binary formatter that VSerialization makes against the platform's own format and
 * against damaged input. Write and Read take a graph to bytes and back through that formatter,
 * while PlatformWrite makes the same kind of bytes with BinaryFormatter, and NrbfDecoder gives an
 * independent view of what was stored. Failure tests build a payload by hand, cut it, patch it or
 * have the platform write it, then expect VGraphException. Bytes are the only thing passed between
 * the writing and reading halves, and limits or allowed types are set on the formatter before it
 * reads.
 */
using System.Formats.Nrbf;
using System.Numerics;
using System.Runtime.Serialization;
using Nestling.Engine;

#pragma warning disable SYSLIB0011, SYSLIB0050 // the platform's formatter, only to make payloads ours must read

namespace Vexa.Tests.data;

public sealed class VSerializationTests
{
    private static byte[] Write(object graph)
    {
        var ms = new MemoryStream();
        VSerialization.MakeBinaryFormatter().Serialize(ms, graph);
        return ms.ToArray();
    }

    /// <summary>
    /// Runs setup on the formatter before it reads, which is the only moment a test can widen
    /// AllowedTypes or change a cap. With no setup the formatter's defaults apply, and several
    /// tests depend on those defaults refusing.
    /// </summary>
    private static T? Read<T>(byte[] bytes, Action<VBinaryFormatter>? setup = null)
    {
        var f = VSerialization.MakeBinaryFormatter();
        setup?.Invoke(f);
        return f.Deserialize<T>(new MemoryStream(bytes));
    }

    /// <summary>
    /// Expects the shape of GraphRecord.Sample: a first leaf, a null second leaf, a list with a
    /// leaf in it, a child, and key 3 labelled "three". A sparser record would fail here or hit a
    /// null. Leaves are compared member by member, since the copy holds different objects.
    /// </summary>
    private static void AssertSame(GraphRecord a, GraphRecord b)
    {
        Assert.Equal(a.BaseValue, b.BaseValue);
        Assert.Equal(a.Secret, b.Secret);
        Assert.Equal((a.Flag, a.Small, a.Short, a.Number, a.Big, a.Ratio, a.Precise, a.Letter, a.Money), (b.Flag, b.Small, b.Short, b.Number, b.Big, b.Ratio, b.Precise, b.Letter, b.Money));
        Assert.Equal((a.Name, a.Nothing, a.Fruit), (b.Name, b.Nothing, b.Fruit));
        Assert.Equal(a.Numbers, b.Numbers);
        Assert.Equal(a.Words, b.Words);
        Assert.Equal(a.Fruits, b.Fruits);
        Assert.Equal(a.Leaves!.Length, b.Leaves!.Length);
        Assert.Equal((a.Leaves[0]!.Weight, a.Leaves[0]!.Label, a.Leaves[0]!.Fruit), (b.Leaves[0]!.Weight, b.Leaves[0]!.Label, b.Leaves[0]!.Fruit));
        // A null element has to keep its slot: the equal lengths checked above and this null
        // together show that gaps in an array are neither dropped nor filled.
        Assert.Null(b.Leaves[1]);
        Assert.Equal(a.NumberList, b.NumberList);
        Assert.Equal(a.WordList, b.WordList);
        Assert.Equal(a.LeafList![0].Fruit, b.LeafList![0].Fruit);
        Assert.Equal(a.Counts, b.Counts);
        Assert.Equal("three", b.LeafById![3].Label);
        Assert.Equal((a.Child!.Weight, a.Child.Label, a.Child.Fruit), (b.Child!.Weight, b.Child.Label, b.Child.Fruit));
        Assert.Equal((a.V2, a.V3, a.Rotation, a.Tint, a.Pixel), (b.V2, b.V3, b.Rotation, b.Tint, b.Pixel));
    }

    [Fact]
    public void A_graph_reads_back_with_every_member_kind()
    {
        var sample = GraphRecord.Sample();
        AssertSame(sample, Read<GraphRecord>(Write(sample))!);
    }

    [Fact]
    public void Our_files_are_read_by_the_platforms_safe_reader_alone()
    {
        var bytes = Write(GraphRecord.Sample());
        // The decoder only exposes records and does not create the stored types, so the checks
        // below see member names and values exactly as written, without help from our reader.
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        Assert.Equal(typeof(GraphRecord).FullName, root.TypeName.FullName);
        Assert.Equal(123456789, root.GetInt32("Number"));
        Assert.Equal("둥지 Nest", root.GetString("Name"));
        Assert.Equal(-7, root.GetInt32("BaseValue"));
        // A base class field can be stored under the class name, a plus sign and the field name.
        // The prefix is part of the format, so a writer that dropped it would break this lookup
        // even if its own reader coped.
        Assert.Equal("숨김", root.GetString("GraphBase+_secret"));
        Assert.Equal(new[] { 1, -2, int.MaxValue }, ((SZArrayRecord<int>)root.GetArrayRecord("Numbers")!).GetArray());
        // An enumeration is stored as a class record with its number in value__, so the number is
        // read from inside the record and not from the member itself.
        Assert.Equal(4, root.GetClassRecord("Fruit")!.GetInt32("value__"));
        // A list is stored by its private fields. The count comes from _size, because the backing
        // array may have spare room beyond the items in use.
        var list = root.GetClassRecord("NumberList")!;
        Assert.Equal(2, list.GetInt32("_size"));
        var child = root.GetClassRecord("Child")!;
        Assert.Equal("child", child.GetString("Label"));
        // The 32-bit colour keeps its channels as bytes under r, g, b and a.
        var pixel = root.GetClassRecord("Pixel")!;
        // Compares the names in order as well as by spelling, so reordering the channels in the
        // writer fails here.
        Assert.Equal(new[] { "r", "g", "b", "a" }, pixel.MemberNames);
        Assert.Equal(((byte)10, (byte)20, (byte)30, (byte)40), (pixel.GetByte("r"), pixel.GetByte("g"), pixel.GetByte("b"), pixel.GetByte("a")));
        var v3 = root.GetClassRecord("V3")!;
        Assert.Equal((3f, 4f, 5f), (v3.GetSingle("x"), v3.GetSingle("y"), v3.GetSingle("z")));
    }

    /// <summary>The engine's values as the platform's formatter stores them through surrogates.</summary>
    private sealed class NamedMembers : ISerializationSurrogate
    {
        /// <summary>
        /// Stores each value under lowercase names, matching what the tests above expect from our
        /// own writer. A type missing from the switch would be stored with no members at all, so a
        /// type registered in PlatformWrite needs a case here too.
        /// </summary>
        public void GetObjectData(object obj, SerializationInfo info, StreamingContext context)
        {
            switch (obj)
            {
                case Vector2 v: info.AddValue("x", v.X); info.AddValue("y", v.Y); break;
                case Vector3 v: info.AddValue("x", v.X); info.AddValue("y", v.Y); info.AddValue("z", v.Z); break;
                case Quaternion q: info.AddValue("x", q.X); info.AddValue("y", q.Y); info.AddValue("z", q.Z); info.AddValue("w", q.W); break;
                case Color c: info.AddValue("r", c.R); info.AddValue("g", c.G); info.AddValue("b", c.B); info.AddValue("a", c.A); break;
                case Color32 c: info.AddValue("r", c.R); info.AddValue("g", c.G); info.AddValue("b", c.B); info.AddValue("a", c.A); break;
            }
        }

        /// <summary>
        /// PlatformWrite only serializes, so the reading half of the interface is never needed.
        /// </summary>
        public object SetObjectData(object obj, SerializationInfo info, StreamingContext context, ISurrogateSelector? selector) => throw new NotSupportedException();
    }

    private static byte[] PlatformWrite(object graph)
    {
        var selector = new SurrogateSelector();
        // A surrogate is chosen only if the formatter's context falls within the one it was
        // registered for; All covers the context a BinaryFormatter uses by default.
        var all = new StreamingContext(StreamingContextStates.All);
        foreach (var t in new[] { typeof(Vector2), typeof(Vector3), typeof(Quaternion), typeof(Color), typeof(Color32) })
            selector.AddSurrogate(t, all, new NamedMembers());
        var ms = new MemoryStream();
        new System.Runtime.Serialization.Formatters.Binary.BinaryFormatter { SurrogateSelector = selector }.Serialize(ms, graph);
        return ms.ToArray();
    }

    [Fact]
    public void Payloads_of_the_platforms_own_formatter_read_through_ours()
    {
        var sample = GraphRecord.Sample();
        AssertSame(sample, Read<GraphRecord>(PlatformWrite(sample))!);

        // A shared object stays one object.
        var leaf = new GraphLeaf { Label = "shared" };
        var shared = new GraphRecord { Child = leaf, Leaves = [leaf, leaf] };
        var back = Read<GraphRecord>(PlatformWrite(shared))!;
        Assert.Same(back.Child, back.Leaves![0]);
        Assert.Same(back.Leaves[0], back.Leaves[1]);
    }

    /// <summary>
    /// Writing the derived type needs no permission; the refusal comes on reading. The message has
    /// to name both the type and the member, so a caller can tell what to allow and where it
    /// occurred.
    /// </summary>
    [Fact]
    public void A_derived_type_is_read_only_when_allowed()
    {
        var bytes = Write(new GraphZoo { Animal = new GraphCat { Name = "나비", Lives = 3 } });
        var ex = Assert.Throws<VGraphException>(() => Read<GraphZoo>(bytes));
        Assert.Contains(typeof(GraphCat).FullName!, ex.Message);
        Assert.Contains("Animal", ex.Message);

        var zoo = Read<GraphZoo>(bytes, f => f.AllowedTypes.Add(typeof(GraphCat)))!;
        Assert.Equal(3, Assert.IsType<GraphCat>(zoo.Animal).Lives);
    }

    [Fact]
    public void An_untyped_read_creates_only_allowed_root_types()
    {
        var bytes = PlatformWrite(new GraphIntruder());
        var f = VSerialization.MakeBinaryFormatter();
        var ex = Assert.Throws<VGraphException>(() => f.Deserialize(new MemoryStream(bytes)));
        Assert.Contains(typeof(GraphIntruder).FullName!, ex.Message);
        // Read as something else, it is refused the same way.
        Assert.Throws<VGraphException>(() => Read<GraphLeaf>(bytes));
        // The same formatter refused these bytes a moment ago, so this also shows that a type
        // added after a failed read takes effect on the next one.
        f.AllowedTypes.Add(typeof(GraphIntruder));
        Assert.IsType<GraphIntruder>(f.Deserialize(new MemoryStream(bytes)));
    }

    [Fact]
    public void A_cycle_is_refused_on_writing_and_on_reading()
    {
        var a = new GraphNode { Value = 1 };
        // Closes the loop 1 -> 2 -> 1. Our writer refuses such a graph, so the payload for the
        // reading half has to come from the platform's formatter.
        a.Next = new GraphNode { Value = 2, Next = a };
        var ex = Assert.Throws<VGraphException>(() => Write(a));
        Assert.Contains("cycle", ex.Message);

        var fromPlatform = PlatformWrite(a);
        ex = Assert.Throws<VGraphException>(() => Read<GraphNode>(fromPlatform));
        Assert.Contains("cycle", ex.Message);
    }

    [Fact]
    public void Nesting_beyond_the_depth_cap_is_an_error_both_ways()
    {
        var head = new GraphNode();
        // Builds a chain of 101 nodes from the inside out: the last one made, with Value 99, is
        // the outermost. That is why the read with MaxDepth 200 expects 99 at the head.
        for (int i = 0; i < 100; i++) head = new GraphNode { Value = i, Next = head };
        Assert.Contains("deeper", Assert.Throws<VGraphException>(() => Write(head)).Message);

        var bytes = PlatformWrite(head);
        Assert.Contains("deeper", Assert.Throws<VGraphException>(() => Read<GraphNode>(bytes)).Message);
        Assert.Equal(99, Read<GraphNode>(bytes, f => f.MaxDepth = 200)!.Value);
    }

    [Fact]
    public void A_truncated_payload_is_a_clear_error_at_every_cut()
    {
        var bytes = Write(GraphRecord.Sample());
        // Takes about forty evenly spaced cuts, starting with an empty payload and stopping short
        // of the full length. For 4000 bytes the step is 100, giving cuts 0, 100, up to 3900.
        // Math.Max keeps the step at 1 or more, as a payload under 40 bytes would otherwise loop
        // forever.
        for (int cut = 0; cut < bytes.Length; cut += Math.Max(1, bytes.Length / 40))
        {
            var part = bytes[..cut];
            Assert.Throws<VGraphException>(() => Read<GraphRecord>(part));
        }
    }

    /// <summary>
    /// The 17-byte stream header that opens a payload: record type 0, root id 1, header id -1, then
    /// version 1.0. Records appended after it must use id 1 for the object meant to be the root.
    /// </summary>
    private static byte[] Header()
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
        return ms.ToArray();
    }

    /// <summary>
    /// Hand-made payloads whose length prefix promises far more than follows. A reader that
    /// allocated from the prefix would ask for gigabytes before noticing that the data ends.
    /// </summary>
    public static TheoryData<string, byte[]> HugeLengths()
    {
        var data = new TheoryData<string, byte[]>();
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(Header());
        // Record type 15 is an array of primitives: id 1, length 0x7FFFFFF0 (2,147,483,632),
        // element type 8 for Int32. Only two elements, 8 bytes, come after it.
        w.Write((byte)15); w.Write(1); w.Write(0x7FFFFFF0); w.Write((byte)8);   // int array "of 2 billion"
        w.Write(1); w.Write(2);
        data.Add("array", ms.ToArray());
        ms = new MemoryStream();
        w = new BinaryWriter(ms);
        w.Write(Header());
        w.Write((byte)6); w.Write(1);
        // String lengths are stored seven bits to a byte, lowest first, with the top bit meaning
        // that more follows. Four times 0xFF gives 28 set bits and 0x07 adds three more, so the
        // length is 0x7FFFFFFF, with one character behind it.
        w.Write(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x07 });                   // a string "of 2 GB"
        w.Write((byte)'a');
        data.Add("string", ms.ToArray());
        return data;
    }

    [Theory]
    [MemberData(nameof(HugeLengths))]
    public void A_huge_length_prefix_is_a_clear_error(string what, byte[] payload)
    {
        _ = what;
        var f = VSerialization.MakeBinaryFormatter();
        // The array type is allowed so that the exception comes from the length. Without this, a
        // refusal of the type would raise the same kind of exception and the test would pass for
        // the wrong reason.
        f.AllowedTypes.Add(typeof(int[]));
        Assert.Throws<VGraphException>(() => f.Deserialize(new MemoryStream(payload), typeof(object)));
    }

    [Fact]
    public void Size_caps_stop_oversized_payloads()
    {
        // 50,000 integers take at least 200,000 bytes, well over both caps used below. The words
        // looked for in the messages tell which of the two caps stopped the read.
        var big = new GraphRecord { Numbers = new int[50_000] };
        var bytes = Write(big);
        Assert.Contains("elements", Assert.Throws<VGraphException>(() => Read<GraphRecord>(bytes, f => f.MaxElements = 10_000)).Message);
        Assert.Contains("bytes", Assert.Throws<VGraphException>(() => Read<GraphRecord>(bytes, f => f.MaxBytes = 1000)).Message);
    }

    [Fact]
    public void Types_without_a_stored_form_are_named_when_writing()
    {
        var ex = Assert.Throws<VGraphException>(() => Write(new GraphBag { Anything = new Action(() => { }) }));
        Assert.Contains("Anything", ex.Message);
        // Primitives in an object member are stored with their type.
        var f = VSerialization.MakeBinaryFormatter();
        Assert.Equal(42, Read<GraphBag>(Write(new GraphBag { Anything = 42 }))!.Anything);
    }

    /// <summary>
    /// Places a payload between two plain integers in one stream. The final 88 reads back only if
    /// Deserialize consumed exactly the bytes Serialize wrote, so reading ahead or leaving a
    /// trailing record unread would fail here.
    /// </summary>
    [Fact]
    public void Serialize_through_a_writer_appends_after_what_it_wrote()
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(77);
        VSerialization.Serialize(w, new GraphLeaf { Label = "after" });
        w.Write(88);
        w.Flush();
        ms.Position = 0;
        var r = new BinaryReader(ms);
        Assert.Equal(77, r.ReadInt32());
        Assert.Equal("after", VSerialization.Deserialize<GraphLeaf>(r)!.Label);
        Assert.Equal(88, r.ReadInt32());
    }

    public static TheoryData<string, object> ValuesInAnObjectMember => new()
    {
        { "enum", eFruit.Plum },
        { "Vector2", new Vector2(1.5f, -2) },
        { "Vector3", new Vector3(3, 4, 5) },
        { "Quaternion", new Quaternion(0.1f, 0.2f, 0.3f, 0.9f) },
        { "Color", new Color(0.25f, 0.5f, 1f, 0.75f) },
        { "Color32", new Color32(10, 20, 30, 40) },
    };

    [Theory]
    [MemberData(nameof(ValuesInAnObjectMember))]
    public void Allowed_values_in_an_object_member_are_written_and_read(string what, object value)
    {
        _ = what;
        var bytes = Write(new GraphBag { Anything = value });
        // the platform's safe reader takes it as it stands
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        Assert.Equal(value.GetType().FullName, root.GetClassRecord("Anything")!.TypeName.FullName);
        // Only the enumeration is added to AllowedTypes, so the rows with vectors, rotations and
        // colours also show that those types read from an object member without being added by the
        // caller.
        Assert.Equal(value, Read<GraphBag>(bytes, f => f.AllowedTypes.Add(typeof(eFruit)))!.Anything);
        // in a list of objects too, next to others of its kind
        var list = new GraphBag { Anything = new object[] { value, value, 7 } };
        // An array held in an object member is itself a type to be allowed, so object[] is added
        // beside the enumeration. The integer 7 needs no entry.
        var back = (object[])Read<GraphBag>(Write(list), f => f.AllowedTypes.UnionWith([typeof(eFruit), typeof(object[])]))!.Anything!;
        Assert.Equal(new[] { value, value, 7 }, back);
    }

    [Fact]
    public void An_enumeration_in_an_object_member_is_read_only_when_allowed()
    {
        var bytes = Write(new GraphBag { Anything = eFruit.Pear });
        var ex = Assert.Throws<VGraphException>(() => Read<GraphBag>(bytes));
        Assert.Contains(typeof(eFruit).FullName!, ex.Message);
    }

    /// <summary>The bytes with every occurrence of one length-prefixed name replaced by another of the same length.</summary>
    private static byte[] Renamed(byte[] bytes, string from, string to)
    {
        // Equal lengths keep the length prefix before the name valid and everything after it in
        // place. Characters are counted here, which equals the byte count for the plain ASCII
        // names passed in.
        Assert.Equal(from.Length, to.Length);
        var a = System.Text.Encoding.UTF8.GetBytes(from);
        var b = System.Text.Encoding.UTF8.GetBytes(to);
        var copy = (byte[])bytes.Clone();
        int at = copy.AsSpan().IndexOf(a);
        Assert.True(at > 0, $"'{from}' is not in the payload");
        // Searches from the start again after each replacement and ends once the old name is gone,
        // so the two names must differ.
        for (; at >= 0; at = copy.AsSpan().IndexOf(a)) b.CopyTo(copy, at);
        return copy;
    }

    [Fact]
    public void A_payload_naming_an_abstract_type_is_the_documented_error()
    {
        // GraphBase is abstract and declared where it is read
        var bytes = Renamed(Write(new GraphNode { Value = 3 }), "Vexa.Tests.data.GraphNode", "Vexa.Tests.data.GraphBase");
        var ex = Assert.Throws<VGraphException>(() => Read<GraphBase>(bytes));
        Assert.Contains("abstract", ex.Message);
    }

    [Fact]
    public void A_reference_to_a_record_never_written_is_the_documented_error()
    {
        var leaf = new GraphLeaf { Label = "shared" };
        var bytes = Write(new GraphRecord { Child = leaf, Leaves = [leaf, leaf] });
        // each reference is the byte 9 and the id it refers to; point one at an id nothing has
        int patched = 0;
        // Looks for a 9 followed by a little-endian id from 2 to 100, which filters out most bytes
        // that are 9 by chance. For example 09 05 00 00 00 is taken as a reference to object 5.
        // The bound i + 5 keeps the four id bytes inside the array.
        for (int i = 0; i + 5 <= bytes.Length; i++)
        {
            if (bytes[i] != 9 || BitConverter.ToInt32(bytes, i + 1) is < 2 or > 100) continue;
            var copy = (byte[])bytes.Clone();
            BitConverter.GetBytes(0x00ABCDEF).CopyTo(copy, i + 1);
            // any other kind escapes and fails the test
            var e = Assert.Throws<VGraphException>(() => Read<GraphRecord>(copy));
            Assert.NotNull(e.InnerException);     // the cause inside
            patched++;
        }
        // Without this count the test would pass with nothing checked if the writer stopped
        // emitting references.
        Assert.True(patched > 0, "no reference was found to point elsewhere");
    }

    [Fact]
    public void Every_single_byte_change_either_reads_or_is_the_documented_error()
    {
        // The shared leaf makes the payload contain references and the null leaves a gap, so those
        // records are among the bytes being changed.
        var leaf = new GraphLeaf { Label = "shared" };
        var sample = GraphRecord.Sample();
        sample.Child = leaf;
        sample.Leaves = [leaf, null, leaf];
        var bytes = Write(sample);
        // Collects escapes instead of stopping at the first, so one run reports how many there are
        // and shows up to five with their position and new value.
        var others = new List<string>();
        foreach (byte change in new byte[] { 0x00, 0x01, 0x7F, 0xFF })
        {
            for (int i = 0; i < bytes.Length; i++)
            {
                // Writing the value already there would only test the intact payload again.
                if (bytes[i] == change) continue;
                var copy = (byte[])bytes.Clone();
                copy[i] = change;
                // A change may still give a readable payload, so a read that succeeds counts as a
                // pass and its result is not compared. The lower element cap limits what a
                // corrupted length can make the reader allocate over these many runs.
                try { Read<GraphRecord>(copy, f => f.MaxElements = 10_000); }
                catch (VGraphException) { }
                catch (Exception e) { others.Add($"byte {i} = {change:X2}: {e.GetType().Name}: {e.Message}"); }
            }
        }
        Assert.True(others.Count == 0, $"{others.Count} changes escaped as other kinds, e.g.\n{string.Join('\n', others.Take(5))}");
    }
}
