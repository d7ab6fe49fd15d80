using System.Globalization;
using Nestling.Engine;

namespace Vexa;

/// <summary>
/// Levelled log lines with composite format strings ({0}, {1:0.0}, {{ and }}). Lines go to the
/// engine's log; <see cref="VLogOutput"/>, which the program starts, copies them to the console and to
/// this run's log file. Safe to call from any thread.
/// </summary>
public static class VLogger
{
    private const string CloseTag = "</color>";

    public static void Write(string log, params object?[]? args) => Emit(LogLevel.Info, log, args);
    public static void WriteFormat(string log, params object?[]? args) => Emit(LogLevel.Info, log, args);
    public static void WriteWarning(string log, params object?[]? args) => Emit(LogLevel.Warning, log, args);
    public static void WriteError(string log, params object?[]? args) => Emit(LogLevel.Error, log, args);

    public static void Write(bool flag, string log, params object?[]? args)
    {
        if (flag) Emit(LogLevel.Info, log, args);
    }

    public static void WriteWarning(bool flag, string log, params object?[]? args)
    {
        if (flag) Emit(LogLevel.Warning, log, args);
    }

    public static void WriteError(bool flag, string log, params object?[]? args)
    {
        if (flag) Emit(LogLevel.Error, log, args);
    }

    /// <summary>An information line wrapped in a colour tag. White has no tag: its text is written plain.</summary>
    public static void ColorWrite(eLogColor col, string log, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(log);
        var open = OpenTag(col);
        Emit(LogLevel.Info, open is null ? log : open + log + CloseTag, args);
    }

    /// <summary>The opening tag of a colour, or null for colours without one.</summary>
    public static string? OpenTag(eLogColor col) => col switch
    {
        eLogColor.BLACK => "<color=black>",
        eLogColor.RED => "<color=red>",
        eLogColor.YELLOW => "<color=yellow>",
        eLogColor.BLUE => "<color=blue>",
        eLogColor.GRAY => "<color=gray>",
        eLogColor.GREEN => "<color=green>",
        eLogColor.CYAN => "<color=cyan>",
        eLogColor.CLEAR => "<color=clear>",
        _ => null,
    };

    /// <summary>Formats like the write operations; a malformed format raises and nothing is written.</summary>
    public static string Format(string log, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(log);
        args ??= [];
        try
        {
            return string.Format(CultureInfo.InvariantCulture, log, args);
        }
        catch (FormatException e)
        {
            throw new FormatException($"log format \"{log}\" does not fit its {args.Length} argument(s): {e.Message}", e);
        }
    }

    private static void Emit(LogLevel level, string log, object?[]? args)
        => EngineLog.Write(level, Format(log, args));
}
