using System.Numerics;
using Nestling.Engine;

namespace Vexa;

public partial class VWindow_base
{
    /// <summary>Empties a list at once: every child is destroyed (at the end of the frame) and detached now.</summary>
    public static void ClearListItem(Transform parentTM) => VUtil.DestroyAllChildren(parentTM);

    /// <summary>
    /// Adds a copy of the item template under <paramref name="parentTM"/>, active, and with
    /// <paramref name="resetTM"/> at the parent's origin at scale one. A template without a
    /// <typeparamref name="T"/> is reported and its copy removed.
    /// </summary>
    public static T? AddListItem<T>(GameObject template, Transform parentTM, bool resetTM = true) where T : class
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(parentTM);
        var copy = Instantiate(template, Vector3.Zero, Quaternion.Identity);
        if (copy.GetComponent<T>() is not { } item)
        {
            VLogger.WriteError("[VWindow_base] list item template '{0}' has no {1}", template.Name, typeof(T).Name);
            DestroyImmediate(copy);
            return null;
        }
        copy.Transform.SetParent(parentTM, worldPositionStays: true);
        copy.SetActive(true);
        if (resetTM)
        {
            copy.Transform.LocalPosition = Vector3.Zero;
            copy.Transform.LocalScale = Vector3.One;
        }
        return item;
    }

    /// <summary>The <typeparamref name="T"/> of each child in order, skipping children without one; read as it goes.</summary>
    public static IEnumerable<T> GetListItems<T>(Transform parentTM) where T : class
    {
        ArgumentNullException.ThrowIfNull(parentTM);
        for (int i = 0; i < parentTM.ChildCount; i++)
            if (parentTM.GetChild(i).GameObject.GetComponent<T>() is { } item) yield return item;
    }

    /// <summary>Destroys (at the end of the frame) every child whose <typeparamref name="T"/> the predicate picks, last child first.</summary>
    public static void RemoveListItem<T>(Transform parentTM, Func<T, bool> predicate) where T : class
    {
        ArgumentNullException.ThrowIfNull(parentTM);
        ArgumentNullException.ThrowIfNull(predicate);
        for (int i = parentTM.ChildCount - 1; i >= 0; i--)
        {
            var child = parentTM.GetChild(i).GameObject;
            if (child.GetComponent<T>() is { } item && predicate(item)) Destroy(child);
        }
    }
}
