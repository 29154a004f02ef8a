namespace MergeDefense.boot;

/// <summary>A table or bundle file that loading could not use.</summary>
public sealed class GameFileException : Exception
{
    /// <summary>Creates the error for the file at <paramref name="path"/>.</summary>
    public GameFileException(string path, string reason)
        : base(reason + ": " + path)
    {
        FilePath = path;
    }

    /// <summary>The file's path.</summary>
    public string FilePath { get; }
}

/// <summary>Turns a loading failure into a line the player can act on.</summary>
public static class LoadingErrors
{
    /// <summary>The message shown on the loading view for <paramref name="e"/>.</summary>
    public static string Describe(Exception e)
    {
        if (e is GameFileException f)
        {
            return "游戏文件缺失或已损坏，无法继续加载：\n" + ShortPath(f.FilePath) + "\n请重新安装游戏。";
        }

        return "加载出错，无法继续：\n" + e.Message;
    }

    private static string ShortPath(string path)
    {
        var data = MergeDefense.Engine.Core.Application.dataPath;
        if (path.StartsWith(data, StringComparison.Ordinal))
        {
            return "data" + path[data.Length..];
        }

        return path;
    }
}
