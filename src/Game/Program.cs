using Blastline.Engine;

namespace Blastline;

public static class Program
{
    public static int Main(string[] args)
    {
        ParentConsole.Attach();
        LastResort.Install();
        if (args.Length == 1 && args[0] is "--help" or "-h")
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine("Blastline: " + error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        return GameRunner.Run(options);
    }
}
