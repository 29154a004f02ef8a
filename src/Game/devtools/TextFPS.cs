using System.Globalization;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;

namespace MergeDefense.devtools;

/// <summary>The frame counter: frames of each half second of real time, as a rate, in the label on the same object.</summary>
public class TextFPS : Behaviour
{
    /// <summary>The label's text form.</summary>
    public const string display = "FPS: {0}";

    private static readonly System.Text.CompositeFormat DisplayFormat = System.Text.CompositeFormat.Parse(display);

    /// <summary>Length of one measuring period, in seconds.</summary>
    public const float fpsMeasurePeriod = 0.5f;

    private const float BoundarySlack = 1e-4f;

    /// <summary>The label on the same object.</summary>
    public Text? mText;

    /// <summary>Frames counted in the current period.</summary>
    public int m_FpsAccumulator;

    /// <summary>Real time at which the current period ends.</summary>
    public float m_FpsNextPeriod;

    /// <summary>The rate last measured.</summary>
    public int m_CurrentFps;

    /// <inheritdoc/>
    protected override void Start()
    {
        mText = GetComponent<Text>();
        m_FpsNextPeriod = Time.unscaledTime + fpsMeasurePeriod;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        m_FpsAccumulator++;
        // a frame on the boundary, give or take the clock's float rounding, closes the period: a steady rate then
        // counts the same number of frames in every period
        if (Time.unscaledTime + BoundarySlack >= m_FpsNextPeriod)
        {
            // from the old end, not from now, so late frames do not stretch the periods
            m_FpsNextPeriod += fpsMeasurePeriod;
            m_CurrentFps = (int)(m_FpsAccumulator / fpsMeasurePeriod);
            m_FpsAccumulator = 0;
            if (mText != null)
            {
                mText.text = string.Format(CultureInfo.InvariantCulture, DisplayFormat, m_CurrentFps);
            }
        }
    }
}
