using MergeDefense.assets;
using MergeDefense.battle;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Tweening;

namespace MergeDefense.boot;

/// <summary>Runs the seven loading stages on a repeating 0.2 s timer; each stage completes on the tick after it began.</summary>
public class LoadingController : Singleton<LoadingController>
{
    /// <summary>A stage has been started and is not yet confirmed complete.</summary>
    public bool isLoading;

    /// <summary>Which sequence runs.</summary>
    public LoadingType curLoadingType;

    /// <summary>The next stage to start.</summary>
    public int loadIndex;

    /// <summary>Units of work begun in the current stage.</summary>
    public int countBeginLoad;

    /// <summary>Units of work finished in the current stage.</summary>
    public int countSuccessLoad;

    /// <summary>Starts a loading sequence; only <see cref="LoadingType.Enter"/> has stages.</summary>
    public void StartLoading(LoadingType loadingType)
    {
        curLoadingType = loadingType;
        loadIndex = 0;
        isLoading = false;
        UI_LoadingScene.Instance.Init();
        if (loadingType == LoadingType.Enter)
        {
            InvokeRepeating(InvokeCheckLoadEnter, 0.2f, 0.2f);
        }
    }

    /// <summary>The timer body: confirms the running stage or starts the next one.</summary>
    public void InvokeCheckLoadEnter()
    {
        if (isLoading)
        {
            if (countSuccessLoad >= countBeginLoad)
            {
                isLoading = false;
            }

            return;
        }

        countBeginLoad = 0;
        countSuccessLoad = 0;
        isLoading = true;
        int stage = loadIndex;
        loadIndex++;
        var parent = ParentModule.Instance;
        var view = UI_LoadingScene.Instance;
        switch (stage)
        {
            case 0:
                view.DoLoad(10, 8);
                Guard(stage, parent.AddComponent);
                break;
            case 1:
                view.DoLoad(20, 2);
                Guard(stage, parent.InitJson);
                break;
            case 2:
                view.DoLoad(30, 2);
                RunOverFrames(parent.ModuleInits());
                break;
            case 3:
                view.DoLoad(40, 2);
                parent.InitData();
                break;
            case 4:
                view.DoLoad(65, 2);
                RunOverFrames(PoolModule.Instance.LoadPrefabSteps());
                break;
            case 5:
                view.DoLoad(95, 2);
                RunOverFrames(GameController.Instance.InitSteps());
                break;
            case 6:
                view.DoLoad(100, 0.3f);
                CancelInvoke(InvokeCheckLoadEnter);
                isLoading = false;
                // on tween time, stepped after the bar: the bar shows 100% before the view goes
                this.Sequence().Delay(0.3f).Then(FinishLoading);
                break;
        }
    }

    // the bar's last stretch shows for a moment before the game takes over
    private void FinishLoading()
    {
        GameModule.Instance.SwitchGameState(GameState.Game);
        EventCenter.BroadCast(EventListenerType.LoadingFinish);
        Log.Info("加载完成");
    }

    /// <summary>Milliseconds of a stage's steps one frame may run (at least one step a frame); set before the boot, it
    /// holds for that run.</summary>
    public static double StepBudgetMs
    {
        get => EngineContext.Current.GetOrCreate<LoadingBudget>().Milliseconds;
        set => EngineContext.Current.GetOrCreate<LoadingBudget>().Milliseconds = value;
    }

    // each stage's steps, taken one at a time: a step may make the ones after it (a map's pieces once it is laid out)
    private readonly Queue<IEnumerator<Action>> stages = new();
    private Action? nextStep;
    private int stepFrame = -1;

    /// <summary>True while a stage's steps still wait for their frames.</summary>
    public bool HasSteps => stages.Count > 0;

    // the steps of one stage, in order, a few a frame: all of them in one frame froze the loading bar
    private void RunOverFrames(IEnumerable<Action> work)
    {
        countBeginLoad++;
        stages.Enqueue(work.GetEnumerator());
        if (stages.Count == 1)
        {
            TakeNextStep();
        }

        RunSteps();
    }

    // the next step of the oldest stage; a stage whose steps have run counts as done
    private void TakeNextStep()
    {
        while (stages.Count > 0)
        {
            var e = stages.Peek();
            bool more;
            try
            {
                more = e.MoveNext();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Exception(ex, "loading stage " + (loadIndex - 1));
                more = false;
            }

            if (more)
            {
                nextStep = e.Current;
                return;
            }

            stages.Dequeue();
            e.Dispose();
            countSuccessLoad++;
        }

        nextStep = null;
    }

    /// <inheritdoc/>
    protected override void Update() => RunSteps();

    private void RunSteps()
    {
        // the timer that starts a stage and the update may both come in one frame: one budget a frame
        if (nextStep == null || stepFrame == Time.frameCount)
        {
            return;
        }

        stepFrame = Time.frameCount;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        do
        {
            var step = nextStep;
            try
            {
                step();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // one module that cannot start must not keep the others from starting
                Log.Exception(e, "loading stage " + (loadIndex - 1));
            }

            TakeNextStep();
        }
        while (nextStep != null && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < StepBudgetMs);
    }

    // a failure in the first two stages keeps the stage from completing, as before, but the player now sees why
    private void Guard(int stage, Action work)
    {
        try
        {
            work();
        }
        catch (Exception e)
        {
            Log.Exception(e, "loading stage " + stage);
            UI_LoadingScene.Instance.ShowError(LoadingErrors.Describe(e));
        }
    }
}

/// <summary>How long one frame of a run's loading may work.</summary>
internal sealed class LoadingBudget
{
    internal double Milliseconds = 8;
}
