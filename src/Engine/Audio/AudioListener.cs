namespace Blastline.Engine;

/// <summary>The ears of the game: one global volume and pause for every sound.</summary>
public static class AudioListener
{
    /// <summary>0 to 1; multiplies every source.</summary>
    public static float Volume
    {
        get => GameEngine.Required.Audio.ListenerVolume;
        set => GameEngine.Required.Audio.ListenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Pauses every sound while true (sources keep their own state).</summary>
    public static bool Pause
    {
        get => GameEngine.Required.Audio.Paused;
        set => GameEngine.Required.Audio.Paused = value;
    }
}
