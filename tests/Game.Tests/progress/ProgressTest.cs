using MergeDefense.config;
using MergeDefense.core;
using MergeDefense.Game.Tests.Harness;

namespace MergeDefense.Game.Tests.progress;

/// <summary>A test over a fresh progression <see cref="ModuleWorld"/>; <see cref="Boot"/> swaps it for one started on a given save.</summary>
[Collection("Foundation static state")]
public abstract class ProgressTest : IDisposable
{
    private protected ModuleWorld w;

    private protected ProgressTest(Action<JsonModule>? tables = null) => w = ModuleWorld.Progress(tables);

    public void Dispose()
    {
        w.Dispose();
        GC.SuppressFinalize(this);
    }

    private protected void Boot(Dictionary<string, string> prefs, Action<JsonModule>? tables = null)
    {
        w.Dispose();
        w = ModuleWorld.Progress(tables, prefs);
    }

    /// <summary>Seeds the shared generator so that its next draw from 0 to <paramref name="max"/> - 1 satisfies <paramref name="wanted"/>.</summary>
    private protected static void NextDraw(int max, Func<int, bool> wanted)
    {
        int seed = 0;
        while (!wanted(new Random(seed).Next(0, max)))
        {
            seed++;
        }

        Common.ResetRandom(seed);
    }
}
