/*
 * Sends the object's navigation agent round a list of waypoints. The first frame sets off for one;
 * later frames measure the distance to it and, on arrival, pick the next and set off again. A held
 * fight suspends this.
 */
using System.Numerics;
using Blastline.Engine;
using Blastline.Kit;

namespace Blastline.Mission;

/// <summary>Walks the object's navigation agent from waypoint to waypoint, in order or at random.</summary>
public sealed class Patrolligpoints : Component, IAgentPatrol
{
    public SceneObject[] waypoints = Array.Empty<SceneObject>();
    /// <summary>Index of the waypoint now headed for.</summary>
    public int number = 0;
    public float speed = 1f;
    public bool Stop = false;
    public bool sequenced = false;
    /// <summary>Arrival radius in world units.</summary>
    public int StoppingDistance = 0;

    NavAgent? agent;
    bool held;

    NavAgent Agent => agent ??= GetComponent<NavAgent>()!;

    protected override void OnFirstFrame()
    {
        if (waypoints.Length == 0) return;
        // The upper bound is exclusive, so any index can come up; a sequenced walk starts at the
        // preset number.
        if (!sequenced) number = GameRandom.Range(0, waypoints.Length);
        Head();
        // Follows Head so that a fight already held stops the agent just sent off.
        Hold();
    }

    protected override void OnFrame()
    {
        if (Hold()) return;
        if (Stop)
        {
            Agent.Stop();
            return;
        }
        if (waypoints.Length == 0) return;
        float distance = Vector3.Distance(Transform.Position, waypoints[number].Transform.Position);
        // Strictly less: a radius of 0 never counts as arrival.
        if (!(distance < StoppingDistance)) return;
        if (sequenced)
        {
            int next = number + 1;
            // With three waypoints, 2 gives 3, which wraps to 0.
            if (next == waypoints.Length)
            {
                Agent.Stop();
                var spinners = Object.GetComponentsInChildren<CyberSoldierAutoRotate>();
                foreach (var spinner in spinners) spinner.Enabled = false;
                next = 0;
            }
            number = next;
        }
        else
        {
            number = GameRandom.Range(0, waypoints.Length);
        }
        Head();
    }

    /// <summary>While the fight is held the walker waits where it stands; true while it waits.</summary>
    bool Hold()
    {
        if (KitFight.Held)
        {
            // Stops the agent on the first held frame only; the flag then lets the release resume
            // it once.
            if (!held) GetComponent<NavAgent>()?.Stop();
            held = true;
            return true;
        }
        if (held) GetComponent<NavAgent>()?.Resume();
        held = false;
        return false;
    }

    void Head()
    {
        Agent.SetDestination(waypoints[number].Transform.Position);
        Agent.Speed = speed;
    }
}
