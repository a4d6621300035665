using Schoolday.Engine.Core;

namespace Schoolday.Game.Services;

/// <summary>Features another app on the more-apps page every 31 seconds of scaled time.</summary>
public sealed class KEMA : Behaviour
{
    protected override void OnFirstFrame() => StartRoutine(Timer());

    private IEnumerator<Wait> Timer()
    {
        var second = Wait.ForSeconds(1f);
        int t = 30;
        do
        {
            yield return second;
            t--;
        }
        while (t >= 0);
        MoreAppsHandler.instance!.StartRoutine(MoreAppsHandler.instance.updateUI(false));
        StartRoutine(Timer());
    }
}
