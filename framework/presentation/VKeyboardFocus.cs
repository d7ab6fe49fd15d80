using Nestling.Engine;

namespace Vexa;

/// <summary>
/// Keyboard use of a popup or panel: Tab steps the focus through its controls (buttons, text fields,
/// toggles) in the order they stand in the hierarchy, Shift+Tab back; Enter presses the focused button or
/// flips the focused toggle. The focus is the event system's selection, so a click moves it too; the
/// focused control is tinted and drawn a little larger so that the player sees where Enter goes.
/// </summary>
public static class VKeyboardFocus
{
    /// <summary>Tint of the focused control.</summary>
    public static readonly Color FocusColor = new(1f, 0.9f, 0.5f);

    /// <summary>How much larger the focused control is drawn.</summary>
    public const float FocusScale = 1.08f;

    // the control drawn larger now, and its own scale
    private static Selectable? s_marked;
    private static System.Numerics.Vector3 s_markedScale;

    /// <summary>Share of a focused slider's range that Left and Right move it.</summary>
    public const float SliderStep = 0.1f;

    /// <summary>The controls under <paramref name="root"/> that can take the focus now, in hierarchy order.</summary>
    public static List<Selectable> Focusable(GameObject root)
    {
        var list = new List<Selectable>();
        foreach (var s in root.GetComponentsInChildren<Selectable>())
            if (s.GameObject.ActiveInHierarchy && s.Enabled && s.IsInteractable() && s is Button or InputField or Toggle or Slider)
                list.Add(s);
        return list;
    }

    /// <summary>The focused control when it stands under <paramref name="root"/>, else none.</summary>
    public static Selectable? Focused(GameObject root)
    {
        var selected = EventSystem.Current?.CurrentSelectedGameObject;
        if (selected is null || !selected.Transform.IsChildOf(root.Transform)) return null;
        return selected.GetComponent<Selectable>();
    }

    /// <summary>Moves the focus to the next (or previous) control under the root, wrapping around; none when it has none.</summary>
    public static Selectable? MoveFocus(GameObject root, bool backwards = false)
    {
        var all = Focusable(root);
        if (all.Count == 0) return null;
        int at = Focused(root) is { } now ? all.IndexOf(now) : -1;
        int next = at < 0 ? (backwards ? all.Count - 1 : 0) : (at + (backwards ? all.Count - 1 : 1)) % all.Count;
        Focus(all[next]);
        return all[next];
    }

    /// <summary>Gives the control the focus.</summary>
    public static void Focus(Selectable control)
    {
        var colors = control.Colors;
        colors.SelectedColor = FocusColor;
        control.Colors = colors;
        control.Select();
        Mark(control);
    }

    // Draws the focused control larger, and the one before at its own size again.
    private static void Mark(Selectable? control)
    {
        if (s_marked == control) return;
        if (s_marked is not null && EngineObject.IsAlive(s_marked)) s_marked.Transform.LocalScale = s_markedScale;
        s_marked = control;
        if (control is null) return;
        s_markedScale = control.Transform.LocalScale;
        control.Transform.LocalScale = s_markedScale * FocusScale;
    }

    /// <summary>Draws the control that was focused at its own size again (its popup closed).</summary>
    public static void ClearMark() => Mark(null);

    /// <summary>Forgets the marked control, as a new run starts.</summary>
    public static void ResetRunState() => s_marked = null;

    /// <summary>
    /// Enter: presses the focused button under the root (or flips the focused toggle); with nothing focused,
    /// the first button. False when there was nothing to press.
    /// </summary>
    public static bool Submit(GameObject root)
    {
        var target = Focused(root);
        if (target is null || !target.IsInteractable() || !target.GameObject.ActiveInHierarchy)
            target = Focusable(root).OfType<Button>().FirstOrDefault();
        switch (target)
        {
            case Button button:
                button.Press();
                return true;
            case Toggle toggle:
                toggle.IsOn = !toggle.IsOn;
                return true;
            default:
                return false;
        }
    }

    /// <summary>Tab, Shift+Tab and Enter of this frame, applied to the root; true when a key was used.</summary>
    public static bool HandleKeys(GameObject root)
    {
        // a click or a closed popup moved the focus elsewhere: the mark follows
        var now = Focused(root);
        if (s_marked is not null && (now != s_marked || !s_marked.GameObject.ActiveInHierarchy)) Mark(now);
        if (Input.GetKeyDown(Key.Tab))
        {
            MoveFocus(root, Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift));
            return true;
        }
        if (Focused(root) is Slider slider && (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.Right)))
        {
            float step = (slider.MaxValue - slider.MinValue) * SliderStep;
            slider.Value += Input.GetKeyDown(Key.Right) ? step : -step;
            return true;
        }
        // Enter in a text field belongs to the field (it may submit the form itself)
        if (Input.GetKeyDown(Key.Enter) && !IsAltHeld() && Focused(root) is not InputField)
            return Submit(root);
        return false;
    }

    // Alt+Enter switches the full screen; it presses nothing.
    private static bool IsAltHeld() => Input.GetKey(Key.LeftAlt) || Input.GetKey(Key.RightAlt);
}
