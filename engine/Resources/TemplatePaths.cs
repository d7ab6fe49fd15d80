using System.Globalization;

namespace Nestling.Engine;

/// <summary>
/// Paths of objects inside a template, relative to its root: "" is the root, "Gate/Door" a grandchild.
/// A segment "Block[2]" is the third child named "Block", for siblings that share a name.
/// </summary>
public static class TemplatePaths
{
    public static GameObject? Resolve(GameObject root, string path)
    {
        var t = root.Transform;
        if (path.Length == 0 || path == ".") return root;
        foreach (var seg in path.Split('/'))
        {
            if (seg == ".") continue;
            var next = Child(t, seg, 0);
            if (next is null && TrySplitIndex(seg, out var name, out var index)) next = Child(t, name, index);
            if (next is null) return null;
            t = next;
        }
        return t.GameObject;
    }

    /// <summary>The path from <paramref name="root"/> to <paramref name="target"/>, or null when it is not in the tree.</summary>
    public static string? PathTo(GameObject root, GameObject target)
    {
        var segments = new List<string>();
        for (var t = target.Transform; t != root.Transform; t = t.Parent)
        {
            if (t.Parent is null) return null;
            var name = t.GameObject.Name;
            int index = 0;
            foreach (var sibling in t.Parent.Children)
            {
                if (sibling == t) break;
                if (sibling.GameObject.Name == name) index++;
            }
            segments.Add(index == 0 ? name : string.Create(CultureInfo.InvariantCulture, $"{name}[{index}]"));
        }
        segments.Reverse();
        return string.Join('/', segments);
    }

    private static Transform? Child(Transform parent, string name, int index)
    {
        foreach (var c in parent.Children)
            if (c.GameObject.Name == name && index-- == 0) return c;
        return null;
    }

    private static bool TrySplitIndex(string seg, out string name, out int index)
    {
        name = seg;
        index = 0;
        if (!seg.EndsWith(']')) return false;
        int open = seg.LastIndexOf('[');
        if (open < 0) return false;
        if (!int.TryParse(seg.AsSpan(open + 1, seg.Length - open - 2), NumberStyles.None, CultureInfo.InvariantCulture, out index)) return false;
        name = seg[..open];
        return true;
    }
}
