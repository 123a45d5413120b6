/*
 * Grades DebugLog lines; only Error raises its ErrorCount.
 */
namespace Cinderhold.Engine;

public enum LogLevel { Debug, Warning, Error }
