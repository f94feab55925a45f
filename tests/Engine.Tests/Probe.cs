/*
 * Gives the engine tests a component that notes its hooks as "label.hook" entries, such as
 * "a.first", in a list the test supplies. Where a hook has a delegate, the entry is written before
 * the delegate runs, so whatever the delegate causes lands after it in the list.
 */
using Blastline.Engine;

namespace Blastline.Engine.Tests;

/// <summary>A component that writes each hook it receives into a shared journal.</summary>
public class Probe : Component
{
    public List<string>? Journal;
    public string Label = "";
    public Action<Probe>? Created, FirstFrame, Frame, Step;

    /// <summary>
    /// With no Journal set nothing is written, so a test can use the delegates alone.
    /// </summary>
    void Note(string what) => Journal?.Add(Label + "." + what);

    protected internal override void OnCreated() { Note("created"); Created?.Invoke(this); }
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnFirstFrame() { Note("first"); FirstFrame?.Invoke(this); }
    protected internal override void OnFrame() { Note("frame"); Frame?.Invoke(this); }
    protected internal override void OnLateFrame() => Note("late");
    protected internal override void OnPhysicsStep() { Note("step"); Step?.Invoke(this); }
    protected internal override void OnDestroyed() => Note("destroyed");
}

/// <summary>
/// The lower number runs first: this one, then plain probes, then LateProbe.
/// </summary>
[RunOrder(-10)]
public sealed class EarlyProbe : Probe { }

[RunOrder(10)]
public sealed class LateProbe : Probe { }

public static class Frames
{
    public const float Sixtieth = 1f / 60f;

    public static void Run(this GameEngine engine, int frames, float delta = Sixtieth)
    {
        for (int i = 0; i < frames; i++) engine.RunFrame(delta);
    }
}
