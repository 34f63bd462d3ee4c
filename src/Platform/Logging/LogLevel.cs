/*
 * Severity of a log message, plain information or an error.
 */
namespace OffroadStunts.Platform.Logging;

public enum LogLevel
{
    Info,
    Error,
}
