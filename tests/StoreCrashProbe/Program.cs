using Blastline.Engine;

namespace Blastline.StoreCrashProbe;

/// <summary>
/// Usage: probe FOLDER ROUND KEYS. Opens the store in FOLDER and, frame after frame, sets every
/// one of KEYS keys to the same growing step number and "Round" to ROUND, so any snapshot the
/// store writes is consistent only if all keys agree. Says "ready" once the first frame is on
/// disk, then runs until killed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 3) return 2;
        string folder = args[0];
        int round = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
        int keyCount = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
        Log.ToConsole = false;

        var engine = new GameEngine();
        engine.Settings = SettingsStore.Open(folder);
        if (!engine.Settings.IsPersistent) return 3;
        var keys = new string[keyCount];
        for (int k = 0; k < keyCount; k++) keys[k] = "Key" + k;

        // Steps grow from far up so the file's length changes as it goes.
        for (int step = 1; ; step++)
        {
            int value = step * 7919;
            engine.Settings.SetInt("Round", round);
            for (int k = 0; k < keys.Length; k++) SettingsStore.Set(keys[k], value);
            engine.RunFrame(1 / 60f);
            if (step == 1)
            {
                Console.Out.WriteLine("ready");
                Console.Out.Flush();
            }
        }
    }
}
