namespace Nestling.Backend;

/// <summary>
/// Which typed characters become text. Control characters (Backspace, Enter, Tab, Escape, Delete) reach
/// the program as keys instead, so a field does not insert them; every printable character, Hangul
/// included, passes.
/// </summary>
public static class TextInputFilter
{
    public static bool IsText(char c) => !char.IsControl(c) && c != '\uFEFF';
}
