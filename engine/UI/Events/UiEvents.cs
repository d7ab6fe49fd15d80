namespace Nestling.Engine;

/// <summary>
/// Sends an interface event to the components of one object, or of the nearest parent that handles it.
/// The receivers are collected first, so handlers may add, remove or destroy components meanwhile.
/// </summary>
public static class UiEvents
{
    public delegate void Function<in T>(T handler, BaseEventData eventData);

    [ThreadStatic] private static Stack<List<Component>>? t_pool;

    /// <summary>Calls <paramref name="function"/> on every active, enabled <typeparamref name="T"/> of the object; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData eventData, Function<T> function) where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed) return false;
        var pool = t_pool ??= new Stack<List<Component>>();
        var list = pool.Count > 0 ? pool.Pop() : new List<Component>(4);
        try
        {
            var comps = target.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) list.Add(comps[i]);
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!c.IsActiveAndEnabled) continue;
                try { function((T)(object)c, eventData); }
                catch (Exception e) { World.ReportComponentError(e, $"{typeof(T).Name} on '{target.Name}'"); }
            }
            return list.Count > 0;
        }
        finally
        {
            list.Clear();
            pool.Push(list);
        }
    }

    /// <summary>The object itself or the nearest parent with an active, enabled <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        if (root is null || root.IsDestroyed) return null;
        for (var t = root.Transform; t is not null; t = t.Parent)
            if (CanHandle<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    /// <summary>Sends the event to <see cref="GetEventHandler{T}"/> of the object; returns the object that took it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, Function<T> function) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler is null) return null;
        Execute(handler, eventData, function);
        return handler;
    }

    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    // Cached so that sending an event allocates nothing.
    public static readonly Function<IPointerDownHandler> PointerDown = static (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Function<IPointerUpHandler> PointerUp = static (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Function<IPointerClickHandler> PointerClick = static (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Function<IPointerEnterHandler> PointerEnter = static (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Function<IPointerExitHandler> PointerExit = static (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Function<IInitializePotentialDragHandler> InitializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly Function<IBeginDragHandler> BeginDrag = static (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Function<IDragHandler> Drag = static (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Function<IEndDragHandler> EndDrag = static (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Function<IDropHandler> Drop = static (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly Function<IScrollHandler> Scroll = static (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly Function<ISelectHandler> Select = static (h, d) => h.OnSelect(d);
    public static readonly Function<IDeselectHandler> Deselect = static (h, d) => h.OnDeselect(d);
    public static readonly Function<IUpdateSelectedHandler> UpdateSelected = static (h, d) => h.OnUpdateSelected(d);
}
