namespace Blastline;

public static class Program
{
    /// <summary>Exit status for a command line the game cannot take.</summary>
    public const int UsageError = 2;

    public static int Main(string[] args)
    {
        ParentConsole.Attach();
        LastResort.Install();
        return Launch(args, Console.Out, Console.Error, GameRunner.Run);
    }

    /// <summary>
    /// What the command line asks for, and the exit status: 0 after --help or --version (on the
    /// output), 2 for a wrong line (what is wrong and the usage, on the error stream), else
    /// whatever the game returns.
    /// </summary>
    internal static int Launch(IReadOnlyList<string> args, TextWriter output, TextWriter errors, Func<LaunchOptions, int> play)
    {
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            errors.WriteLine("Blastline: " + error);
            errors.WriteLine(CommandLine.Usage);
            return UsageError;
        }
        if (options.Help)
        {
            output.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            output.WriteLine(GameVersion.Line);
            return 0;
        }
        return play(options);
    }
}
