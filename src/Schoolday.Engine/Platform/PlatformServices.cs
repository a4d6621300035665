using Schoolday.Engine.Core;
using Schoolday.Engine.Scenes;

namespace Schoolday.Engine.Platform;

/// <summary>
/// A world's platform services, reached as <c>world.Prefs</c>, <c>world.Application</c> and
/// <c>world.Settings</c> wherever this namespace is in use. The host hands them over by setting
/// them; a world that was handed none makes one that touches no disk on first use.
/// </summary>
public static class PlatformServices
{
    private static readonly Func<World, PreferenceStore> NewPrefs = static _ => new PreferenceStore();
    private static readonly Func<World, Application> NewApplication = static w => new Application(new ApplicationOptions { Log = w.Log });
    private static readonly Func<World, DeploymentSettings> NewSettings = static _ => new DeploymentSettings();
    private static readonly Func<World, IDisplay> NewDisplay = static _ => new RememberedDisplay();

    extension(World world)
    {
        /// <summary>The persistent preference store.</summary>
        public PreferenceStore Prefs
        {
            get => world.GetService(NewPrefs);
            set => world.SetService(value);
        }

        /// <summary>The application facade: reachability, links, quit, data folder.</summary>
        public Application Application
        {
            get => world.GetService(NewApplication);
            set => world.SetService(value);
        }

        /// <summary>Deployment values from content/settings.yaml and --set.</summary>
        public DeploymentSettings Settings
        {
            get => world.GetService(NewSettings);
            set => world.SetService(value);
        }

        /// <summary>The window's display mode, size, pacing and picture quality (headless: remembered only).</summary>
        public IDisplay Display
        {
            get => world.GetService(NewDisplay);
            set => world.SetService(value);
        }
    }
}
