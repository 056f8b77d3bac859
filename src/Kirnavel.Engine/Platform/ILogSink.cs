/*
 * Receives log lines already escaped and cut, possibly on several threads at once.
 */
namespace Kirnavel.Engine.Platform;

public interface ILogSink
{
    void Write(LogLevel level, string message);
}
