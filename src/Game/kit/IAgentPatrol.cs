namespace Blastline.Kit;

/// <summary>
/// Whatever walks an enemy's navigation agent while the enemy is not fighting. The enemy
/// switches it off when it takes the agent over and back on when it hands the agent back.
/// </summary>
public interface IAgentPatrol
{
    bool Enabled { get; set; }
}
