/*
 * Checks the command line, runs one ContentPacker over the two folders and turns its result into
 * an exit code. Arguments are tested before the packer is created, so a bad call ends with 2 and
 * no packing starts.
 */
using System.Diagnostics;

namespace MergeDefense.Packer;

/// <summary>The command line of the content packer.</summary>
public static class Program
{
    private const string Help = """
        MergeDefense content packer

        usage: dotnet MergeDefense.Packer.dll <contentDir> <outDataDir>

          <contentDir>   the source folder (content/): json/, json/map/, prefabs/, scenes/, sprites/<atlas>/, audio/, font/
          <outDataDir>   the data folder to write: json/*.respack, prefabs/**.respack, scenes/*.respack,
                         image/pack_<atlas>.respack, audio/*.respack and font/NotoSansSC-Bold-Subset.ttf

        Only outputs whose inputs changed are rebuilt (see <outDataDir>/.packstamp); outputs whose source is gone are
        deleted. Faults are printed as MSBuild errors (file(line,col): error MDP001: ...) and the exit code is 1.
        """;

    /// <summary>Runs the packer; 0 on success, 1 on validation errors, 2 on bad arguments.</summary>
    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] is "-h" or "--help" or "/?")
        {
            // Requested help goes to standard output with code 0; the same text after a wrong
            // argument count goes to standard error with code 2.
            Console.WriteLine(Help);
            return 0;
        }

        if (args.Length != 2)
        {
            Console.Error.WriteLine(Help);
            return 2;
        }

        // Only the content folder has to exist here; the output folder is passed on unchecked.
        if (!Directory.Exists(args[0]))
        {
            Console.Error.WriteLine(args[0] + ": error MDP000: the content folder does not exist");
            return 2;
        }

        var watch = Stopwatch.StartNew();
        var packer = new ContentPacker(args[0], args[1], Console.Out);
        bool ok = packer.Run();
        // The counts are read after Run has returned, and the summary is printed for failed runs
        // too. The exit code follows the result of Run, not the printed error count.
        Console.WriteLine("packer: " + packer.Written.Count + " written, " + packer.Deleted.Count + " deleted, " + packer.Diagnostics.ErrorCount + " errors, " + watch.ElapsedMilliseconds + " ms");
        return ok ? 0 : 1;
    }
}
