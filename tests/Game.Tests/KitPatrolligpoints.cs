using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>
/// Stands in for the mission's patroller in the kit's tests: walks the agent between
/// waypoints in order. Only what the enemy AI's hand-over needs.
/// </summary>
public sealed class Patrolligpoints : Component
{
    public SceneObject[] waypoints = Array.Empty<SceneObject>();
    public int number;
    public float speed = 1f;
    public bool Stop;
    public bool sequenced = true;
    public int StoppingDistance = 1;

    NavAgent? agent;

    protected override void OnFirstFrame()
    {
        agent = GetComponent<NavAgent>();
        if (waypoints.Length == 0 || agent == null) return;
        agent.SetDestination(waypoints[number].Transform.Position);
        agent.Speed = speed;
    }

    protected override void OnFrame()
    {
        if (agent == null || waypoints.Length == 0) return;
        if (Stop)
        {
            agent.Stop();
            return;
        }
        if (System.Numerics.Vector3.Distance(Transform.Position, waypoints[number].Transform.Position) >= StoppingDistance) return;
        number = (number + 1) % waypoints.Length;
        agent.SetDestination(waypoints[number].Transform.Position);
        agent.Speed = speed;
    }
}
