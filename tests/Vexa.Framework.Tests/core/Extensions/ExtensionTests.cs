/*
 * Checks the framework's extension helpers for text, dictionaries, sequences, lists, reflection,
 * vectors, matrices and XML by calling them on small literal values. Each test builds its own
 * data, so they can run in any order and need no host or world. Rotations cannot be compared bit
 * for bit, so the vector and matrix tests pass a private tolerant comparer to the assertions.
 * Several tests pin the less expected behaviour of a helper, such as which of two ties wins, or
 * when a default is used.
 */
using System.Numerics;
using System.Xml;
using Nestling.Engine;

namespace Vexa.Tests.core.Extensions;

public sealed class ExtensionTests
{
    /// <summary>
    /// An index past the last piece gives an empty string, not an exception: "x" has one piece, yet
    /// token 3 is "". The fourth row shows that slash, tab and newline separate too: p, q, r, s, so
    /// index 3 is "s".
    /// </summary>
    [Theory]
    [InlineData("a, b,c", 2, "b")]      // the comma and the space are two separators: "a", "", "b", "c"
    [InlineData("a, b,c", 3, "c")]
    [InlineData("x", 3, "")]
    [InlineData("p/q\tr\ns", 3, "s")]
    [InlineData("", 0, "")]
    public void GetToken_splits_at_every_separator_and_keeps_empty_pieces(string text, int token, string expected)
        => Assert.Equal(expected, text.GetToken(token));

    /// <summary>
    /// Each width is parsed on its own and does not wrap: 40000 is above 32767, so the short is 0
    /// while the int and long keep it. 5000000000 is above 2147483647, so only the long survives.
    /// </summary>
    [Theory]
    [InlineData("123", 123, 123, 123L)]
    [InlineData("40000", 0, 40000, 40000L)]       // too big for 16 bits
    [InlineData("5000000000", 0, 0, 5000000000L)]
    [InlineData("x1", 0, 0, 0L)]
    public void Numbers_from_text_fall_back_to_zero_per_width(string text, short s, int i, long l)
        => Assert.Equal((s, i, l), (text.ToShort(), text.ToInt(), text.ToLong()));

    [Fact]
    public void Dictionary_helpers_keep_or_replace_as_named()
    {
        var d = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 };
        Assert.Equal(9, d.GetValue("z", 9));
        // Called as a static method because Dictionary has its own TryAdd, which would win over an
        // extension. The present value 1 must stay.
        DictionaryExtensions.TryAdd(d, "a", 100);
        Assert.Equal(1, d["a"]);
        d.SetValue("a", 5);
        Assert.Equal(5, d["a"]);
        d.TryRemove("b");
        d.TryRemove("missing");
        // The predicate sees values, not keys. By now a is 5 and c is 3, and b is gone, so only a
        // is above 4 and c is left.
        d.RemoveAll(v => v > 4);
        Assert.Equal(new[] { "c" }, d.Keys);
    }

    [Fact]
    public void MultiKeyDictionary_makes_and_keeps_an_inner_map_on_a_missing_key()
    {
        var m = new MultiKeyDictionary<string, int, string>();
        Assert.False(m.ContainsKey("k", 1));
        // The read itself is the step under test: the indexer stores a new inner map under "k". If
        // it returned an unstored one, the write of "one" below would be lost.
        _ = m["k"];
        Assert.True(m.ContainsKey("k"));
        m["k"][1] = "one";
        Assert.True(m.ContainsKey("k", 1));
        Assert.False(m.ContainsKey("k", 2));
    }

    private sealed record Item(int Key, string Name);

    [Fact]
    public void Linq_helpers()
    {
        // Two items share each key, so the results below show how ties are settled as well as
        // which key wins.
        var items = new[] { new Item(2, "a"), new Item(1, "b"), new Item(2, "c"), new Item(1, "d") };
        Assert.Equal("b", items.MinBy(i => i.Key)!.Name);     // first of the smallest
        Assert.Equal("c", items.MaxBy(i => i.Key)!.Name);     // last of the largest
        Assert.Null(Array.Empty<Item>().MinBy(i => i.Key));
        Assert.Equal(2, items.FindIndex(i => i.Name == "c"));
        Assert.Equal(-1, items.FindIndex(i => i.Name == "z"));
        // The parameter name tells the two null checks apart: a null sequence is reported as
        // "items", a null function as "predicate".
        Assert.Equal("items", Assert.Throws<ArgumentNullException>(() => ((Item[])null!).FindIndex(_ => true)).ParamName);
        Assert.Equal("predicate", Assert.Throws<ArgumentNullException>(() => items.FindIndex(null!)).ParamName);

        // Compared by key only: the hash of 0 makes every pair meet the predicate.
        var other = new[] { new Item(1, "zz") };
        // Both operations also drop duplicates under the same comparer. Except leaves the key 2
        // items a and c, which count as equal, so only a comes out; Intersect likewise gives b and
        // not d.
        Assert.Equal(new[] { "a" }, items.Except(other, (x, y) => x.Key == y.Key).Select(i => i.Name));
        Assert.Equal(new[] { "b" }, items.Intersect(other, (x, y) => x.Key == y.Key).Select(i => i.Name));
        var comparer = new LambdaComparer<Item>((x, y) => x.Key == y.Key);
        Assert.Equal(0, comparer.GetHashCode(items[0]));
        Assert.True(comparer.Equals(items[1], other[0]));

        var seen = new List<string>();
        ((IEnumerable<Item>)items).ForEach(i => seen.Add(i.Name));
        Assert.Equal("abcd", string.Concat(seen));
    }

    [Fact]
    public void List_and_array_helpers()
    {
        var list = new List<int> { 1, 2 };
        Assert.True(list.AddUnique(3));
        Assert.False(list.AddUnique(2));
        list.Resize(5, 9);
        // Growing from three to five elements appends the fill value 9 twice. Shrinking to two
        // below cuts the tail, and its fill value plays no part.
        Assert.Equal(new[] { 1, 2, 3, 9, 9 }, list);
        list.Resize(2, 0);
        Assert.Equal(new[] { 1, 2 }, list);
        Assert.True(((int[]?)null).IsNullOrEmpty());
        Assert.True(Array.Empty<int>().IsNullOrEmpty());
        Assert.False(new[] { 0 }.IsNullOrEmpty());
    }

    [Serializable]
    private sealed class Marked
    {
        public int Field = 3;
        public string Prop { get; set; } = "p";
        public void Method() { }
    }

    [Fact]
    public void Member_values_and_types()
    {
        var t = typeof(Marked);
        var m = new Marked();
        Assert.Equal(3, t.GetField("Field")!.GetValue(m));
        // Called statically because PropertyInfo has its own GetValue taking an object, which
        // would be chosen before an extension. A method or a null member holds no value, so both
        // give null.
        Assert.Equal("p", TypeExtensions.GetValue(t.GetProperty("Prop"), m));
        Assert.Null(TypeExtensions.GetValue(t.GetMethod("Method"), m));
        Assert.Null(TypeExtensions.GetValue(null, m));
        Assert.Equal(typeof(string), t.GetProperty("Prop").GetMemberType());
        Assert.Null(t.GetMethod("Method").GetMemberType());
        Assert.True(t.HasAttribute<SerializableAttribute>());
        Assert.Null(t.GetAttribute<ObsoleteAttribute>());
    }

    [Fact]
    public void Vector_helpers()
    {
        Assert.Equal(new Vector3(0, 1, 0), new Vector3(1, 0, 0).RotateZ(90), new Approx());
        Assert.Equal(new Vector3(0, 0, 1), new Vector3(0, 1, 0).RotateX(90), new Approx());
        // Pow is the cross product here, x × y = z. A power taken per component would give (1, 0,
        // 1).
        Assert.Equal(new Vector3(0, 0, 1), Vector3.UnitX.Pow(Vector3.UnitY));
        Assert.Equal(5f, new Vector3(3, 4, 0).GetLens());
        // The normal has length 5 and must be normalized first: (1, 1, 0) − 2·1·(0, 1, 0) = (1,
        // −1, 0). Used as it is, it would give y = 1 − 2·5·5 = −49.
        Assert.Equal(new Vector3(1, -1, 0), new Vector3(1, 1, 0).Reflect(new Vector3(0, 5, 0)), new Approx());
        // Euler angles: about z first, then x, then y.
        var q = new Vector3(0, 90, 0).ToQuaternion();
        Assert.Equal(new Vector3(0, 0, -1), Vector3.Transform(Vector3.UnitX, q), new Approx());

        new Vector3(1, 0, 1).GetRotationAngle(out var pitch, out var yaw);
        Assert.Equal(MathF.PI / 4, yaw, 4);
        // With no x part the direction faces +z, so yaw is 0, and equal y and z parts make the
        // pitch a 45 degree angle.
        Vector3.Normalize(new Vector3(0, 1, 1)).GetRotationAngle(out pitch, out yaw);
        Assert.Equal(0, yaw, 4);
        Assert.Equal(-MathF.PI / 4, pitch, 4);    // upwards is negative
    }

    private sealed class Approx : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Nearly equal vectors must not get different hashes, so one constant serves them all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void Matrix_helpers_follow_the_row_vector_layout()
    {
        // The axis rotation as its elements are given (m10 = (1 − c)xy + s·z …): about z by a quarter turn.
        var m = Matrix4x4.Identity;
        // The axis has length 2, yet the result is a pure rotation, so the length must not matter.
        // The signs are the reverse of CreateRotationZ: M12 is −1 here, while ZRotation below
        // matches the library's form.
        m.Rotation(new Vector3(0, 0, 2), MathF.PI / 2);
        Assert.Equal(new Matrix4x4(0, -1, 0, 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1), m, new MatrixApprox());
        m.Translation(new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), m.GetLoc());
        // Translation also replaces the earlier rotation: x goes to (1, 0, 0) + (1, 2, 3). Had the
        // quarter turn stayed, the result would be (1, 1, 3).
        Assert.Equal(new Vector3(2, 2, 3), Vector3.Transform(Vector3.UnitX, m));
        m.MakeIdent();
        Assert.Equal(Matrix4x4.Identity, m);
        // The single-axis forms: Y starts from the identity, X and Z touch only their four elements.
        var y = new Matrix4x4(2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2);
        y.YRotation(0.3f);
        Assert.Equal(Matrix4x4.CreateRotationY(0.3f), y, new MatrixApprox());
        var x = new Matrix4x4(2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2);
        x.XRotation(0.4f);
        Assert.Equal(new Matrix4x4(2, 2, 2, 2, 2, MathF.Cos(0.4f), MathF.Sin(0.4f), 2, 2, -MathF.Sin(0.4f), MathF.Cos(0.4f), 2, 2, 2, 2, 2), x, new MatrixApprox());
        // ZRotation writes four elements only, so the start must be the identity for the whole
        // matrix to equal the library's.
        var z = Matrix4x4.Identity;
        z.ZRotation(0.5f);
        Assert.Equal(Matrix4x4.CreateRotationZ(0.5f), z, new MatrixApprox());
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-40, 170, -100)]
    [InlineData(89.5f, 10, 0)]
    public void Rotation_angles_read_back_from_the_matrix(float ex, float ey, float ez)
    {
        var q = new Vector3(ex, ey, ez).ToQuaternion();
        var m = Matrix4x4.CreateFromQuaternion(q);
        m.GetRotationRadian(out var angles);
        var back = (angles * (180f / MathF.PI)).ToQuaternion();
        // The angles may come back as another triple for the same turn, so rotations are compared
        // instead. q and −q are the same rotation, hence the absolute value; 0.9999 allows about
        // 1.6 degrees. The row with x at 89.5 lies close to 90, where the y and z turns become
        // hard to tell apart.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{ex} {ey} {ez} -> {angles * (180f / MathF.PI)}");
    }

    private sealed class MatrixApprox : IEqualityComparer<Matrix4x4>
    {
        public bool Equals(Matrix4x4 a, Matrix4x4 b)
        {
            var d = a - b;
            // A NaN element fails the comparison, since NaN is not below any limit.
            return new[] { d.M11, d.M12, d.M13, d.M14, d.M21, d.M22, d.M23, d.M24, d.M31, d.M32, d.M33, d.M34, d.M41, d.M42, d.M43, d.M44 }.All(v => MathF.Abs(v) < 1e-5f);
        }

        public int GetHashCode(Matrix4x4 m) => 0;
    }

    [Fact]
    public void Xml_attributes_with_defaults_and_parses()
    {
        var doc = new XmlDocument();
        doc.LoadXml("<root n='5' f='1.5' b='True' bad='x' v='1 2 3' c='#FF000080'><item>first</item><item> second </item></root>");
        var root = doc.DocumentElement!;
        Assert.Equal(5, root.GetAttrInt("n"));
        Assert.Equal(7, root.GetAttrInt("missing", 7));
        // The default stands in for a missing attribute only. One that is present but unreadable,
        // here "x", gives 0, or false in the bool form below, whatever default was passed.
        Assert.Equal(0, root.GetAttrInt("bad", 7));
        Assert.Equal(1.5f, root.GetAttrFloat("f", 0));
        Assert.True(root.GetAttrBool("b", false));
        Assert.False(root.GetAttrBool("bad", true));
        int r = 0;
        // The ref form reports whether a number was read, so a caller can tell a bad value from a
        // real 0.
        Assert.False(root.GetAttrInt("bad", ref r));
        Assert.True(root.GetAttrInt("n", ref r));
        Assert.Equal(5, r);
        Assert.Equal(new Vector3(1, 2, 3), root.GetAttrVector3("v"));
        Assert.Equal(new Vector3(9, 9, 9), root.GetAttrVector3("missing", new Vector3(9, 9, 9)));
        Assert.Equal("", root.GetAttr("missing"));
        // The digits are read as red, green, blue, alpha: FF, 00, 00, 80, and hexadecimal 80 is
        // 128, so alpha is 128/255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), XMLExtensions.GetAttrHexColor(root.GetAttr("c")));
        Assert.Equal(new Color(0, 0, 0), XMLExtensions.GetAttrHexColor("nope"));
        Assert.Equal(2, root.GetChilds("item")!.Count);
        // With two item children the first one's text is used; the default serves only when no
        // child has the name.
        Assert.Equal("first", root.GetNodeValue("item", "d"));
        Assert.Equal("d", root.GetNodeValue("none", "d"));
        Assert.Equal("first", root.GetChild("item")!.GetNodeValue());
    }
}
