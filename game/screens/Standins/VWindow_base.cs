using System.Numerics;
using Nestling.Engine;

namespace Vexa;

// Stand-in until the framework's window base lands: only the parts the main game window uses.
// Remove this file when framework/presentation brings VWindow_base.

/// <summary>Base of every window: its rectangle, and the list functions that fill and empty scrolling lists.</summary>
public class VWindow_base : VObject
{
    protected RectTransform? _rectTransform;

    public RectTransform? RectTransform => _rectTransform;

    public override void OnCreated()
    {
        base.OnCreated();
        _rectTransform = GetComponent<RectTransform>();
    }

    /// <summary>Flips the active state of <paramref name="obj"/>; returns the state it had before.</summary>
    public virtual bool ToggleOpenClose(GameObject obj)
    {
        bool was = obj.ActiveSelf;
        obj.SetActive(!was);
        return was;
    }

    /// <summary>Destroys every child and detaches them at once, so the parent has no child from now on.</summary>
    public static void ClearListItem(Transform parentTM) => VUtil.DestroyAllChildren(parentTM);

    /// <summary>A copy of the template under the parent, active, at its origin with scale one when <paramref name="resetTM"/>.</summary>
    public static T AddListItem<T>(GameObject template, Transform parentTM, bool resetTM = true) where T : Component
    {
        var go = Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var item = go.GetComponent<T>() ?? throw new InvalidOperationException($"list item template '{template.Name}' has no {typeof(T).Name}");
        go.Transform.SetParent(parentTM, worldPositionStays: true);
        go.SetActive(true);
        if (resetTM)
        {
            go.Transform.LocalPosition = Vector3.Zero;
            go.Transform.LocalScale = Vector3.One;
        }
        return item;
    }

    /// <summary>The <typeparamref name="T"/> of each child of the parent that has one, in child order.</summary>
    public static IEnumerable<T> GetListItems<T>(Transform parentTM) where T : Component
    {
        for (int i = 0; i < parentTM.ChildCount; i++)
            if (parentTM.GetChild(i).GameObject.GetComponent<T>() is { } item) yield return item;
    }
}
