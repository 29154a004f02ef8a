using System.Numerics;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.UI;

/// <summary>
/// A text label: font size, colour, alignment, line spacing, wrapping, colour spans (see <see cref="RichText"/>), and an
/// outline and shadow for legibility over pictures. The layout is computed from the font's metrics on demand and cached
/// until the text, a setting or the rectangle's size changes.
/// </summary>
public sealed class Text : Graphic
{
    private readonly TextLayout layout = new();
    private TextLayout? probe;
    private string textValue = string.Empty;
    private Font? fontValue;
    private int fontSizeValue = 28;
    private TextAnchor alignmentValue = TextAnchor.UpperLeft;
    private float lineSpacingValue = 1f;
    private HorizontalWrapMode horizontalValue = HorizontalWrapMode.Wrap;
    private VerticalWrapMode verticalValue = VerticalWrapMode.Overflow;
    private bool richValue = true;
    private bool bestFitValue;
    private int minSizeValue = 10;
    private int maxSizeValue = 300;
    private bool dirty = true;
    private Rect laidRect;
    private Font? laidFont;
    private int laidFontVersion = -1;

    /// <summary>The text shown; colour markup is interpreted when <see cref="supportRichText"/> is on.</summary>
    public string text
    {
        get => textValue;
        set
        {
            value ??= string.Empty;
            if (!ReferenceEquals(value, textValue) && value != textValue)
            {
                textValue = value;
                dirty = true;
            }
        }
    }

    /// <summary>Sets the text from characters, making a new string only when they differ from the text shown.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (!value.SequenceEqual(textValue))
        {
            text = new string(value);
        }
    }

    /// <summary>The font; none uses <see cref="Font.Default"/>.</summary>
    public Font? font
    {
        get => fontValue;
        set => Set(ref fontValue, value);
    }

    /// <summary>Size of the em square in logical pixels.</summary>
    public int fontSize
    {
        get => fontSizeValue;
        set => Set(ref fontSizeValue, Math.Clamp(value, 0, 1000));
    }

    /// <summary>Where the block sits in the rectangle.</summary>
    public TextAnchor alignment
    {
        get => alignmentValue;
        set => Set(ref alignmentValue, value);
    }

    /// <summary>Distance between baselines as a multiple of the font's line height.</summary>
    public float lineSpacing
    {
        get => lineSpacingValue;
        set => Set(ref lineSpacingValue, float.IsFinite(value) ? Math.Clamp(value, 0f, 10f) : 1f);
    }

    /// <summary>Whether long lines wrap (the default) or run past the rectangle.</summary>
    public HorizontalWrapMode horizontalOverflow
    {
        get => horizontalValue;
        set => Set(ref horizontalValue, value);
    }

    /// <summary>
    /// Whether lines below the rectangle are cut (truncate) or shown (overflow, the default here, so that a rectangle
    /// a little too short never hides a label).
    /// </summary>
    public VerticalWrapMode verticalOverflow
    {
        get => verticalValue;
        set => Set(ref verticalValue, value);
    }

    /// <summary>Whether colour markup is interpreted.</summary>
    public bool supportRichText
    {
        get => richValue;
        set => Set(ref richValue, value);
    }

    /// <summary>Shrinks (or grows) the font size within [<see cref="resizeTextMinSize"/>, <see cref="resizeTextMaxSize"/>] to fit.</summary>
    public bool bestFit
    {
        get => bestFitValue;
        set => Set(ref bestFitValue, value);
    }

    /// <summary>Same as <see cref="bestFit"/>.</summary>
    public bool resizeTextForBestFit
    {
        get => bestFitValue;
        set => Set(ref bestFitValue, value);
    }

    /// <summary>Smallest size best fit may choose.</summary>
    public int resizeTextMinSize
    {
        get => minSizeValue;
        set => Set(ref minSizeValue, Math.Clamp(value, 1, 1000));
    }

    /// <summary>Largest size best fit may choose.</summary>
    public int resizeTextMaxSize
    {
        get => maxSizeValue;
        set => Set(ref maxSizeValue, Math.Clamp(value, 1, 1000));
    }

    /// <summary>Colour of the outline drawn around every character (used when <see cref="outlineWidth"/> is above 0).</summary>
    public Color outlineColor { get; set; } = Color.black;

    /// <summary>Outline thickness in logical pixels; 0 draws none.</summary>
    public float outlineWidth { get; set; }

    /// <summary>Colour of the drop shadow (used when <see cref="shadowOffset"/> is not zero).</summary>
    public Color shadowColor { get; set; } = new(0, 0, 0, 0.5f);

    /// <summary>Offset of the drop shadow in logical pixels (x right, y up); zero draws none.</summary>
    public Vector2 shadowOffset { get; set; }

    /// <summary>Width the text needs on one line per paragraph (no wrapping).</summary>
    public float preferredWidth
    {
        get
        {
            probe ??= new TextLayout();
            probe.Build(textValue, Settings() with { Horizontal = HorizontalWrapMode.Overflow, Vertical = VerticalWrapMode.Overflow });
            return probe.Width;
        }
    }

    /// <summary>Height the text needs when wrapped at the current width.</summary>
    public float preferredHeight
    {
        get
        {
            probe ??= new TextLayout();
            probe.Build(textValue, Settings() with { Vertical = VerticalWrapMode.Overflow });
            return probe.Height;
        }
    }

    /// <summary>
    /// Lays out every shown text under the enabled canvases now (a start scene built on a worker does it there, so the
    /// first frame finds the layouts made and the font read).
    /// </summary>
    public static void LayOutShown()
    {
        var texts = new List<Text>();
        foreach (var c in Canvas.Active)
        {
            if (!c.isActiveAndEnabled)
            {
                continue;
            }

            texts.Clear();
            c.gameObject.GetComponentsInChildren(texts);
            foreach (var t in texts)
            {
                if (t.isActiveAndEnabled)
                {
                    _ = t.Layout;
                }
            }
        }
    }

    /// <summary>The current layout, rebuilt first when anything it depends on changed.</summary>
    public TextLayout Layout
    {
        get
        {
            var s = Settings();
            if (dirty || s.Rect != laidRect || !ReferenceEquals(s.Font, laidFont) || laidFontVersion != Font.DefaultVersion)
            {
                if (bestFitValue)
                {
                    layout.BuildBestFit(textValue, s, minSizeValue, maxSizeValue);
                }
                else
                {
                    layout.Build(textValue, s);
                }

                dirty = false;
                laidRect = s.Rect;
                laidFont = s.Font;
                laidFontVersion = Font.DefaultVersion;
            }

            return layout;
        }
    }

    private TextSettings Settings()
    {
        var rect = rectTransform?.rect ?? new Rect(0, 0, 0, 0);
        return new TextSettings(fontValue ?? Font.Default, fontSizeValue, rect, alignmentValue, lineSpacingValue, horizontalValue, verticalValue, richValue);
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            dirty = true;
        }
    }
}
