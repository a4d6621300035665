using Schoolday.Engine.Core;

namespace Schoolday.Game.Flow;

/// <summary>
/// The analytics events of the game. No analytics service is contacted: an event is a line in
/// the engine log, which takes every line (an output that fails is dropped there, never thrown
/// back into the game).
/// </summary>
internal static class Analytics
{
    public static void Write(EngineLog log, string message) => log.Info(message);
}
