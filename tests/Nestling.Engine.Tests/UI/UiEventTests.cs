/*
 * Checks the two ways a UI event calls code: listeners added as delegates, and persistent calls
 * that name a method on a target component. The listener test changes the list while it is being
 * invoked. The binding tests press real buttons, listen to the engine log for errors during the
 * call, and read the outcome from the fields of Panel.
 */
using System.Numerics;

namespace Nestling.Engine.Tests.UI;

[Collection("engine")]
public sealed class UiEventTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Listeners_may_remove_themselves_and_add_others_while_the_event_runs()
    {
        _host.ExpectComponentErrors = true; // the faulty listener below
        var e = new UiEvent<int>();
        var log = new List<string>();
        Action<int>? once = null;
        // Declared as null first so that the lambda can name itself when it removes itself.
        once = v => { log.Add($"once{v}"); e.RemoveListener(once!); e.AddListener(v2 => log.Add($"late{v2}")); };
        e.AddListener(once);
        e.AddListener(v => throw new InvalidOperationException("a faulty listener"));
        e.AddListener(v => log.Add($"always{v}"));

        e.Invoke(1);
        e.Invoke(2);
        // An invocation runs the listeners present when it began: the late one, added during the
        // first, is heard only in the second. The throwing listener does not stop those after it,
        // so "always1" still appears.
        Assert.Equal(["once1", "always1", "always2", "late2"], log);
        // The faulty, the always and the late listener remain; the once listener has removed
        // itself.
        Assert.Equal(3, e.ListenerCount);
        e.RemoveAllListeners();
        e.Invoke(3);
        Assert.Equal(4, log.Count);
        // The faulty listener threw in each of the first two invocations; the third had no
        // listeners left.
        Assert.Equal(2, _host.ComponentErrors.Count);
    }

    /// <summary>
    /// Each handler leaves its own trace, and the non-public ones write negative page counts, so a
    /// call that should have been refused shows up.
    /// </summary>
    private sealed class Panel : Component
    {
        public int Pages;
        public bool Open;
        public string Last = "";
        public void OnClick_ChangePage(int page) => Pages += page;
        public void OnClick_Help(bool isOpen) => Open = isOpen;
        public void OnTyped(string text) => Last = text;
        public bool Secret { get; set; }
        private void Hidden() => Pages = -100;
        internal void Guarded() => Pages = -200;
    }

    [Theory]
    [InlineData("set_IsDestroyed", UiCallArgument.Bool)]    // a property's setter (the engine's own)
    [InlineData("set_Secret", UiCallArgument.Bool)]
    [InlineData("get_Secret", UiCallArgument.None)]
    [InlineData("Hidden", UiCallArgument.None)]              // private
    [InlineData("Guarded", UiCallArgument.None)]             // internal
    public void A_bound_call_reaches_public_methods_only_never_accessors(string method, UiCallArgument argument)
    {
        var canvas = UiFixture.Canvas();
        var window = UiFixture.Rect(canvas, "Window", size: new Vector2(400, 400));
        var panel = window.GameObject.AddComponent<Panel>();
        var button = UiFixture.Add<Button>(window, "Next");
        // BoolValue is true so that a setter reached by mistake would flip IsDestroyed or Secret,
        // both false to begin with.
        button.OnClick.PersistentCalls.Add(new UiPersistentCall { Target = panel, Method = method, Argument = argument, BoolValue = true });
        var errors = new List<string>();
        void Sink(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        // The log event is static and outlives the test, so the handler is removed in the finally
        // block even when an assertion or the press throws.
        EngineLog.MessageLogged += Sink;
        try { button.Press(); }
        finally { EngineLog.MessageLogged -= Sink; }

        Assert.False(panel.IsDestroyed);
        Assert.False(panel.Secret);
        Assert.Equal(0, panel.Pages);
        Assert.Contains(errors, m => m.Contains($"no public method {method}"));
    }

    [Fact]
    public void Bound_calls_pass_their_argument_and_copies_call_the_copied_target()
    {
        var canvas = UiFixture.Canvas();
        var window = UiFixture.Rect(canvas, "Window", size: new Vector2(400, 400));
        var panel = window.GameObject.AddComponent<Panel>();
        var button = UiFixture.Add<Button>(window, "Next");
        button.OnClick.PersistentCalls.Add(new UiPersistentCall { Target = panel, Method = nameof(Panel.OnClick_ChangePage), Argument = UiCallArgument.Int, IntValue = 1 });
        button.OnClick.PersistentCalls.Add(new UiPersistentCall { Target = panel, Method = nameof(Panel.OnClick_Help), Argument = UiCallArgument.Bool, BoolValue = true });
        // A missing handler must log an error without keeping the two calls before it from
        // running.
        button.OnClick.PersistentCalls.Add(new UiPersistentCall { Target = panel, Method = "NoSuchHandler" });
        var field = UiFixture.Add<InputField>(window, "Field");
        // Dynamic passes on the value the event was raised with, here the new text "abc", instead
        // of a value stored in the call.
        field.OnValueChanged.PersistentCalls.Add(new UiPersistentCall { Target = panel, Method = nameof(Panel.OnTyped), Argument = UiCallArgument.Dynamic });

        var errors = new List<string>();
        void Sink(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        EngineLog.MessageLogged += Sink;
        try
        {
            button.Press();
            button.Press();
            field.Text = "abc";
            Assert.Equal(2, panel.Pages);
            Assert.True(panel.Open);
            Assert.Equal("abc", panel.Last);
            // Pressed twice, yet reported once: the missing method is not logged again on each
            // press.
            Assert.Single(errors, m => m.Contains("NoSuchHandler"));

            // The copy takes over the panel's state, Pages at 2, and its button must call the
            // copied panel: 2 + 1 = 3 there, while the first stays at 2.
            var copy = EngineObject.Instantiate(window.GameObject, canvas.Transform);
            copy.GetComponentInChildren<Button>()!.Press();
            Assert.Equal(3, copy.GetComponent<Panel>()!.Pages);   // its own counter, copied at 2
            Assert.Equal(2, panel.Pages);
        }
        finally { EngineLog.MessageLogged -= Sink; }
    }
}
