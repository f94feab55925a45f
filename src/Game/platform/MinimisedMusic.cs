using Blastline.Engine;

namespace Blastline;

/// <summary>
/// Pauses the music while the window is minimised and picks it up where it was on the way back.
/// Music paused for another reason (the briefing) is left alone.
/// </summary>
public sealed class MinimisedMusic : Component
{
    AudioSource? source;
    bool pausedHere;

    protected override void OnFrame()
    {
        source ??= GetComponent<AudioSource>();
        if (source == null) return;
        bool minimised = GameEngine.Required.Input.Now.WindowMinimized;
        if (minimised && !pausedHere && source.IsPlaying)
        {
            source.Pause();
            pausedHere = true;
        }
        else if (!minimised && pausedHere)
        {
            pausedHere = false;
            if (source.IsPaused) source.UnPause();
        }
    }
}
