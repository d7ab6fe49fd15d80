/*
 * Pins the rules of the event hub: one handler list per name, or per target and name, holding one
 * signature at a time. The tests register handlers that append to _calls, raise the event, and
 * compare the recorded order. The table is static and outlives a test, so names are unique and
 * Dispose removes them. Where the hub should report a problem, or stay quiet, a LogCapture is
 * opened first and its lines are checked.
 */
using Nestling.Engine;

namespace Vexa.Tests.core;

[Collection("framework")]
public sealed class VEventHandlerTests : IDisposable
{
    // A fresh name per test: the global table lives for the whole test run.
    private readonly string _name = "hub-test-" + Guid.NewGuid().ToString("N");
    private readonly List<string> _calls = new();
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        VEventHandler.UnregisterEvent(_name);
        _host.Dispose();
    }

    /// <summary>
    /// Makes a new delegate at each call, so a test that wants to unregister a handler must keep
    /// the returned one in a variable.
    /// </summary>
    private Action Note(string what) => () => _calls.Add(what);

    [Fact]
    public void A_raise_that_finds_no_list_of_its_signature_does_nothing_and_says_nothing()
    {
        using var log = new LogCapture();
        VEventHandler.ExecuteEvent(_name);
        VEventHandler.ExecuteEvent(_name, true);

        VEventHandler.RegisterEvent(_name, Note("none"));
        // The name now holds a list without arguments. Raising it with a bool, or with two ints,
        // looks for another signature and finds none.
        VEventHandler.ExecuteEvent(_name, true);
        VEventHandler.ExecuteEvent(_name, 1, 2);
        Assert.Empty(_calls);

        var other = _name + "-object";
        VEventHandler.RegisterEvent<object>(other, o => _calls.Add($"object {o}"));
        // The argument type is inferred as string, and an Action<string> is not the registered
        // Action<object>, so nothing runs. Naming object explicitly on the next raise makes the
        // types match.
        VEventHandler.ExecuteEvent(other, "a string is not an object argument");
        VEventHandler.ExecuteEvent<object>(other, "as object");
        VEventHandler.UnregisterEvent(other);

        Assert.Equal(["object as object"], _calls);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_dispatch_calls_the_list_as_it_stood_at_its_start_in_registration_order()
    {
        Action? a = null, c = Note("C"), d = Note("D");
        // Declared as null first so that the lambda can name itself when it unregisters.
        a = () =>
        {
            _calls.Add("A");
            VEventHandler.UnregisterEvent(_name, a!);
            VEventHandler.UnregisterEvent(_name, c);
        };
        Action b = () =>
        {
            _calls.Add("B");
            VEventHandler.RegisterEvent(_name, d);
        };
        VEventHandler.RegisterEvent(_name, a);
        VEventHandler.RegisterEvent(_name, b);
        VEventHandler.RegisterEvent(_name, c);

        VEventHandler.ExecuteEvent(_name);
        // C still runs although A removed it, and D does not although B added it: changes made
        // during a dispatch count from the next one.
        Assert.Equal(["A", "B", "C"], _calls);

        _calls.Clear();
        VEventHandler.UnregisterEvent(_name, b);
        VEventHandler.ExecuteEvent(_name);
        // The first raise left B and D in the list. B is taken out before the second raise, so D
        // runs alone.
        Assert.Equal(["D"], _calls);
    }

    [Fact]
    public void Unregistering_removes_the_last_registration_only()
    {
        Action a = Note("A"), b = Note("B");
        VEventHandler.RegisterEvent(_name, a);
        VEventHandler.RegisterEvent(_name, b);
        VEventHandler.RegisterEvent(_name, a);
        VEventHandler.UnregisterEvent(_name, a);
        VEventHandler.ExecuteEvent(_name);
        // The list was A, B, A. Removing from the end leaves A, B; removing from the front would
        // have left B, A.
        Assert.Equal(["A", "B"], _calls);

        VEventHandler.UnregisterEvent(_name, a);
        VEventHandler.UnregisterEvent(_name, a); // no longer there: nothing changes
        _calls.Clear();
        VEventHandler.ExecuteEvent(_name);
        Assert.Equal(["B"], _calls);
    }

    [Fact]
    public void Typed_handlers_get_their_arguments()
    {
        VEventHandler.RegisterEvent<int, string, bool, float, long, double>(_name,
            (a, b, c, d, e, f) => _calls.Add($"{a} {b} {c} {d} {e} {f}"));
        VEventHandler.ExecuteEvent(_name, 1, "two", true, 4.5f, 5L, 6.25);
        // The network form reaches the same locally registered handler, with the six arguments in
        // the same order.
        VEventHandler.ExecuteNetworkEvent(_name, 7, "eight", false, 9f, 10L, 11.5);
        Assert.Equal(["1 two True 4.5 5 6.25", "7 eight False 9 10 11.5"], _calls);
    }

    [Fact]
    public void Removing_a_whole_name_drops_every_owner_s_handlers_and_frees_the_signature()
    {
        var first = new Owner("first", _calls);
        var second = new Owner("second", _calls);
        VEventHandler.RegisterEvent(_name, first.Handle);
        VEventHandler.RegisterEvent(_name, second.Handle);
        VEventHandler.UnregisterEvent(_name);
        VEventHandler.ExecuteEvent(_name);
        Assert.Empty(_calls);

        // An int handler is accepted under a name that held plain actions, because removing the
        // name also forgot its signature.
        VEventHandler.RegisterEvent<int>(_name, n => _calls.Add($"int {n}"));
        VEventHandler.ExecuteEvent(_name, 3);
        Assert.Equal(["int 3"], _calls);
    }

    private sealed class Owner(string name, List<string> calls)
    {
        public void Handle() => calls.Add(name);
    }

    [Fact]
    public void A_handler_of_another_signature_is_refused_while_the_list_holds_handlers()
    {
        VEventHandler.RegisterEvent(_name, Note("plain"));
        // Registering a second signature throws, and the message names both types. Unregistering
        // one, below, only logs a warning; in both cases the plain handler stays.
        var e = Assert.Throws<ArgumentException>(() => VEventHandler.RegisterEvent<int>(_name, _ => _calls.Add("int")));
        Assert.Contains("Action<Int32>", e.Message);
        Assert.Contains("type Action;", e.Message);

        using (var log = new LogCapture())
        {
            VEventHandler.UnregisterEvent<int>(_name, _ => { });
            Assert.Equal(LogLevel.Warning, log.Lines.Single().Level);
        }
        VEventHandler.ExecuteEvent(_name);
        Assert.Equal(["plain"], _calls);

        // An emptied list takes any signature again.
        VEventHandler.UnregisterEvent(_name, (Action)Assert.Single(VEventHandler.GetDelegate(_name)!.GetInvocationList()));
        VEventHandler.RegisterEvent<int>(_name, n => _calls.Add($"int {n}"));
        VEventHandler.ExecuteEvent(_name, 2);
        Assert.Equal(["plain", "int 2"], _calls);
    }

    [Fact]
    public void Only_actions_of_up_to_six_arguments_are_taken()
    {
        Func<int> result = () => 1;
        Assert.Throws<ArgumentException>(() => VEventHandler.RegisterEvent(_name, (Delegate)result));
        // The refusal comes before anything is stored, so the name has no entry afterwards.
        Assert.Null(VEventHandler.GetDelegate(_name));
    }

    [Fact]
    public void A_failing_handler_ends_the_dispatch_and_reaches_the_raiser()
    {
        VEventHandler.RegisterEvent(_name, Note("A"));
        VEventHandler.RegisterEvent(_name, () => throw new InvalidOperationException("handler broke"));
        VEventHandler.RegisterEvent(_name, Note("C"));
        // The exception arrives as thrown, without a wrapper, and C, registered after the failing
        // handler, is not reached.
        var e = Assert.Throws<InvalidOperationException>(() => VEventHandler.ExecuteEvent(_name));
        Assert.Equal("handler broke", e.Message);
        Assert.Equal(["A"], _calls);
    }

    [Fact]
    public void Entity_events_are_kept_apart_by_target_identity()
    {
        var go = new GameObject("target");
        var part = go.AddComponent<Part>();
        var twin = new GameObject("target");
        VEventHandler.RegisterEvent(go, _name, Note("object"));
        VEventHandler.RegisterEvent(part, _name, Note("component"));
        VEventHandler.RegisterEvent(_name, Note("global"));

        // Three lists share one event name here: the object's, its component's and the global one.
        // A raise reaches only its own list, and twin, equal to the target in name alone, reaches
        // none.
        VEventHandler.ExecuteEvent(part, _name);
        VEventHandler.ExecuteEvent(go, _name);
        VEventHandler.ExecuteEvent(twin, _name);
        VEventHandler.ExecuteEvent(_name);
        Assert.Equal(["component", "object", "global"], _calls);

        VEventHandler.UnregisterEvent(go, _name);
        // Removing its event does not make the object unknown: HasTarget still answers true.
        Assert.True(VEventHandler.HasTarget(go));
        _calls.Clear();
        VEventHandler.ExecuteEvent(go, _name);
        VEventHandler.ExecuteEvent(part, _name);
        Assert.Equal(["component"], _calls);
    }

    private sealed class Part : Component;

    [Fact]
    public void An_empty_target_is_reported_on_register_and_unregister_and_changes_nothing()
    {
        using var log = new LogCapture();
        VEventHandler.RegisterEvent(null!, _name, Note("never"));
        VEventHandler.UnregisterEvent(null!, _name);
        VEventHandler.UnregisterEvent(null!, _name, Note("never"));
        // Four calls, three log lines: raising on a null target is silent, unlike registering and
        // unregistering.
        VEventHandler.ExecuteEvent(null!, _name);
        Assert.Equal(
        [
            (LogLevel.Info, "VEventHandler.RegisterEvent error: target object cannot be null."),
            (LogLevel.Info, "VEventHandler.UnregisterEvent error: target object cannot be null."),
            (LogLevel.Info, "VEventHandler.UnregisterEvent error: target object cannot be null."),
        ], log.Lines);
        // The null target was not treated as the global table, which has no entry for the name.
        Assert.Null(VEventHandler.GetDelegate(_name));
        Assert.Empty(_calls);
    }

    [Fact]
    public void ClearTable_drops_entity_events_keeps_global_ones_and_announces_itself_each_time()
    {
        var go = new GameObject("target");
        VEventHandler.RegisterEvent(go, _name, Note("entity"));
        VEventHandler.RegisterEvent(_name, Note("global"));
        Action cleared = Note("cleared");
        VEventHandler.RegisterEvent(VEventHandler.OnEventHandlerClear, cleared);
        try
        {
            VEventHandler.ClearTable();
            // The second clear is heard as well, because the clear event is itself a global
            // registration and survives the first.
            VEventHandler.ClearTable();
        }
        finally { VEventHandler.UnregisterEvent(VEventHandler.OnEventHandlerClear, cleared); }

        VEventHandler.ExecuteEvent(go, _name);
        VEventHandler.ExecuteEvent(_name);
        Assert.Equal(["cleared", "cleared", "global"], _calls);
        Assert.False(VEventHandler.HasTarget(go));
    }
}
