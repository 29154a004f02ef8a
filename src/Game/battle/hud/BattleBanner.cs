using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Tweening;
using MergeDefense.Engine.UI;

namespace MergeDefense.battle.hud;

/// <summary>
/// One battle banner, built once per kind under its panel and shown again for each next one: a level is gained every
/// minute or two, and building the nodes each time was most of what a level change allocated. It plays on its own
/// fields on scaled time as a tween would (nothing moves in the frame it starts, a pause holds it) and hides at its end.
/// </summary>
public sealed class BattleBanner : Behaviour
{
    internal BannerKind kind;
    internal RectTransform? strip;
    internal Image? band;
    internal Image? top;
    internal Image? bottom;
    internal Text? title;
    internal Text? sub;
    internal Image[]? bits;
    internal Vector2[]? vel;
    internal Color bandColour;
    internal Color edgeColour;
    internal Color textColour;

    private float elapsed;
    private int startFrame;
    private bool playing;

    /// <summary>True while the banner is on show.</summary>
    public bool IsPlaying => playing;

    /// <summary>Starts the banner from its first picture.</summary>
    internal void Play()
    {
        elapsed = 0;
        startFrame = Time.frameCount;
        playing = true;
        Apply(0);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!playing)
        {
            // its panel went away while it showed: it does not come back with the panel
            gameObject.SetActive(false);
            return;
        }

        if (Time.frameCount <= startFrame)
        {
            return;
        }

        elapsed += Time.deltaTime;
        Apply(Math.Clamp(elapsed / BattleFx.BannerTime, 0f, 1f));
        if (elapsed >= BattleFx.BannerTime)
        {
            playing = false;
            gameObject.SetActive(false);
        }
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (playing)
        {
            // the last picture is fully faded, so the panel coming back shows nothing before the next update hides it
            playing = false;
            Apply(1);
        }
    }

    private void Apply(float t)
    {
        const float time = BattleFx.BannerTime;
        float s = Math.Clamp(t * time / 0.25f, 0f, 1f);
        float scaleY = Easing.Evaluate(Ease.OutBack, s);
        if (strip != null)
        {
            strip.localScale = new Vector3(1, Math.Max(0.01f, scaleY), 1);
        }

        float outT = Math.Clamp(((t * time) - (time - 0.35f)) / 0.35f, 0f, 1f);
        float alpha = 1f - outT;

        // a boss's edges flash like a warning light
        float edge = kind == BannerKind.Boss ? alpha * (0.5f + (0.5f * MathF.Sin(t * time * 14f))) : alpha;
        if (top != null && bottom != null)
        {
            top.color = edgeColour.WithAlpha(edge);
            bottom.color = edgeColour.WithAlpha(edge);
        }

        if (band != null)
        {
            band.color = bandColour.WithAlpha(bandColour.a * alpha);
        }

        if (title != null && sub != null)
        {
            title.color = textColour.WithAlpha(alpha);
            sub.color = Color.white.WithAlpha(0.92f * alpha);
        }

        if (bits != null && vel != null)
        {
            float sec = t * time;
            for (int i = 0; i < bits.Length; i++)
            {
                var p = new Vector2(-480 + (i * 960f / (bits.Length - 1)) + (vel[i].X * sec * 20), (vel[i].Y * sec) - (520 * sec * sec));
                bits[i].transform.localPosition = new Vector3(p, 0);
                bits[i].color = bits[i].color.WithAlpha(Math.Clamp(2f - (sec * 1.1f), 0f, 1f));
            }
        }
    }
}
