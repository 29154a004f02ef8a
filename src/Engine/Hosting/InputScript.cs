/*
 * Turns the text of an input script into a list of ScriptStep records, in source order, for
 * ScriptRunner to play. Parse cuts off comments, drops blank lines and splits what is left into
 * words; ParseStep chooses the operation from the first word, checks the argument count with Need
 * and reads numbers through Num. Node paths, handler names and key names stay plain text here, so
 * a wrong one shows up when the step runs and not while parsing.
 */
using System.Globalization;

namespace MergeDefense.Engine.Hosting;

/// <summary>The kinds of step an input script can take.</summary>
public enum ScriptOp
{
    Wait,
    Click,
    Press,
    Down,
    Move,
    Up,
    Drag,
    Key,
    Screenshot,
    Quit,
    Live,
    Expect,
    /// <summary>
    /// Met by a missing node as well as by an inactive one.
    /// </summary>
    Gone,
    Locate,
    /// <summary>
    /// Polled over frames, unlike Expect, which looks once.
    /// </summary>
    WaitFor,
}

/// <summary>One parsed line of an input script.</summary>
public sealed record ScriptStep(int Line, ScriptOp Op, string A = "", string B = "", float X = 0, float Y = 0);

/// <summary>
/// Parses input scripts: one step a line, '#' starts a comment. Steps: wait SECONDS, click NODE/PATH, press HANDLER,
/// down X Y, move X Y, up X Y, drag NODE/PATH NODE/PATH, key NAME, screenshot FILE, quit, live SECONDS,
/// expect NODE/PATH, gone NODE/PATH, locate NODE/PATH,
/// waitfor NODE/PATH [SECONDS].
/// </summary>
public static class InputScript
{
    /// <summary>Parses a whole script; throws <see cref="FormatException"/> naming the line of the first bad step.</summary>
    public static IReadOnlyList<ScriptStep> Parse(string text)
    {
        var steps = new List<ScriptStep>();
        // Empty lines stay in the array, so i + 1 is the line number in the source text.
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            // The cut falls at the first '#' wherever it stands, even inside a word: "click A#1"
            // becomes "click A".
            if (hash >= 0)
            {
                line = line[..hash];
            }

            // A null separator splits at any white space, so a node path cannot contain a blank.
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }

            steps.Add(ParseStep(i + 1, parts));
        }

        return steps;
    }

    private static ScriptStep ParseStep(int n, string[] p)
    {
        string op = p[0].ToLowerInvariant();
        switch (op)
        {
            case "wait":
                // The count includes the step word itself, so 2 means one argument.
                Need(n, p, 2);
                return new ScriptStep(n, ScriptOp.Wait, X: Num(n, p[1], true));
            case "click":
                Need(n, p, 2);
                return new ScriptStep(n, ScriptOp.Click, p[1]);
            case "press":
                Need(n, p, 2);
                return new ScriptStep(n, ScriptOp.Press, p[1]);
            case "down":
            case "move":
            case "up":
                Need(n, p, 3);
                var kind = op == "down" ? ScriptOp.Down : op == "move" ? ScriptOp.Move : ScriptOp.Up;
                return new ScriptStep(n, kind, X: Num(n, p[1], false), Y: Num(n, p[2], false));
            case "drag":
                Need(n, p, 3);
                return new ScriptStep(n, ScriptOp.Drag, p[1], p[2]);
            case "key":
                Need(n, p, 2);
                return new ScriptStep(n, ScriptOp.Key, p[1]);
            case "screenshot":
                Need(n, p, 2);
                // Joins the words after the step name again, so a file name may contain blanks; a
                // run of blanks comes back as a single one.
                return new ScriptStep(n, ScriptOp.Screenshot, string.Join(' ', p, 1, p.Length - 1));
            case "quit":
                return new ScriptStep(n, ScriptOp.Quit);
            case "live":
                Need(n, p, 2);
                return new ScriptStep(n, ScriptOp.Live, X: Num(n, p[1], true));
            case "waitfor":
                Need(n, p, 2);
                // Without a second argument the time limit is 60 seconds.
                return new ScriptStep(n, ScriptOp.WaitFor, p[1], X: p.Length > 2 ? Num(n, p[2], true) : 60);
            case "locate":
                Need(n, p, 2);
                return new ScriptStep(n, ScriptOp.Locate, p[1]);
            case "expect":
            case "gone":
                Need(n, p, 2);
                return new ScriptStep(n, op == "expect" ? ScriptOp.Expect : ScriptOp.Gone, p[1]);
            default:
                throw new FormatException($"script line {n}: unknown step '{p[0]}'");
        }
    }

    private static void Need(int n, string[] p, int count)
    {
        // Checks a minimum; words beyond it are ignored.
        if (p.Length < count)
        {
            throw new FormatException($"script line {n}: '{p[0]}' needs {count - 1} argument(s)");
        }
    }

    private static float Num(int n, string s, bool nonNegative)
    {
        // The invariant culture makes "1.5" parse alike on each machine, while "1,5" is refused.
        // NaN and infinity can parse as floats, so they are turned away here before they reach
        // deadlines or positions. Negative values pass for coordinates but not for durations.
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || float.IsNaN(v) || float.IsInfinity(v) || (nonNegative && v < 0))
        {
            throw new FormatException($"script line {n}: '{s}' is not a valid number");
        }

        return v;
    }
}
