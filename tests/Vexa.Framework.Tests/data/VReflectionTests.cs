/*
 * Tests VReflection, which writes and reads an object's fields or properties in binary form and
 * finds members by name. The private classes at the top are the subjects, each built around one
 * trait such as mixed types, missing accessors or a type that cannot be written. Round-trip tests
 * write to a memory stream, rewind it and read into a new object. Names are not checked in the
 * stream, so writer and reader must visit members in the same order.
 */
namespace Vexa.Tests.data;

public sealed class VReflectionTests
{
    // Declared out of name order on purpose.
    private sealed class Ordered
    {
        public int b = 2;
        public int a = 1;
        public int C = 3;
    }

    private sealed class Mixed
    {
        public string Name = "";
        public byte[] Blob = [];
        public int Number;
        public char[] Letters = [];
        public double Weight;
        private bool _hidden;

        public bool Hidden { get => _hidden; set => _hidden = value; }
    }

    private sealed class WithProps
    {
        /// <summary>
        /// Reached through SetOnly and Stored alone, so a value here after a read would mean that a
        /// property without a getter had been stored.
        /// </summary>
        private int _set;
        public int Alpha { get; set; }
        public int Beta => 41;           // read and written, never stored
        public byte[] Gamma { get; set; } = [];
        public string Zeta { get; set; } = "";
        public int SetOnly { set => _set = value; }
        public int Stored => _set;
    }

    private sealed class Blob
    {
        public byte[] Data = [];
    }

    /// <summary>
    /// Fine can be written and Nope cannot, so the failure must come from the list's type and not
    /// from the object as a whole.
    /// </summary>
    private sealed class Unsupported
    {
        public int Fine = 1;
        public List<int> Nope = [];
    }

    private sealed class Calls
    {
        private int Twice(int x) => 2 * x;
        /// <summary>
        /// If this method were inlined, its stack frame would vanish and GetCurrentMethodName could
        /// report a different method.
        /// </summary>
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        public string WhoCalls() => VReflection.GetCurrentMethodName();
        public static int Square(int x) => x * x;
    }

    /// <summary>
    /// The values follow the expected order a, b, C, so a correct stream reads 1, 2, 3. Ordinal
    /// order would put the capital C first and give 3, 1, 2.
    /// </summary>
    [Fact]
    public void Fields_go_in_invariant_name_order_whatever_the_declaration_order()
    {
        var ms = new MemoryStream();
        VReflection.WriteAllFields(new BinaryWriter(ms), new Ordered());
        ms.Position = 0;
        var r = new BinaryReader(ms);
        Assert.Equal(new[] { 1, 2, 3 }, new[] { r.ReadInt32(), r.ReadInt32(), r.ReadInt32() });
    }

    /// <summary>
    /// Arrays and strings vary in length, so each must be read back to its exact end. The number
    /// written after the object shows whether any byte was left over or taken too many.
    /// </summary>
    [Fact]
    public void Reading_back_what_was_written_restores_every_field_and_keeps_the_stream_aligned()
    {
        var src = new Mixed { Name = "알", Blob = [1, 2, 3], Number = -5, Letters = ['가', 'b'], Weight = 2.5, Hidden = true };
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        VReflection.WriteAllFields(w, src);
        w.Write(12345);              // what follows must still be where it was written
        ms.Position = 0;
        var dst = new Mixed();
        var r = new BinaryReader(ms);
        VReflection.ReadAllFields(r, dst);
        Assert.Equal((src.Name, src.Number, src.Weight, src.Hidden), (dst.Name, dst.Number, dst.Weight, dst.Hidden));
        Assert.Equal(src.Blob, dst.Blob);
        Assert.Equal(src.Letters, dst.Letters);
        Assert.Equal(12345, r.ReadInt32());
    }

    /// <summary>
    /// Beta has a getter but no setter: its 41 goes into the stream and must be consumed on
    /// reading, or Gamma and Zeta would be read from the wrong place.
    /// </summary>
    [Fact]
    public void Properties_round_trip_and_ones_without_a_setter_are_read_past()
    {
        var src = new WithProps { Alpha = 7, Gamma = [9, 8], Zeta = "z", SetOnly = 3 };
        var ms = new MemoryStream();
        VReflection.WriteAllProperties(new BinaryWriter(ms), src);
        ms.Position = 0;
        var dst = new WithProps();
        VReflection.ReadAllProperties(new BinaryReader(ms), dst);
        Assert.Equal((7, "z"), (dst.Alpha, dst.Zeta));
        Assert.Equal(new byte[] { 9, 8 }, dst.Gamma);
        Assert.Equal(0, dst.Stored);   // no getter: never written, never read
        // Ending exactly at the stream's length shows that Beta's bytes were consumed and that
        // nothing was expected for SetOnly.
        Assert.Equal(ms.Length, ms.Position);
    }

    [Fact]
    public void A_field_without_a_writer_stops_writing_with_its_type_named()
    {
        var ex = Assert.Throws<InvalidOperationException>(() => VReflection.WriteAllFields(new BinaryWriter(new MemoryStream()), new Unsupported()));
        // The message uses the reflection name of the generic type, where `1 stands for one type
        // parameter.
        Assert.Equal("Failed to find write method for type List`1", ex.Message);
        Assert.Throws<ArgumentNullException>(() => VReflection.ReadAllFields(new BinaryReader(new MemoryStream()), null!));
    }

    [Fact]
    public void A_corrupt_array_length_is_an_error_not_a_huge_allocation()
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The stream holds just these four bytes, so the promised count cannot be met and must be
        // rejected with InvalidDataException.
        w.Write(int.MaxValue);   // Blob's count
        ms.Position = 0;
        var target = new Blob();
        Assert.Throws<InvalidDataException>(() => VReflection.ReadAllFields(new BinaryReader(ms), target));
    }

    [Fact]
    public void Members_are_found_read_and_set_by_name()
    {
        var m = new Mixed { Number = 4 };
        // The last argument is the fallback, returned when the field is missing or the target is
        // null.
        Assert.Equal(4, VReflection.GetFieldValue(m, "Number", -1));
        Assert.Equal(-1, VReflection.GetFieldValue(m, "Missing", -1));
        Assert.Equal(-1, VReflection.GetFieldValue<int>(null, "Number", -1));
        VReflection.SetFieldValue(m, "_hidden", true);
        Assert.True(m.Hidden);
        VReflection.SetPropertyValue(m, "Hidden", false);
        // The fallback is true here, so a false result can only be the property's real value.
        Assert.False(VReflection.GetPropertyValue(m, "Hidden", true));
        VReflection.SetPropertyValue(m, "Missing", 1);   // nothing happens

        var c = new Calls();
        Assert.Equal(10, VReflection.InvokeMethod(c, "Twice", 5));
        // An unknown method gives null instead of throwing, so a caller cannot tell it from a
        // method that returned null; HasMethod can.
        Assert.Null(VReflection.InvokeMethod(c, "Thrice", 5));
        Assert.True(VReflection.HasMethod(c, "Twice"));
        // FindMethod hands out the very object kept in s_method_infos, which is keyed by type and
        // then by method name.
        Assert.Same(VReflection.FindMethod(typeof(Calls), "Twice"), VReflection.s_method_infos[typeof(Calls)]["Twice"]);
        Assert.Equal(9, VReflection.FindStaticMethod(typeof(Calls), "Square")!.Invoke(null, [3]));
        // Static and instance methods are looked up separately: Twice exists on the type but is
        // not static.
        Assert.False(VReflection.HasStaticMethod(typeof(Calls), "Twice"));
        Assert.Equal(new[] { typeof(int) }, VReflection.GetMethodParameterTypes(typeof(Calls), "Twice"));
        Assert.Null(VReflection.GetMethodParameterTypes(typeof(Calls), "Nope"));
        Assert.Equal("x", VReflection.GetParamName(VReflection.FindMethod(typeof(Calls), "Twice"), 0));
        // Twice has one parameter, so index 1 is past the end and gives an empty string, not an
        // exception.
        Assert.Equal("", VReflection.GetParamName(VReflection.FindMethod(typeof(Calls), "Twice"), 1));
        // WhoCalls asks for the method that called it: this one.
        Assert.Equal(nameof(Members_are_found_read_and_set_by_name), c.WhoCalls());
    }

    [Fact]
    public void The_registries_hold_the_platforms_reader_and_writer_operations()
    {
        foreach (var t in new[] { typeof(bool), typeof(byte), typeof(sbyte), typeof(char), typeof(short), typeof(ushort), typeof(int), typeof(uint), typeof(long), typeof(ulong), typeof(float), typeof(double), typeof(decimal), typeof(string) })
        {
            Assert.True(VReflection.HasReadMethod(t), t.Name);
            Assert.True(VReflection.HasWriteMethod(t), t.Name);
        }
        // BinaryWriter can write a byte array as it is, but BinaryReader needs a count to read
        // one, so the type is in the write registry alone.
        Assert.True(VReflection.HasWriteMethod(typeof(byte[])));
        Assert.False(VReflection.HasReadMethod(typeof(byte[])));
        Assert.Null(VReflection.Read(new BinaryReader(new MemoryStream()), typeof(List<int>)));
        // A single Write reports an unsupported type with false, whereas WriteAllFields throws for
        // the same type.
        Assert.False(VReflection.Write(new BinaryWriter(new MemoryStream()), typeof(List<int>), null));
    }
}
