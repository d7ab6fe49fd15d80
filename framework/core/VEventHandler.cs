/*
 * Routes named notifications between parts of the program through two tables of combined
 * delegates, one keyed by name alone and one by target object and then name. The registering
 * overloads narrow to one Delegate form per table, which vets the handler with CheckHandler and
 * stores it with Append; the unregistering ones narrow the same way and end in RemoveLast. A raise
 * fetches the list with GetDelegate, compares its runtime type with the call's signature and calls
 * it on the spot, while delayed raises take the same path from a scheduler callback. Nothing is
 * queued for late listeners, so a handler has to be registered before the raise it wants to hear.
 */
namespace Vexa;

/// <summary>
/// The process-wide hub of named events. A global event is known by its name; an entity event by a
/// target object (compared by identity) and a name. Handlers of one name share one signature: no
/// arguments or up to six typed ones. Main thread only.
///
/// Each name maps to an immutable multicast delegate: adding or removing a handler stores a new one,
/// so a dispatch keeps calling exactly the handlers that were there when it started.
/// </summary>
public static class VEventHandler
{
    /// <summary>Raised by <see cref="ClearTable"/> after the entity events are gone.</summary>
    public const string OnEventHandlerClear = "OnEventHandlerClear";

    /// <summary>
    /// A value may be null: removing the last handler leaves the key with no delegate. Lookups and
    /// Append treat such an entry like a missing one.
    /// </summary>
    private static readonly Dictionary<string, Delegate?> s_GlobalEventTable = new();
    /// <summary>
    /// The outer key is compared by reference, so two targets that are Equal still have separate
    /// maps, and a target that changes its hash code is still found. The table holds strong
    /// references to targets and handlers, which keeps them alive until the map is cleared;
    /// unregistering the handlers does not remove the target itself.
    /// </summary>
    private static readonly Dictionary<object, Dictionary<string, Delegate?>> s_EventTable = new(ReferenceEqualityComparer.Instance);

    // ---- registering ----

    /// <summary>Appends a handler to the name's list; the same handler twice runs twice.</summary>
    public static void RegisterEvent(string eventName, Delegate handler)
    {
        // A null name is a caller's error and throws, while a null handler is only logged and
        // ignored by the check that follows.
        ArgumentNullException.ThrowIfNull(eventName);
        if (!CheckHandler(handler, eventName)) return;
        Append(s_GlobalEventTable, eventName, handler);
    }

    /// <summary>
    /// Registers on one target. These handlers are separate from global ones of the same name:
    /// raising the name globally does not reach them, and raising it on the target does not reach
    /// the global list.
    /// </summary>
    public static void RegisterEvent(object obj, string eventName, Delegate handler)
    {
        // The target is tested first, so a null target is logged and dropped even when the name is
        // null too; with a valid target a null name throws.
        if (obj is null)
        {
            VLogger.Write("VEventHandler.RegisterEvent error: target object cannot be null.");
            return;
        }
        ArgumentNullException.ThrowIfNull(eventName);
        // Checked before the target's map is created, so a refused handler does not leave an empty
        // map behind that HasTarget would report.
        if (!CheckHandler(handler, eventName)) return;
        if (!s_EventTable.TryGetValue(obj, out var table))
        {
            table = new Dictionary<string, Delegate?>();
            s_EventTable[obj] = table;
        }
        // A map made just above is empty, so the signature conflict in Append can arise only for a
        // target that was already known.
        Append(table, eventName, handler);
    }

    /// <summary>
    /// The typed forms let callers pass method groups and lambdas without naming a delegate type.
    /// The cast to Delegate is essential: without it overload resolution would pick this same
    /// method again and the call would recurse without end.
    /// </summary>
    public static void RegisterEvent(string eventName, Action handler) => RegisterEvent(eventName, (Delegate)handler);
    public static void RegisterEvent(object obj, string eventName, Action handler) => RegisterEvent(obj, eventName, (Delegate)handler);
    /// <summary>
    /// The handler keeps its runtime type, not the parameter's. An Action&lt;object&gt; passed as
    /// Action&lt;string&gt; through contravariance is stored as Action&lt;object&gt;, and a raise
    /// with a string argument will not call it.
    /// </summary>
    public static void RegisterEvent<T1>(string eventName, Action<T1> handler) => RegisterEvent(eventName, (Delegate)handler);
    public static void RegisterEvent<T1>(object obj, string eventName, Action<T1> handler) => RegisterEvent(obj, eventName, (Delegate)handler);
    public static void RegisterEvent<T1, T2>(string eventName, Action<T1, T2> handler) => RegisterEvent(eventName, (Delegate)handler);
    public static void RegisterEvent<T1, T2>(object obj, string eventName, Action<T1, T2> handler) => RegisterEvent(obj, eventName, (Delegate)handler);
    public static void RegisterEvent<T1, T2, T3>(string eventName, Action<T1, T2, T3> handler) => RegisterEvent(eventName, (Delegate)handler);
    public static void RegisterEvent<T1, T2, T3>(object obj, string eventName, Action<T1, T2, T3> handler) => RegisterEvent(obj, eventName, (Delegate)handler);
    public static void RegisterEvent<T1, T2, T3, T4>(string eventName, Action<T1, T2, T3, T4> handler) => RegisterEvent(eventName, (Delegate)handler);
    public static void RegisterEvent<T1, T2, T3, T4>(object obj, string eventName, Action<T1, T2, T3, T4> handler) => RegisterEvent(obj, eventName, (Delegate)handler);
    public static void RegisterEvent<T1, T2, T3, T4, T5>(string eventName, Action<T1, T2, T3, T4, T5> handler) => RegisterEvent(eventName, (Delegate)handler);
    public static void RegisterEvent<T1, T2, T3, T4, T5>(object obj, string eventName, Action<T1, T2, T3, T4, T5> handler) => RegisterEvent(obj, eventName, (Delegate)handler);
    public static void RegisterEvent<T1, T2, T3, T4, T5, T6>(string eventName, Action<T1, T2, T3, T4, T5, T6> handler) => RegisterEvent(eventName, (Delegate)handler);
    public static void RegisterEvent<T1, T2, T3, T4, T5, T6>(object obj, string eventName, Action<T1, T2, T3, T4, T5, T6> handler) => RegisterEvent(obj, eventName, (Delegate)handler);

    // ---- unregistering ----

    /// <summary>Removes the last registration of the handler; the name's entry stays, possibly empty.</summary>
    public static void UnregisterEvent(string eventName, Delegate handler)
    {
        // Null names and handlers are ignored silently here, unlike in registering, so teardown
        // code may call this without checking first.
        if (eventName is null || handler is null) return;
        RemoveLast(s_GlobalEventTable, eventName, handler);
    }

    /// <summary>
    /// The Delegate form on a target is internal; outside the assembly, callers go through the
    /// typed overloads, which all end here.
    /// </summary>
    internal static void UnregisterEvent(object obj, string eventName, Delegate handler)
    {
        if (obj is null)
        {
            VLogger.Write("VEventHandler.UnregisterEvent error: target object cannot be null.");
            return;
        }
        if (eventName is null || handler is null) return;
        // A target without a map has nothing to remove, and no map is created for it.
        if (s_EventTable.TryGetValue(obj, out var table)) RemoveLast(table, eventName, handler);
    }

    /// <summary>Drops the name's entry with every handler in it.</summary>
    public static void UnregisterEvent(string eventName)
    {
        if (eventName is null) return;
        // With the entry gone the name has no signature any more, so the next registration may
        // bring a different one.
        s_GlobalEventTable.Remove(eventName);
    }

    /// <summary>Drops the name's entry on the target; the target's own map stays.</summary>
    public static void UnregisterEvent(object obj, string eventName)
    {
        if (obj is null)
        {
            VLogger.Write("VEventHandler.UnregisterEvent error: target object cannot be null.");
            return;
        }
        if (eventName is null) return;
        // Only this name is dropped. HasTarget stays true for the target even when its map is now
        // empty.
        if (s_EventTable.TryGetValue(obj, out var table)) table.Remove(eventName);
    }

    /// <summary>
    /// As with registering, the cast to Delegate selects the shared form and prevents the overload
    /// from calling itself. The delegate passed need not be the same instance that was registered:
    /// an equal one, with the same method on the same object, matches.
    /// </summary>
    public static void UnregisterEvent(string eventName, Action handler) => UnregisterEvent(eventName, (Delegate)handler);
    public static void UnregisterEvent(object obj, string eventName, Action handler) => UnregisterEvent(obj, eventName, (Delegate)handler);
    public static void UnregisterEvent<T1>(string eventName, Action<T1> handler) => UnregisterEvent(eventName, (Delegate)handler);
    public static void UnregisterEvent<T1>(object obj, string eventName, Action<T1> handler) => UnregisterEvent(obj, eventName, (Delegate)handler);
    public static void UnregisterEvent<T1, T2>(string eventName, Action<T1, T2> handler) => UnregisterEvent(eventName, (Delegate)handler);
    public static void UnregisterEvent<T1, T2>(object obj, string eventName, Action<T1, T2> handler) => UnregisterEvent(obj, eventName, (Delegate)handler);
    public static void UnregisterEvent<T1, T2, T3>(string eventName, Action<T1, T2, T3> handler) => UnregisterEvent(eventName, (Delegate)handler);
    public static void UnregisterEvent<T1, T2, T3>(object obj, string eventName, Action<T1, T2, T3> handler) => UnregisterEvent(obj, eventName, (Delegate)handler);
    public static void UnregisterEvent<T1, T2, T3, T4>(string eventName, Action<T1, T2, T3, T4> handler) => UnregisterEvent(eventName, (Delegate)handler);
    public static void UnregisterEvent<T1, T2, T3, T4>(object obj, string eventName, Action<T1, T2, T3, T4> handler) => UnregisterEvent(obj, eventName, (Delegate)handler);
    public static void UnregisterEvent<T1, T2, T3, T4, T5>(string eventName, Action<T1, T2, T3, T4, T5> handler) => UnregisterEvent(eventName, (Delegate)handler);
    public static void UnregisterEvent<T1, T2, T3, T4, T5>(object obj, string eventName, Action<T1, T2, T3, T4, T5> handler) => UnregisterEvent(obj, eventName, (Delegate)handler);
    public static void UnregisterEvent<T1, T2, T3, T4, T5, T6>(string eventName, Action<T1, T2, T3, T4, T5, T6> handler) => UnregisterEvent(eventName, (Delegate)handler);
    public static void UnregisterEvent<T1, T2, T3, T4, T5, T6>(object obj, string eventName, Action<T1, T2, T3, T4, T5, T6> handler) => UnregisterEvent(obj, eventName, (Delegate)handler);

    // ---- raising ----
    // The handlers run when the list's signature is exactly the call's; otherwise nothing happens.
    // An error in a handler ends the dispatch and passes to the caller.

    public static void ExecuteEvent(string eventName)
    {
        // One type test covers the whole list, because Append admits a single delegate type per
        // name. An emptied entry gives null and fails the pattern, so it is skipped like an
        // unknown name.
        if (GetDelegate(eventName) is { } d && d.GetType() == typeof(Action)) ((Action)d)();
    }

    /// <summary>
    /// Looks only in the target's own map, with no fallback to the global list. A null target does
    /// nothing and, unlike in registering, is not logged.
    /// </summary>
    public static void ExecuteEvent(object obj, string eventName)
    {
        if (GetDelegate(obj, eventName) is { } d && d.GetType() == typeof(Action)) ((Action)d)();
    }

    /// <summary>
    /// T1 is the compile-time type of the argument, not its runtime type: raising with the literal
    /// 5 looks for Action&lt;int&gt; and passes over a list of Action&lt;long&gt;. A bare null
    /// needs the type argument written out, since nothing can be inferred from it.
    /// </summary>
    public static void ExecuteEvent<T1>(string eventName, T1 arg1)
    {
        // The types are compared for equality instead of with a cast or "is", which would also
        // accept a contravariant match such as Action<object> for a string argument.
        if (GetDelegate(eventName) is { } d && d.GetType() == typeof(Action<T1>)) ((Action<T1>)d)(arg1);
    }

    public static void ExecuteEvent<T1>(object obj, string eventName, T1 arg1)
    {
        if (GetDelegate(obj, eventName) is { } d && d.GetType() == typeof(Action<T1>)) ((Action<T1>)d)(arg1);
    }

    /// <summary>
    /// When the first argument is statically a string, this global form wins over the one taking a
    /// target, as string fits better than object. A string meant as a target must therefore be cast
    /// to object.
    /// </summary>
    public static void ExecuteEvent<T1, T2>(string eventName, T1 arg1, T2 arg2)
    {
        if (GetDelegate(eventName) is { } d && d.GetType() == typeof(Action<T1, T2>)) ((Action<T1, T2>)d)(arg1, arg2);
    }

    /// <summary>
    /// T1 and T2 describe only the payload; the target is not passed to the handlers, so one that
    /// needs it has to capture it or receive it as an argument.
    /// </summary>
    public static void ExecuteEvent<T1, T2>(object obj, string eventName, T1 arg1, T2 arg2)
    {
        if (GetDelegate(obj, eventName) is { } d && d.GetType() == typeof(Action<T1, T2>)) ((Action<T1, T2>)d)(arg1, arg2);
    }

    public static void ExecuteEvent<T1, T2, T3>(string eventName, T1 arg1, T2 arg2, T3 arg3)
    {
        if (GetDelegate(eventName) is { } d && d.GetType() == typeof(Action<T1, T2, T3>)) ((Action<T1, T2, T3>)d)(arg1, arg2, arg3);
    }

    public static void ExecuteEvent<T1, T2, T3>(object obj, string eventName, T1 arg1, T2 arg2, T3 arg3)
    {
        if (GetDelegate(obj, eventName) is { } d && d.GetType() == typeof(Action<T1, T2, T3>)) ((Action<T1, T2, T3>)d)(arg1, arg2, arg3);
    }

    public static void ExecuteEvent<T1, T2, T3, T4>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        if (GetDelegate(eventName) is { } d && d.GetType() == typeof(Action<T1, T2, T3, T4>)) ((Action<T1, T2, T3, T4>)d)(arg1, arg2, arg3, arg4);
    }

    public static void ExecuteEvent<T1, T2, T3, T4>(object obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        if (GetDelegate(obj, eventName) is { } d && d.GetType() == typeof(Action<T1, T2, T3, T4>)) ((Action<T1, T2, T3, T4>)d)(arg1, arg2, arg3, arg4);
    }

    public static void ExecuteEvent<T1, T2, T3, T4, T5>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
    {
        if (GetDelegate(eventName) is { } d && d.GetType() == typeof(Action<T1, T2, T3, T4, T5>)) ((Action<T1, T2, T3, T4, T5>)d)(arg1, arg2, arg3, arg4, arg5);
    }

    public static void ExecuteEvent<T1, T2, T3, T4, T5>(object obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
    {
        if (GetDelegate(obj, eventName) is { } d && d.GetType() == typeof(Action<T1, T2, T3, T4, T5>)) ((Action<T1, T2, T3, T4, T5>)d)(arg1, arg2, arg3, arg4, arg5);
    }

    public static void ExecuteEvent<T1, T2, T3, T4, T5, T6>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6)
    {
        if (GetDelegate(eventName) is { } d && d.GetType() == typeof(Action<T1, T2, T3, T4, T5, T6>)) ((Action<T1, T2, T3, T4, T5, T6>)d)(arg1, arg2, arg3, arg4, arg5, arg6);
    }

    /// <summary>
    /// Six arguments is the widest raise. A wider one would need matching register and unregister
    /// overloads and a further entry in s_handlerTypes.
    /// </summary>
    public static void ExecuteEvent<T1, T2, T3, T4, T5, T6>(object obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6)
    {
        if (GetDelegate(obj, eventName) is { } d && d.GetType() == typeof(Action<T1, T2, T3, T4, T5, T6>)) ((Action<T1, T2, T3, T4, T5, T6>)d)(arg1, arg2, arg3, arg4, arg5, arg6);
    }

    // Delayed raises run at the scheduler's next tick; the handlers are looked up then, not now.
    public static void ExecuteDelayedEvent(string eventName) => Delay(() => ExecuteEvent(eventName));
    /// <summary>
    /// The closure keeps the target alive until the callback has run. If ClearTable runs in
    /// between, the target's map is gone and the raise finds nothing, unless handlers were
    /// registered again.
    /// </summary>
    public static void ExecuteDelayedEvent(object obj, string eventName) => Delay(() => ExecuteEvent(obj, eventName));
    /// <summary>
    /// The argument is captured at the time of the call. For a reference type that is the reference
    /// alone, so handlers see the object as it is when the raise runs, including changes made
    /// meanwhile.
    /// </summary>
    public static void ExecuteDelayedEvent<T1>(string eventName, T1 arg1) => Delay(() => ExecuteEvent(eventName, arg1));
    public static void ExecuteDelayedEvent<T1>(object obj, string eventName, T1 arg1) => Delay(() => ExecuteEvent(obj, eventName, arg1));
    public static void ExecuteDelayedEvent<T1, T2>(string eventName, T1 arg1, T2 arg2) => Delay(() => ExecuteEvent(eventName, arg1, arg2));
    public static void ExecuteDelayedEvent<T1, T2>(object obj, string eventName, T1 arg1, T2 arg2) => Delay(() => ExecuteEvent(obj, eventName, arg1, arg2));
    public static void ExecuteDelayedEvent<T1, T2, T3>(string eventName, T1 arg1, T2 arg2, T3 arg3) => Delay(() => ExecuteEvent(eventName, arg1, arg2, arg3));
    public static void ExecuteDelayedEvent<T1, T2, T3>(object obj, string eventName, T1 arg1, T2 arg2, T3 arg3) => Delay(() => ExecuteEvent(obj, eventName, arg1, arg2, arg3));
    public static void ExecuteDelayedEvent<T1, T2, T3, T4>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => Delay(() => ExecuteEvent(eventName, arg1, arg2, arg3, arg4));
    public static void ExecuteDelayedEvent<T1, T2, T3, T4>(object obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => Delay(() => ExecuteEvent(obj, eventName, arg1, arg2, arg3, arg4));
    public static void ExecuteDelayedEvent<T1, T2, T3, T4, T5>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) => Delay(() => ExecuteEvent(eventName, arg1, arg2, arg3, arg4, arg5));
    public static void ExecuteDelayedEvent<T1, T2, T3, T4, T5>(object obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) => Delay(() => ExecuteEvent(obj, eventName, arg1, arg2, arg3, arg4, arg5));
    public static void ExecuteDelayedEvent<T1, T2, T3, T4, T5, T6>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) => Delay(() => ExecuteEvent(eventName, arg1, arg2, arg3, arg4, arg5, arg6));
    public static void ExecuteDelayedEvent<T1, T2, T3, T4, T5, T6>(object obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) => Delay(() => ExecuteEvent(obj, eventName, arg1, arg2, arg3, arg4, arg5, arg6));

    /// <summary>
    /// Puts the raise on the shared scheduler with a delay of 0. An error in a handler therefore
    /// surfaces where the scheduler runs the callback, not in the code that asked for the raise.
    /// </summary>
    private static void Delay(Action raise) => VScheduler.Instance.Schedule(0f, raise);

    // Kept apart from ExecuteEvent for callers that raise on behalf of replies; it behaves the same.
    public static void ExecuteNetworkEvent(string eventName) => ExecuteEvent(eventName);
    /// <summary>
    /// Forwards at once on the calling thread; it does not switch to the main thread, so a caller
    /// handling a reply must already be there.
    /// </summary>
    public static void ExecuteNetworkEvent(object obj, string eventName) => ExecuteEvent(obj, eventName);
    /// <summary>
    /// T1 is passed on as the caller's static type, so the exact signature match works as in a
    /// direct raise.
    /// </summary>
    public static void ExecuteNetworkEvent<T1>(string eventName, T1 arg1) => ExecuteEvent(eventName, arg1);
    public static void ExecuteNetworkEvent<T1>(object obj, string eventName, T1 arg1) => ExecuteEvent(obj, eventName, arg1);
    public static void ExecuteNetworkEvent<T1, T2>(string eventName, T1 arg1, T2 arg2) => ExecuteEvent(eventName, arg1, arg2);
    public static void ExecuteNetworkEvent<T1, T2>(object obj, string eventName, T1 arg1, T2 arg2) => ExecuteEvent(obj, eventName, arg1, arg2);
    public static void ExecuteNetworkEvent<T1, T2, T3>(string eventName, T1 arg1, T2 arg2, T3 arg3) => ExecuteEvent(eventName, arg1, arg2, arg3);
    public static void ExecuteNetworkEvent<T1, T2, T3>(object obj, string eventName, T1 arg1, T2 arg2, T3 arg3) => ExecuteEvent(obj, eventName, arg1, arg2, arg3);
    public static void ExecuteNetworkEvent<T1, T2, T3, T4>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => ExecuteEvent(eventName, arg1, arg2, arg3, arg4);
    public static void ExecuteNetworkEvent<T1, T2, T3, T4>(object obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => ExecuteEvent(obj, eventName, arg1, arg2, arg3, arg4);
    public static void ExecuteNetworkEvent<T1, T2, T3, T4, T5>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) => ExecuteEvent(eventName, arg1, arg2, arg3, arg4, arg5);
    public static void ExecuteNetworkEvent<T1, T2, T3, T4, T5>(object obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5) => ExecuteEvent(obj, eventName, arg1, arg2, arg3, arg4, arg5);
    public static void ExecuteNetworkEvent<T1, T2, T3, T4, T5, T6>(string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) => ExecuteEvent(eventName, arg1, arg2, arg3, arg4, arg5, arg6);
    public static void ExecuteNetworkEvent<T1, T2, T3, T4, T5, T6>(object obj, string eventName, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) => ExecuteEvent(obj, eventName, arg1, arg2, arg3, arg4, arg5, arg6);

    // ---- clearing and lookups ----

    /// <summary>Forgets every global and entity event, as a new run starts (nobody is told).</summary>
    internal static void ResetRunState()
    {
        // Global handlers go as well, unlike in ClearTable, so objects that outlive the run must
        // register again to be heard.
        s_GlobalEventTable.Clear();
        s_EventTable.Clear();
    }

    /// <summary>Drops every entity event, then raises <see cref="OnEventHandlerClear"/>; global events stay.</summary>
    public static void ClearTable()
    {
        // Emptied before the raise, so handlers of the clear event find no targets left and can
        // register afresh on them without losing it again. They must be parameterless and
        // registered globally.
        s_EventTable.Clear();
        ExecuteEvent(OnEventHandlerClear);
    }

    /// <summary>The global list of the name, or null.</summary>
    internal static Delegate? GetDelegate(string eventName)
        => eventName is not null && s_GlobalEventTable.TryGetValue(eventName, out var d) ? d : null;

    /// <summary>The target's list of the name, or null (also for a null target).</summary>
    internal static Delegate? GetDelegate(object obj, string eventName)
        => obj is not null && eventName is not null && s_EventTable.TryGetValue(obj, out var table)
           && table.TryGetValue(eventName, out var d) ? d : null;

    /// <summary>Whether the target has a map of its own (it stays until <see cref="ClearTable"/>).</summary>
    internal static bool HasTarget(object obj) => obj is not null && s_EventTable.ContainsKey(obj);

    // ---- lists ----

    private static void Append(Dictionary<string, Delegate?> table, string eventName, Delegate handler)
    {
        // Leaves old null both for an unknown name and for an emptied entry, so a name whose last
        // handler was removed accepts a new signature.
        table.TryGetValue(eventName, out var old);
        // Delegate.Combine would refuse mixed types by itself; testing first gives an error that
        // names the event and both signatures. The table is unchanged when this throws.
        if (old is not null && old.GetType() != handler.GetType())
            throw new ArgumentException(
                $"event '{eventName}' holds handlers of type {TypeName(old.GetType())}; a handler of type {TypeName(handler.GetType())} cannot join them",
                nameof(handler));
        // Combining with null gives the handler itself; otherwise it goes to the end, so handlers
        // run in the order they were registered.
        table[eventName] = Delegate.Combine(old, handler);
    }

    private static void RemoveLast(Dictionary<string, Delegate?> table, string eventName, Delegate handler)
    {
        if (!table.TryGetValue(eventName, out var old) || old is null) return;
        // Delegate.Remove throws on differing types, so a mismatch is logged and left alone here.
        // Registering is stricter and throws in the same situation.
        if (old.GetType() != handler.GetType())
        {
            VLogger.WriteWarning("VEventHandler.UnregisterEvent: event '{0}' holds handlers of type {1}, not {2}; nothing removed.",
                eventName, TypeName(old.GetType()), TypeName(handler.GetType()));
            return;
        }
        // Takes out the last match only: A, B, A without A leaves A, B. A handler that is not in
        // the list leaves it unchanged, and removing the sole one stores null under the name.
        table[eventName] = Delegate.Remove(old, handler);
    }

    /// <summary>
    /// The open forms of Action with one to six arguments, to be compared with a handler's generic
    /// definition. Plain Action has no such definition and is tested on its own in CheckHandler.
    /// </summary>
    private static readonly Type[] s_handlerTypes =
    [
        typeof(Action<>), typeof(Action<,>), typeof(Action<,,>), typeof(Action<,,,>), typeof(Action<,,,,>), typeof(Action<,,,,,>),
    ];

    /// <summary>Only handlers that a raise can call are taken: an action of up to six arguments.</summary>
    private static bool CheckHandler(Delegate? handler, string eventName)
    {
        // A missing handler gives false, which makes the caller return without registering; an
        // unsupported delegate type throws instead.
        if (handler is null)
        {
            VLogger.WriteWarning("VEventHandler.RegisterEvent: empty handler for '{0}' ignored.", eventName);
            return false;
        }
        var t = handler.GetType();
        // IsGenericType has to come first, because GetGenericTypeDefinition throws for a
        // non-generic type. An Action<int, string> reduces to Action<,>, found at index 1, and
        // passes; a Func<int> or a custom delegate type is not found, gives -1 and falls through
        // to the error.
        if (t == typeof(Action) || (t.IsGenericType && Array.IndexOf(s_handlerTypes, t.GetGenericTypeDefinition()) >= 0))
            return true;
        throw new ArgumentException(
            $"event '{eventName}': a handler must be an Action of up to six arguments, not {TypeName(t)}", nameof(handler));
    }

    /// <summary>
    /// Builds a readable name for messages by cutting the arity suffix and formatting the arguments
    /// recursively: Action`2 over int and string becomes "Action&lt;Int32, String&gt;", and a
    /// List&lt;int&gt; argument becomes "List&lt;Int32&gt;".
    /// </summary>
    private static string TypeName(Type t)
        => t.IsGenericType
            ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>"
            : t.Name;
}
