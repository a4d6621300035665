using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.Packages.RemoteConfig;
using Schoolday.Engine.Platform;
using Schoolday.Game.Ads;

namespace Schoolday.Game.Services;

#pragma warning disable IDE1006 // member names are the scenes' vocabulary

/// <summary>
/// Placed with the more-apps page: fetches the remote configuration when the page opens (which
/// also re-reads the ad settings); a developer build fetches again on Space.
/// </summary>
public sealed class InhouseURL : Behaviour
{
    public MoreAppsHandler moreApps = null!;

    private RemoteConfigClient? _client;
    private bool _refetchOnSpace;

    protected override void OnCreate()
    {
        _client = World.GetSystem<RemoteConfigClient>();
        _refetchOnSpace = World.Settings.GetBool(AdsInit.RefetchKeySetting, false);
        _client.FetchCompleted += Fetched;
        Fetch();
    }

    protected override void OnFrame()
    {
        if (_refetchOnSpace && World.Input.GetKeyDown(Key.Space)) Fetch();
    }

    protected override void OnDestroyed()
    {
        if (_client is not null) _client.FetchCompleted -= Fetched;
    }

    private void Fetch() => _client!.FetchConfigs(default(AdsInit.UserAttributes), default(AdsInit.AppAttributes));

    private void Fetched(FetchStatus status) => moreApps.isURL = true;
}
