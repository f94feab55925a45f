namespace Blastline.Kit;

/// <summary>Where the fight stands for the shooter kit.</summary>
public enum FightState
{
    /// <summary>Everyone fights.</summary>
    Running,
    /// <summary>The fight waits to begin: nothing walks, fires, spawns or hurts.</summary>
    Held,
    /// <summary>The fight has ended: everyone stands down.</summary>
    Over,
}

/// <summary>
/// The one fight state of the shooter kit. The mission sets it; the kit's characters, guns,
/// HUD and bot read only this, never the mission's own flags. Without a mission the kit fights.
/// </summary>
public static class KitFight
{
    public static FightState State = FightState.Running;

    public static bool Running => State == FightState.Running;

    public static bool Held => State == FightState.Held;

    public static bool Over => State == FightState.Over;
}
