using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Tweening;
using MergeDefense.Engine.UI;

namespace MergeDefense.boot;

/// <summary>The full-screen loading view with its progress bar from 0 to 100.</summary>
public class UI_LoadingScene : Behaviour
{
    /// <summary>The one loading view.</summary>
    public static UI_LoadingScene Instance =>
        EngineContext.Current.Get<UI_LoadingScene>() ?? throw new InvalidOperationException("UI_LoadingScene has not woken in this run");

    /// <summary>True once the view has woken.</summary>
    public static bool HasView => EngineContext.Current.Get<UI_LoadingScene>() != null;

    /// <summary>The progress bar (child "Slider").</summary>
    public Slider? slider;

    /// <summary>The percentage label (child "Slider/Text").</summary>
    public Text? text;

    /// <summary>The value currently shown.</summary>
    public float curNum;

    /// <summary>The running progress animation, or none.</summary>
    public Tween? tween;

    /// <summary>The line that names a file loading could not use (child "TextError").</summary>
    public Text? textError;

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (EngineContext.Current.Get<UI_LoadingScene>() != null)
        {
            return;
        }

        EngineContext.Current.Set(this);
        slider = transform.Find("Slider")?.GetComponent<Slider>();
        text = transform.Find("Slider/Text")?.GetComponent<Text>();
        textError = transform.Find("TextError")?.GetComponent<Text>();
        if (slider == null || text == null)
        {
            Log.Error("Error, UI_LoadingScene缺少子节点 Slider 或 Slider/Text");
        }

        // the bar belongs to loading: under the consent dialog a "0%" would peek out below the panel
        slider?.gameObject.SetActive(false);
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (EngineContext.Current.Get<UI_LoadingScene>() == this)
        {
            EngineContext.Current.Set<UI_LoadingScene>(null);
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        EventCenter.AddListener(EventListenerType.LoadingFinish, OnLoadingFinish);
        EventCenter.AddListener(EventListenerType.CloseAllUI, OnCloseAllUI);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        EventCenter.RemoveListener(EventListenerType.LoadingFinish, OnLoadingFinish);
        EventCenter.RemoveListener(EventListenerType.CloseAllUI, OnCloseAllUI);
    }

    /// <summary>Shows the view with an empty bar.</summary>
    public void Init()
    {
        gameObject.SetActive(true);
        StopTween();
        transform.SetAsLastSibling();
        if (slider != null)
        {
            slider.gameObject.SetActive(true);
            slider.minValue = 0;
            slider.maxValue = 100;
        }

        if (textError != null)
        {
            textError.gameObject.SetActive(false);
        }

        curNum = 0;
        SetNum(0);
    }

    /// <summary>Animates the bar from where it is to <paramref name="toNum"/> over <paramref name="t"/> seconds.</summary>
    public void DoLoad(float toNum, float t)
    {
        StopTween();
        tween = Tweens.To(() => curNum, v => curNum = v, toNum, t, this).OnUpdate(() => SetNum(curNum));
    }

    /// <summary>Shows <paramref name="num"/> on the bar and its integer part as the label.</summary>
    public void SetNum(float num)
    {
        if (slider != null)
        {
            slider.value = num;
        }

        if (text != null)
        {
            text.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}%", (int)num);
        }
    }

    /// <summary>Shows why loading cannot go on.</summary>
    public void ShowError(string message)
    {
        if (textError == null)
        {
            return;
        }

        textError.text = message;
        textError.gameObject.SetActive(true);
    }

    /// <summary>Loading finished: the view goes away.</summary>
    public void OnLoadingFinish() => Hide();

    /// <summary>Every screen closes.</summary>
    public void OnCloseAllUI() => Hide();

    /// <summary>Stops the animation and hides the view.</summary>
    public void Hide()
    {
        StopTween();
        gameObject.SetActive(false);
    }

    private void StopTween()
    {
        tween?.Kill();
        tween = null;
    }
}
