/*
 * Walks two object trees side by side and fails at the first difference, with the place in the
 * message. The public Same starts the private one at both roots; that one compares an object,
 * passes each component field to Value and then calls itself for the children. Value calls itself
 * for list items and record fields. Both roots travel along unchanged, because deciding whether a
 * reference stays in its tree needs them.
 */
using System.Collections;
using System.Numerics;

namespace Nestling.Engine.Tests.Store;

/// <summary>
/// Compares two object trees as templates see them: names, flags, placements, components and their editor
/// fields. A reference into its own tree must point at the same place in the other tree; a reference
/// out of the tree must be the very same object.
/// </summary>
public static class TreeAssert
{
    public static void Same(GameObject expected, GameObject actual) => Same(expected, expected, actual, actual, expected.Name);

    /// <summary>
    /// The path grows with each level and serves only the messages. Components and children are
    /// paired by position, so a changed order counts as a difference.
    /// </summary>
    private static void Same(GameObject rootA, GameObject a, GameObject rootB, GameObject b, string path)
    {
        Assert.True(a.Name == b.Name, $"{path}: name {b.Name}");
        Assert.True(a.Tag == b.Tag, $"{path}: tag {b.Tag}");
        Assert.True(a.Layer == b.Layer, $"{path}: layer {b.Layer}");
        Assert.True(a.ActiveSelf == b.ActiveSelf, $"{path}: active {b.ActiveSelf}");
        Assert.True(Near(a.Transform.LocalPosition, b.Transform.LocalPosition), $"{path}: position {b.Transform.LocalPosition}");
        Assert.True(SameRotation(a.Transform.LocalRotation, b.Transform.LocalRotation), $"{path}: rotation {b.Transform.LocalRotation}");
        Assert.True(Near(a.Transform.LocalScale, b.Transform.LocalScale), $"{path}: scale {b.Transform.LocalScale}");

        // Transforms are left out because the placement is compared above, with tolerance.
        var ca = a.Components.Where(c => c is not Transform).ToArray();
        var cb = b.Components.Where(c => c is not Transform).ToArray();
        Assert.True(ca.Length == cb.Length, $"{path}: {cb.Length} components, expected {ca.Length}");
        for (int i = 0; i < ca.Length; i++)
        {
            Assert.True(ca[i].GetType() == cb[i].GetType(), $"{path}: component {i} is {cb[i].GetType().Name}");
            Assert.True(ca[i].Enabled == cb[i].Enabled, $"{path}: {ca[i].GetType().Name} enabled");
            // Fields that the writer cannot store, such as a dictionary, are skipped, since they
            // cannot come back from JSON.
            foreach (var f in EditorFields.Of(ca[i].GetType()).Where(f => TemplateWriter.Supported(f.Type)))
                Value(rootA, f.Get(ca[i]), rootB, f.Get(cb[i]), $"{path} ({ca[i].GetType().Name}.{f.Name})");
        }

        Assert.True(a.Transform.ChildCount == b.Transform.ChildCount, $"{path}: {b.Transform.ChildCount} children");
        for (int i = 0; i < a.Transform.ChildCount; i++)
        {
            var child = a.Transform.GetChild(i).GameObject;
            Same(rootA, child, rootB, b.Transform.GetChild(i).GameObject, $"{path}/{child.Name}");
        }
    }

    private static void Value(GameObject rootA, object? a, GameObject rootB, object? b, string where)
    {
        // Null matches only null. After this block both values are present, so the casts below
        // need no further null checks.
        if (a is null || b is null)
        {
            Assert.True(a is null && b is null, $"{where}: {Show(a)} vs {Show(b)}");
            return;
        }
        switch (a)
        {
            case EngineObject ea:
                var eb = Assert.IsAssignableFrom<EngineObject>(b);
                // An EngineObject in a field is taken to be a GameObject or a Component; the
                // owning object gives the tree it belongs to.
                var goA = ea as GameObject ?? ((Component)ea).GameObject;
                var goB = eb as GameObject ?? ((Component)eb).GameObject;
                if (goA.Transform.Root == rootA.Transform)
                {
                    Assert.True(goB.Transform.Root == rootB.Transform, $"{where}: points out of the tree");
                    // The two trees hold different objects, so an inner reference is compared by
                    // its path from the root and not by identity.
                    Assert.Equal(TemplatePaths.PathTo(rootA, goA), TemplatePaths.PathTo(rootB, goB));
                    Assert.True(ea.GetType() == eb.GetType(), $"{where}: {eb.GetType().Name}");
                    // An object can carry several components of one type, so the position in the
                    // list tells which one is meant.
                    if (ea is Component cA) Assert.Equal(goA.Components.ToList().IndexOf(cA), goB.Components.ToList().IndexOf((Component)eb));
                }
                else Assert.True(ReferenceEquals(ea, eb), $"{where}: out-of-tree reference not kept");
                return;
            case float fa:
                var fb = Assert.IsType<float>(b);
                // Equals comes first because NaN minus NaN and infinity minus itself both give
                // NaN, which fails any comparison. Otherwise the tolerance grows with the value:
                // 0.00001 up to 1, but 0.01 for 1000.
                Assert.True(fa.Equals(fb) || MathF.Abs(fa - fb) <= 1e-5f * MathF.Max(1, MathF.Abs(fa)), $"{where}: {fb} vs {fa}");
                return;
            case Quaternion qa:
                Assert.True(SameRotation(qa, (Quaternion)b), $"{where}: {b} vs {a}");
                return;
            case string or Sprite or Texture2D or AudioClip or TextAsset:
                Assert.True(Equals(a, b), $"{where}: {Show(b)} vs {Show(a)}");
                return;
            // Arrays and List<T> both implement the non-generic IList, so one case covers them.
            case IList la:
                var lb = Assert.IsAssignableFrom<IList>(b);
                Assert.True(la.Count == lb.Count, $"{where}: {lb.Count} items, expected {la.Count}");
                for (int i = 0; i < la.Count; i++) Value(rootA, la[i], rootB, lb[i], $"{where}[{i}]");
                return;
        }
        var t = a.GetType();
        // Types from System namespaces, numbers and System.Numerics vectors among them, are not
        // opened up but compared by Equals below. Records such as NTestRange are compared field by
        // field.
        var fields = t.Namespace?.StartsWith("System", StringComparison.Ordinal) == true ? [] : EditorFields.Of(t);
        if (fields.Length > 0)
        {
            Assert.True(t == b.GetType(), $"{where}: {b.GetType().Name}");
            foreach (var f in fields) Value(rootA, f.Get(a), rootB, f.Get(b), $"{where}.{f.Name}");
            return;
        }
        Assert.True(a.Equals(b), $"{where}: {Show(b)} vs {Show(a)}");
    }

    private static string Show(object? o) => o?.ToString() ?? "null";

    public static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= 1e-5f;

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. For unit
    /// quaternions the dot product is the cosine of half the angle between them, so this allows
    /// about 0.16 degrees.
    /// </summary>
    public static bool SameRotation(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) >= 1 - 1e-6f;
}
