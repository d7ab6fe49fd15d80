using System.Text;

namespace Nestling.Server;

/// <summary>
/// Reads a password for a command. At a terminal it is typed without echo and asked twice (a typo in a
/// password nobody can see would lock the account); from a pipe or a file the first line is taken.
/// </summary>
public static class PasswordPrompt
{
    public const string Mismatch = "the two passwords differ; nothing was changed";

    /// <summary>The password, or null with <paramref name="fault"/> when the two differ or the input ended.</summary>
    public static string? Read(string what, bool interactive, Func<string?> readLine, Func<string?> readHidden, TextWriter prompt, out string? fault)
    {
        fault = null;
        if (!interactive)
        {
            var line = readLine();
            if (line is null) fault = "no password in the input";
            return line;
        }
        prompt.Write($"password for {what}: ");
        var first = readHidden();
        prompt.WriteLine();
        prompt.Write("the same again: ");
        var second = readHidden();
        prompt.WriteLine();
        if (first is null || second is null) { fault = "no password in the input"; return null; }
        if (first != second) { fault = Mismatch; return null; }
        return first;
    }

    /// <summary>For <see cref="Read"/> at the terminal: the keys typed up to Enter, none shown.</summary>
    public static string? ReadHiddenFromConsole()
    {
        var sb = new StringBuilder();
        while (true)
        {
            var key = Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter) return sb.ToString();
            if (key.Key == ConsoleKey.Backspace) { if (sb.Length > 0) sb.Length--; continue; }
            if (key.Modifiers.HasFlag(ConsoleModifiers.Control) && key.Key is ConsoleKey.C or ConsoleKey.D) return null;
            if (!char.IsControl(key.KeyChar)) sb.Append(key.KeyChar);
        }
    }

    public static string? ReadFromConsole(string what, out string? fault)
        => Read(what, !Console.IsInputRedirected, Console.ReadLine, ReadHiddenFromConsole, Console.Error, out fault);
}
