using System.Globalization;

namespace MergeDefense;

/// <summary>The command line of the executable.</summary>
public sealed class GameOptions
{
    /// <summary>The text printed for --help.</summary>
    public const string Usage =
        "用法 / usage: MergeDefense [--headless] [--script FILE] [--max-seconds N]\n" +
        "  --headless       run without a window on a manual clock (needs --script to end by itself)\n" +
        "  --script FILE    play an input script: wait S | click NODE/PATH | press HANDLER | down X Y | move X Y | up X Y |\n" +
        "                   drag NODE/PATH NODE/PATH | key NAME | screenshot FILE | quit\n" +
        "  --max-seconds N  stop a headless run after N seconds of game time (default 3600)\n" +
        "environment: MERGEDEFENSE_SAVE_DIR (save folder), MERGEDEFENSE_DATA_DIR (data folder)";

    /// <summary>Run on the headless host.</summary>
    public bool Headless { get; private set; }

    /// <summary>The input script to play, if any.</summary>
    public string? ScriptPath { get; private set; }

    /// <summary>Longest headless run, in seconds of game time.</summary>
    public double MaxSeconds { get; private set; } = 3600;

    /// <summary>Print the usage and stop.</summary>
    public bool ShowHelp { get; private set; }

    /// <summary>Parses the arguments; none and an error text when they are wrong.</summary>
    public static GameOptions? Parse(string[] args, out string? error)
    {
        error = null;
        var o = new GameOptions();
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
}
