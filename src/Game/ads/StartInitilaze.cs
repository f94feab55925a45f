using Blastline.AdNetwork;
using Blastline.Engine;

namespace Blastline.Ads;

/// <summary>Initialises the mobile-ads SDK where a scene shows banners.</summary>
public sealed class StartInitilaze : Component
{
    protected override void OnFirstFrame()
    {
        MobileAds.Initialize(initStatus => { });
    }
}
