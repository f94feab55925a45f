using Blastline.Engine;
using Blastline.Engine.Raylib;

namespace Blastline;

public static class Program
{
    public static int Main(string[] args)
    {
        var engine = new GameEngine(new SceneCatalog().Add("Test", () => { new SceneObject("a"); }));
        engine.LoadSceneNow("Test");
        using var host = new RaylibHost(engine, new WindowOptions());
        host.Open();
        int n = host.Run(args.Length > 0 ? int.Parse(args[0]) : 120, args.Length > 1 ? args[1] : null);
        Console.WriteLine("frames " + n + " first " + host.FirstFrameMs + " " + host.Stats.BenchLine());
        return 0;
    }
}
