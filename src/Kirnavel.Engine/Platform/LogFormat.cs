/*
 * Builds the text both log sinks write: local time to the millisecond, level tag, message.
 */
using System.Globalization;
using Kirnavel.Engine.Timing;

namespace Kirnavel.Engine.Platform;

internal static class LogFormat
{
    public static string Line(LogLevel level, string message) =>
        $"{WallClock.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} {Tag(level)} {message}";

    /// <summary>
    /// Info and any undefined level share the default tag.
    /// </summary>
    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warn]",
        LogLevel.Error => "[error]",
        _ => "[info]",
    };
}
