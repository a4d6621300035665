using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;

namespace Schoolday.Game.Util;

/// <summary>
/// Opens the game's links (store pages, the privacy policy) with the system's browser or store,
/// and tells the player in a toast when nothing could open them, rather than leaving a press
/// without an answer.
/// </summary>
public static class LinkOpener
{
    public static readonly string NoBrowserToast = GameText.Marked(GameText.NoBrowser);

    public static void Open(World world, string url)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!world.Application.OpenLink(url, () => world.MainThread.Post(() => Tell(world)))) Tell(world);
    }

    private static void Tell(World world) => world.GetSystem<ToastNotifier>().Show(NoBrowserToast, ToastDuration.Long);
}
