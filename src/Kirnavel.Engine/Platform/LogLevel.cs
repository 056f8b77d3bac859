/*
 * Severity of a message, which selects its tag and console stream.
 */
namespace Kirnavel.Engine.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
