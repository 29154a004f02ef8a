using Raylib_cs;

namespace MergeDefense.Engine.Backend;

/// <summary>
/// A plain window that shows why the game cannot start, drawn with the drawing library's built-in font (the game's own
/// font lives in the data folder, which may be what is missing). It closes on Enter, Escape, a click, the window's close
/// button, or after <c>autoCloseSeconds</c> when that is above zero.
/// </summary>
public static class MessageWindow
{
    /// <summary>Shows <paramref name="message"/> under <paramref name="heading"/>; false when no window could be opened.</summary>
    public static bool Show(string title, string heading, string message, double autoCloseSeconds = 0)
    {
        if (WindowHost.IsWindowOpen)
        {
            return false;
        }

        if ((OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return false;
        }

        const int width = 760, height = 420, margin = 32, size = 20;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(30);
        var lines = Wrap(message, width - (2 * margin), size);
        var started = DateTime.UtcNow;
        while (!Raylib.WindowShouldClose())
        {
            if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsMouseButtonPressed(MouseButton.Left) ||
                (autoCloseSeconds > 0 && (DateTime.UtcNow - started).TotalSeconds >= autoCloseSeconds))
            {
                break;
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(30, 40, 60, 255));
            Raylib.DrawText(heading, margin, margin, 30, new Raylib_cs.Color(255, 220, 210, 255));
            int y = margin + 56;
            foreach (var line in lines)
            {
                Raylib.DrawText(line, margin, y, size, Raylib_cs.Color.RayWhite);
                y += size + 8;
            }

            Raylib.DrawText("Press Enter or click to close.", margin, height - margin - size, size, new Raylib_cs.Color(170, 180, 200, 255));
            Raylib.EndDrawing();
        }

        Raylib.CloseWindow();
        return true;
    }

    // the built-in font has ASCII only: anything else shows as '?'
    private static List<string> Wrap(string text, int maxWidth, int size)
    {
        var lines = new List<string>();
        foreach (var para in text.Replace("\r", string.Empty, StringComparison.Ordinal).Split('\n'))
        {
            var clean = new string(para.Select(c => c is >= ' ' and <= '~' ? c : '?').ToArray());
            var line = string.Empty;
            foreach (var word in clean.Split(' '))
            {
                var next = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Raylib.MeasureText(next, size) > maxWidth)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = next;
                }

                // a path longer than the line is cut where it must be
                while (Raylib.MeasureText(line, size) > maxWidth && line.Length > 1)
                {
                    int cut = line.Length - 1;
                    while (cut > 1 && Raylib.MeasureText(line[..cut], size) > maxWidth)
                    {
                        cut--;
                    }

                    lines.Add(line[..cut]);
                    line = line[cut..];
                }
            }

            lines.Add(line);
        }

        return lines;
    }
}
