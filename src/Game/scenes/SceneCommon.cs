using Blastline.Engine;

namespace Blastline;

/// <summary>Objects every scene carries: the ad components' holder and the one music object.</summary>
public static class SceneCommon
{
    /// <summary>"AdsManager" with the ad components the scene's buttons call.</summary>
    public static SceneObject AdsManager()
    {
        var ads = new SceneObject(ObjectNames.AdsManager);
        ads.AddComponent<vidraAdManager>();
        ads.AddComponent<InterstitialAds>();
        ads.AddComponent<RewardedVideo>();
        return ads;
    }

    /// <summary>
    /// "BackgroundSound" with the music loop. The first one of a run is kept across scene
    /// loads; the copy each later scene brings finds it by tag and removes itself, so the
    /// music plays on unbroken.
    /// </summary>
    public static AudioSource Music()
    {
        var music = new SceneObject(ObjectNames.BackgroundSound) { Tag = Tags.Music }.AddComponent<AudioSource>();
        music.Clip = GameAudio.Music;
        music.Loop = true;
        music.Volume = 0.6f;
        music.Object.AddComponent<Dontdestroyonload_music>();
        music.Object.AddComponent<MinimisedMusic>();
        return music;
    }
}
