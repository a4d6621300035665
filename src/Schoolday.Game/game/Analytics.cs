using Schoolday.Engine.Core;

namespace Schoolday.Game;

/// <summary>
/// The analytics events of the game. No analytics service is contacted: an event is a line in
/// the engine log, and a log that cannot take it gets "Analytic Error" instead.
/// </summary>
internal static class Analytics
{
    public const string ErrorLine = "Analytic Error";

    public static void Write(EngineLog log, string message)
    {
        try
        {
            log.Info(message);
        }
        catch (Exception)
        {
            log.Info(ErrorLine);
        }
    }
}
