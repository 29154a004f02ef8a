/*
 * Provokes error lines on purpose and checks when the log guard turns them into a test failure.
 * Most tests share a run whose one tick throws inside a component; the loop logs that exception,
 * and disposing the run judges it.
 */
using MergeDefense.Engine.Core;

namespace MergeDefense.Game.Tests.Harness;

/// <summary>An exception the loop catches and logs fails the test that let it happen, unless the test declared it.</summary>
public sealed class LogGuardTests
{
    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom in update");
    }

    private static TestRun RunWithThrower()
    {
        var run = TestRun.Prepare("guard");
        run.StartEngine();
        new GameObject("thrower").AddComponent<Thrower>();
        World.Tick(0.02f);
        return run;
    }

    [Fact]
    public void A_callback_exception_caught_by_the_loop_fails_the_run_with_its_line()
    {
        var run = RunWithThrower();
        var e = Assert.ThrowsAny<Xunit.Sdk.XunitException>(run.Dispose);
        Assert.Contains("Thrower.Update: InvalidOperationException: boom in update", e.Message);
        // The save folder must be gone even though Dispose threw.
        Assert.False(Directory.Exists(run.SaveDir));
    }

    [Fact]
    public void A_declared_line_passes_and_only_error_lines_count()
    {
        // Declaring after the error was logged still works, because the guard compares lines when
        // it checks, not when they arrive.
        var run = RunWithThrower();
        run.ExpectError("boom in update");
        Log.Warning("a warning is no fault");
        Log.Info("Error, an info line that only reads like one");
        run.Dispose();
    }

    [Fact]
    [ExpectErrors("boom in update")]
    public void A_declaration_on_the_test_covers_runs_made_before_and_during_it() => RunWithThrower().Dispose();

    [Fact]
    public void A_harness_step_reports_an_earlier_error_at_once()
    {
        var world = ModuleWorld.Economy();
        try
        {
            Log.Error("Error, something broke");
            // Step checks the guard before its first tick. That check also moves past the line, so
            // the Dispose below does not report it again.
            Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => world.Step(0.05f));
        }
        finally
        {
            world.Dispose();
        }
    }
}
