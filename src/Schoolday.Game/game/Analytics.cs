using Schoolday.Engine.Core;

namespace Schoolday.Game;

/// <summary>
/// The analytics events of the game. No analytics service is contacted: an event is a line in
/// the engine log, and a log that cannot take it gets a fixed fallback line instead
/// ("Analytic Error" unless the caller names another).
/// </summary>
internal static class Analytics
{
    public const string ErrorLine = "Analytic Error";

    public static void Write(EngineLog log, string message, string fallback = ErrorLine)
    {
        try
        {
            log.Info(message);
        }
        catch (Exception)
        {
            // A log file that cannot be written must not break the hook that called us.
            log.Info(fallback);
        }
    }
}
