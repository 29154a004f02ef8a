/*
 * Plays a timed full-screen card in place of a video. Play sets the length, pauses the battle,
 * builds the card and reports the show; Update then counts down, and at zero swaps the ring for
 * the close buttons and reports completion. ClickClose works only after that: it lifts the pause,
 * destroys the card and reports the close. Completion thus precedes close, the order
 * RewardVideoAdModule needs to pay the reward. The listener and the two actions are optional.
 */
using System.Globalization;
using System.Numerics;
using MergeDefense.assets;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;
using MergeDefense.ui;

namespace MergeDefense.ads;

/// <summary>The local video: a full-screen ad break of the game with a countdown ring, "视频播放中…" with the seconds left, then a close button.</summary>
public class Tool_VideoAd : Behaviour
{
    public Text? textTime;
    public GameObject? buttonClose;

    /// <summary>
    /// Cleared by the first accepted close, so one showing reports OnAdClose once.
    /// </summary>
    private RewardAdInteractionListener? listener;

    /// <summary>Runs when the video reaches its end (the mini-game path has no ad listener).</summary>
    public Action? completed;

    /// <summary>Runs when the video is closed, with whether it ran to its end.</summary>
    public Action<bool>? closed;
    /// <summary>
    /// Seconds left; clamped to zero both at the start and at the end, so the texts show no
    /// negative number.
    /// </summary>
    private float remain;
    /// <summary>
    /// Full length in seconds, copied from remain by Build; UpdateText divides by it.
    /// </summary>
    private float total;
    /// <summary>
    /// Set once when the countdown ends; it stops Update and unlocks ClickClose.
    /// </summary>
    private bool finished;
    private Image? ring;
    private Image? progress;
    private Text? textRing;
    private GameObject? ringNode;
    private GameObject? buttonDone;

    /// <summary>Starts the countdown of <paramref name="seconds"/>.</summary>
    public void Play(float seconds, RewardAdInteractionListener? l)
    {
        listener = l;
        // A negative length counts as zero, which finishes on the first Update.
        remain = Math.Max(0f, seconds);

        // the player is away watching: the battle waits
        GamePause.Set(PauseReason.Video, true);
        // Build must come after remain is set and before UpdateText, since it copies the length
        // into total and creates the labels and images that UpdateText fills.
        Build();
        UpdateText();
        listener?.OnAdShow();
    }

    /// <summary>The close button, shown at the end.</summary>
    public void ClickClose()
    {
        // Both buttons are hidden until the end, and this check also refuses a direct call before
        // then, which is why closed receives true below.
        if (!finished)
        {
            return;
        }

        // The callbacks are moved to locals and their fields emptied first, so a second click
        // before the object is gone reports nothing again.
        var l = listener;
        listener = null;
        var c = closed;
        closed = null;
        // Lifted before the callbacks, so they run with the video's pause already off; OnDestroy
        // lifts it too, for a card removed without a click.
        GamePause.Set(PauseReason.Video, false);
        GameObject.Destroy(gameObject);
        l?.OnAdClose();
        c?.Invoke(true);
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => GamePause.Set(PauseReason.Video, false);

    /// <inheritdoc/>
    protected override void Update()
    {
        if (finished)
        {
            return;
        }

        // Unscaled time keeps the countdown independent of the game's time scale.
        remain -= Time.unscaledDeltaTime;
        if (remain <= 0)
        {
            finished = true;
            remain = 0;
            // Brings the ring to empty and the bar to full; it also writes the playing text, so
            // the finished text has to be set after it.
            UpdateText();
            buttonClose?.SetActive(true);
            buttonDone?.SetActive(true);
            ringNode?.SetActive(false);
            if (textTime != null)
            {
                textTime.text = "视频播放完成";
            }

            if (AudioModule.HasInstance)
            {
                AudioModule.Instance.PlaySound(SoundType.Video_Done);
            }

            // Sets the module's isReward, which OnAdClose later reads to decide on paying.
            listener?.OnVideoComplete();
            completed?.Invoke();
            return;
        }

        UpdateText();
    }

    private void UpdateText()
    {
        if (textTime != null)
        {
            // Rounding up shows 5 for 4.2 seconds left, and 0 appears just when the time has run
            // out.
            textTime.text = "视频播放中… " + ((int)MathF.Ceiling(remain)).ToString(CultureInfo.InvariantCulture);
        }

        if (textRing != null)
        {
            textRing.text = ((int)MathF.Ceiling(remain)).ToString(CultureInfo.InvariantCulture);
        }

        // Share of time left: 6 of 15 seconds gives 0.4, so the ring is 0.4 full and the bar 0.6.
        // A zero length skips the division and counts as ended.
        float left = total > 0 ? Math.Clamp(remain / total, 0f, 1f) : 0f;
        if (ring != null)
        {
            ring.fillAmount = left;
        }

        if (progress != null)
        {
            progress.fillAmount = 1f - left;
        }
    }

    // the break looks like one of the game's own cards: its backdrop, the logo, the six classes, a countdown ring in
    // the corner that turns into the close button once the video has run to its end
    private void Build()
    {
        total = remain;
        var root = (RectTransform)transform;
        root.Stretch();
        UiBuild.Picture(root, "loading_bg", new Color(0.32f, 0.36f, 0.48f, 1f), true);
        UiBuild.Picture(UiBuild.Fill(root, "Shade"), null, new Color(0.03f, 0.05f, 0.12f, 0.55f));

        var tag = UiBuild.Node(root, "Tag", new Vector2(150, 64), new Vector2(-440, 860));
        UiBuild.Picture(tag, "panel_dark", Color.white);
        UiBuild.Label(UiBuild.Fill(tag, "Text"), "广告", 34, Color.white);

        var ringNode = UiBuild.Node(root, "Ring", new Vector2(130, 130), new Vector2(440, 850));
        UiBuild.Picture(ringNode, "circle", new Color(0f, 0f, 0f, 0.45f));
        UiBuild.Picture(UiBuild.Fill(ringNode, "Track"), "ring", new Color(1f, 1f, 1f, 0.25f));
        ring = UiBuild.Picture(UiBuild.Fill(ringNode, "Fill"), "ring", UiBuild.Hex("#ffd84a"));
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillOrigin = 2;
        textRing = UiBuild.Label(UiBuild.Fill(ringNode, "Text"), string.Empty, 52, Color.white, 2);
        // The local of the same name hides the field, so this. is needed for Update to find the
        // ring and hide it.
        this.ringNode = ringNode.gameObject;

        var card = UiBuild.Node(root, "Card", new Vector2(900, 1080), new Vector2(0, 20));
        UiBuild.Picture(card, "panel", Color.white);
        var logo = UiBuild.Node(card, "Logo", new Vector2(640, 354), new Vector2(0, 300));
        UiBuild.Picture(logo, "logo_bg", Color.white);
        UiBuild.Label(UiBuild.Node(logo, "Title", new Vector2(560, 140), new Vector2(0, 40)), "合成守卫", 100, UiBuild.Hex("#fff6d8"), 5);

        // the six classes in a row, as the video's "scene"
        for (int i = 0; i < 6; i++)
        {
            // Steps of 130 from -325 to 325 centre the six 120-wide tiles with gaps of 10.
            var role = UiBuild.Node(card, "Role" + i.ToString(CultureInfo.InvariantCulture), new Vector2(120, 120), new Vector2(-325 + (i * 130), 20));
            // Five backgrounds serve six tiles: i = 0 to 4 gives 1 to 5, and i = 5 wraps to 1.
            UiBuild.Picture(role, "item_bg_" + ((i % 5) + 1).ToString(CultureInfo.InvariantCulture), Color.white);
            var pic = UiBuild.Picture(UiBuild.Node(role, "Icon", new Vector2(100, 100), Vector2.Zero), "role_" + (i + 1).ToString(CultureInfo.InvariantCulture) + "_1", Color.white);
            pic.preserveAspect = true;
        }

        UiBuild.Label(UiBuild.Node(card, "Slogan", new Vector2(800, 80), new Vector2(0, -120)), "合成士兵，守卫家园！", 52, UiBuild.DarkText);

        var bar = UiBuild.Node(card, "Bar", new Vector2(720, 44), new Vector2(0, -230));
        UiBuild.Picture(bar, "bar_bg", Color.white);
        // With the anchors stretched below, the size is relative to the bar: -12 leaves a fill of
        // 708 by 32 inside 720 by 44.
        var fillRt = UiBuild.Node(bar, "Fill", new Vector2(-12, -12), Vector2.Zero);
        fillRt.anchorMin = Vector2.Zero;
        fillRt.anchorMax = Vector2.One;
        progress = UiBuild.Picture(fillRt, "bar_fill", Color.white);
        progress.type = Image.Type.Filled;
        progress.fillMethod = Image.FillMethod.Horizontal;

        textTime = UiBuild.Label(UiBuild.Node(card, "TextTime", new Vector2(800, 70), new Vector2(0, -310)), string.Empty, 40, UiBuild.DarkText);

        // Shares the ring's position, so it takes the ring's place when Update hides one and shows
        // the other.
        var close = UiBuild.Button(root, "ButtonClose", "btn_close", string.Empty, new Vector2(110, 110), new Vector2(440, 850), ClickClose, nameof(ClickClose));
        buttonClose = close.gameObject;
        buttonClose.SetActive(false);
        var done = UiBuild.Button(card, "ButtonDone", "btn_green", "领取奖励", new Vector2(380, 120), new Vector2(0, -420), ClickClose, nameof(ClickClose));
        buttonDone = done.gameObject;
        buttonDone.SetActive(false);
    }
}
