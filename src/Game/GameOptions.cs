using System.Globalization;
using MergeDefense.core;

namespace MergeDefense;

/// <summary>The command line of the executable.</summary>
public sealed class GameOptions
{
    /// <summary>The text printed for --help.</summary>
    public const string Usage =
        "用法 / usage: MergeDefense [--headless] [--script FILE] [--max-seconds N] [--platform NAME] [--dev]\n" +
        "  --headless       run without a window on a manual clock (needs --script to end by itself)\n" +
        "  --script FILE    play an input script: wait S | click NODE/PATH | press HANDLER | down X Y | move X Y | up X Y |\n" +
        "                   drag NODE/PATH NODE/PATH | key NAME | screenshot FILE | quit\n" +
        "  --max-seconds N  stop a headless run after N seconds of game time (default 3600)\n" +
        "  --platform NAME  developer setting: the build target TapTap (default), HaoYouKuaiBao or WX\n" +
        "  --dev            developer tools: the log console (back-quote key) and the frame counter\n" +
        "environment: MERGEDEFENSE_SAVE_DIR (save folder), MERGEDEFENSE_DATA_DIR (data folder),\n" +
        "             MERGEDEFENSE_PLATFORM (as --platform), MERGEDEFENSE_DEV=1 (as --dev); the command line wins";

    /// <summary>The environment variable that selects the build target.</summary>
    public const string PlatformVariable = "MERGEDEFENSE_PLATFORM";

    /// <summary>The environment variable that turns the developer tools on.</summary>
    public const string DevVariable = "MERGEDEFENSE_DEV";

    /// <summary>Run on the headless host.</summary>
    public bool Headless { get; private set; }

    /// <summary>The input script to play, if any.</summary>
    public string? ScriptPath { get; private set; }

    /// <summary>Longest headless run, in seconds of game time.</summary>
    public double MaxSeconds { get; private set; } = 3600;

    /// <summary>The build target the game runs as.</summary>
    public Platform Platform { get; private set; } = Platform.TapTap;

    /// <summary>The developer tools are on.</summary>
    public bool Dev { get; private set; }

    /// <summary>Print the usage and stop.</summary>
    public bool ShowHelp { get; private set; }

    /// <summary>Parses the arguments over the environment's developer settings; none and an error text when they are wrong.</summary>
    public static GameOptions? Parse(string[] args, out string? error, Func<string, string?>? environment = null)
    {
        error = null;
        var o = new GameOptions();
        environment ??= Environment.GetEnvironmentVariable;
        string? envPlatform = environment(PlatformVariable);
        if (!string.IsNullOrEmpty(envPlatform))
        {
            if (!TryPlatform(envPlatform, out var p))
            {
                error = PlatformVariable + " must be TapTap, HaoYouKuaiBao or WX, not " + envPlatform;
                return null;
            }

            o.Platform = p;
        }

        string? envDev = environment(DevVariable);
        o.Dev = envDev is "1" or "true" or "yes";
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--headless":
                    o.Headless = true;
                    break;
                case "--script":
                    if (i + 1 >= args.Length)
                    {
                        error = "--script needs a file";
                        return null;
                    }

                    o.ScriptPath = args[++i];
                    break;
                case "--max-seconds":
                    if (i + 1 >= args.Length || !double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || s <= 0)
                    {
                        error = "--max-seconds needs a positive number";
                        return null;
                    }

                    o.MaxSeconds = s;
                    i++;
                    break;
                case "--platform":
                    if (i + 1 >= args.Length || !TryPlatform(args[i + 1], out var platform))
                    {
                        error = "--platform needs TapTap, HaoYouKuaiBao or WX";
                        return null;
                    }

                    o.Platform = platform;
                    i++;
                    break;
                case "--dev":
                    o.Dev = true;
                    break;
                case "-h":
                case "--help":
                    o.ShowHelp = true;
                    break;
                default:
                    error = "unknown argument: " + args[i];
                    return null;
            }
        }

        return o;
    }

    // names only: a number would let any value of the enum through
    private static bool TryPlatform(string text, out Platform platform)
    {
        foreach (var p in Enum.GetValues<Platform>())
        {
            if (string.Equals(p.ToString(), text, StringComparison.OrdinalIgnoreCase))
            {
                platform = p;
                return true;
            }
        }

        platform = Platform.TapTap;
        return false;
    }
}
