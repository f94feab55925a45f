using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Blastline.Engine;

/// <summary>
/// Compiles the methods of a list of types on a thread of its own, in the list's order, so the
/// thread that calls them first finds them ready instead of waiting for the compiler: the game
/// names what its first frame runs while the window opens. Where code is compiled ahead of
/// time, or there are too few processors to spare one (see <see cref="Useful"/>), it does
/// nothing. A method it cannot prepare is passed over; it is only ever a head start, never
/// something the game waits for.
/// </summary>
public sealed class CodeWarmer
{
    const DynamicallyAccessedMemberTypes Compiled = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods
        | DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors;

    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    readonly List<Type> types = new();
    Thread? thread;
    bool started;

    /// <summary>Methods and constructors prepared so far.</summary>
    public int Prepared => Volatile.Read(ref prepared);

    /// <summary>Those it could not prepare, passed over.</summary>
    public int Skipped => Volatile.Read(ref skipped);

    int prepared, skipped;

    /// <summary>
    /// Processors it takes for a warmer to help: with two, the window's opening, the scene's
    /// building and the driver's threads leave it no core of its own, and the first frame came
    /// no sooner (four made it 20 to 70 ms sooner).
    /// </summary>
    public const int MinProcessors = 4;

    /// <summary>Whether code is compiled as it runs here, with processors to spare for it; if not, a warmer does nothing.</summary>
    public static bool Useful => RuntimeFeature.IsDynamicCodeCompiled && Environment.ProcessorCount >= MinProcessors;

    /// <summary>Adds a type whose own methods and constructors are compiled after those added before it.</summary>
    public CodeWarmer Add([DynamicallyAccessedMembers(Compiled)] Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (started) throw new InvalidOperationException("the warmer has started");
        types.Add(type);
        return this;
    }

    /// <summary>The engine's side of a frame: its loop, the UI, input, animation, routines, sound and the web.</summary>
    public CodeWarmer AddEngineFrame() => Add(typeof(GameEngine)).Add(typeof(ComponentFailures)).Add(typeof(GameTime)).Add(typeof(Transform))
        .Add(typeof(Input)).Add(typeof(InputState)).Add(typeof(InputSnapshot))
        .Add(typeof(UiSystem)).Add(typeof(UiBehaviour)).Add(typeof(UiRect)).Add(typeof(UiDrawList)).Add(typeof(UiDrawItem))
        .Add(typeof(UiText)).Add(typeof(UiImage)).Add(typeof(UiButton)).Add(typeof(ColorF)).Add(typeof(RectF))
        .Add(typeof(Animator)).Add(typeof(Routine)).Add(typeof(Wait)).Add(typeof(SecondsWait)).Add(typeof(UntilWait))
        .Add(typeof(AudioMixer)).Add(typeof(AudioSource)).Add(typeof(AudioClip))
        .Add(typeof(WebRequest)).Add(typeof(WebLimits)).Add(typeof(FrameStats));

    /// <summary>Starts the thread (a background one: it never holds the process open).</summary>
    public CodeWarmer Start()
    {
        if (started) return this;
        started = true;
        if (!Useful) return this;
        thread = new Thread(Run) { Name = "Code warmer", IsBackground = true, Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return this;
    }

    /// <summary>Waits up to the timeout for the list to be done; true when it is.</summary>
    public bool Wait(TimeSpan timeout) => thread == null || thread.Join(timeout);

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Every type in the list was added through Add, which keeps its methods and constructors.")]
    void Run()
    {
        foreach (var type in types) Warm(type);
    }

    void Warm([DynamicallyAccessedMembers(Compiled)] Type type)
    {
        if (type.ContainsGenericParameters) return;
        foreach (var method in type.GetMethods(Declared)) Prepare(method);
        foreach (var constructor in type.GetConstructors(Declared)) Prepare(constructor);
    }

    void Prepare(MethodBase method)
    {
        // Nothing to compile in an abstract method or an open generic one; a native one would
        // load its library here, and a type's initialiser is left to run in its own time.
        if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0
            || (method.IsStatic && method is ConstructorInfo)) return;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            Interlocked.Increment(ref prepared);
        }
        catch (Exception)
        {
            // A method that cannot be prepared ahead (one calling into something missing, say)
            // is compiled, or fails, when it is first called, as it would be anyway.
            Interlocked.Increment(ref skipped);
        }
    }
}
