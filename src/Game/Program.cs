using MergeDefense.Engine.Core;

namespace MergeDefense;

/// <summary>Starts the game in a window, or on the headless host with --headless.</summary>
public static class Program
{
    /// <summary>Entry point; returns the application's exit code.</summary>
    public static int Main(string[] args)
    {
        CrashLog.Install();
        var options = GameOptions.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(GameOptions.Usage);
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(GameOptions.Usage);
            return 0;
        }

        return GameMain.Run(options);
    }
}
