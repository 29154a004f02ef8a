using System.Globalization;
using System.Numerics;
using MergeDefense.assets;
using MergeDefense.boot;
using MergeDefense.core;
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.InputSystem;
using MergeDefense.Engine.Platform;
using MergeDefense.Engine.UI;
using MergeDefense.ui;

namespace MergeDefense.battle.hud;

/// <summary>
/// The play speed (1x, 2x, 3x) on the fight panel's button and the F key, the badge shown while it is not 1x, and the
/// pause while the window has lost focus. The speed only sets the time scale: the loop then runs more fixed steps of
/// the same length, so a fight plays out the same at every speed; a pause wins over it.
/// </summary>
public class SpeedModule : Singleton<SpeedModule>
{
    /// <summary>The preference key of "pause when the window loses focus" ("1" on, "0" off; on when missing).</summary>
    public const string PauseOnBlurKey = "pauseOnBlur";

    /// <summary>What the badge says while the game runs fast.</summary>
    public const string BadgeText = "加速中";

    /// <summary>The speeds in the order the button cycles them.</summary>
    public static readonly int[] Speeds = [1, 2, 3];

    /// <summary>The speed button on the battle picture, once built.</summary>
    public GameObject? button;

    /// <summary>The badge beside the button, shown while the speed is not 1x.</summary>
    public GameObject? badge;

    private Text? label;
    private Text? keyLabel;
    private Image? buttonImage;
    private int shown = -1;
    private Transform? builtOn;

    /// <summary>The play speed chosen now (1, 2 or 3), whether or not a pause holds it.</summary>
    public static int Current => Math.Clamp((int)MathF.Round(GamePause.Speed), Speeds[0], Speeds[^1]);

    /// <summary>What the button says for <paramref name="speed"/>.</summary>
    public static string SpeedLabel(int speed) => "×" + speed.ToString(CultureInfo.InvariantCulture);

    /// <summary>True when the game pauses while the window has lost focus (the player's setting, on by default).</summary>
    public static bool PauseOnBlur
    {
        get => !PlayerPrefs.HasStore || PlayerPrefs.GetString(PauseOnBlurKey) != "0";
        set
        {
            if (PlayerPrefs.HasStore)
            {
                PlayerPrefs.SetString(PauseOnBlurKey, value ? "1" : "0");
            }

            GamePause.Set(PauseReason.Focus, value && !Application.isFocused);
        }
    }

    /// <summary>True once the main screen is up: the speed may change (also while paused; it applies on resume).</summary>
    public static bool CanChangeSpeed =>
        UI_Game.Instance != null && UI_Game.Instance.gameObject.activeInHierarchy &&
        (!UI_LoadingScene.HasView || !UI_LoadingScene.Instance.gameObject.activeInHierarchy);

    /// <summary>Goes to the next speed, after 3x back to 1x.</summary>
    public void CycleSpeed()
    {
        int i = Array.IndexOf(Speeds, Current);
        GamePause.Speed = Speeds[(i + 1) % Speeds.Length];
        Refresh();
    }

    /// <summary>The speed button.</summary>
    public void ClickSpeed()
    {
        AudioModule.Instance.PlaySound(SoundType.Button_Click);
        CycleSpeed();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (Input.anyKeyDown && Input.GetKeyDown(KeyBindings.KeyOf(PlayKey.Speed)) && !HotKeyModule.SwallowsKeys && CanChangeSpeed)
        {
            CycleSpeed();
        }

        var top = UI_Fight.Instance?.nodeTop;
        if (top != null && builtOn != top)
        {
            Build(top);
        }

        if (shown != Current || (keyLabel != null && keyLabel.text != KeyBindings.KeyName(KeyBindings.KeyOf(PlayKey.Speed))))
        {
            Refresh();
        }
    }

    /// <inheritdoc/>
    protected override void OnApplicationFocus(bool hasFocus) => GamePause.Set(PauseReason.Focus, !hasFocus && PauseOnBlur);

    private void Refresh()
    {
        int speed = Current;
        shown = speed;
        if (label != null)
        {
            label.text = SpeedLabel(speed);
        }

        if (buttonImage != null)
        {
            buttonImage.sprite = Prefabs.SpriteResolver?.Invoke(speed == 1 ? "btn_blue" : "btn_yellow") ?? buttonImage.sprite;
        }

        badge?.SetActive(speed != 1);
        if (keyLabel != null)
        {
            keyLabel.text = KeyBindings.KeyName(KeyBindings.KeyOf(PlayKey.Speed));
        }
    }

    // beside the settings button at the top right of the battle picture, the badge on its left
    private void Build(Transform top)
    {
        builtOn = top;
        var btn = UiBuild.Button(top, "ButtonSpeed", "btn_blue", SpeedLabel(Current), new Vector2(110, 96), new Vector2(-205, -300), ClickSpeed, nameof(ClickSpeed));
        var rt = (RectTransform)btn.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(1, 1);
        button = btn.gameObject;
        buttonImage = btn.GetComponent<Image>();
        label = btn.transform.Find("Text")?.GetComponent<Text>();
        if (label != null)
        {
            label.fontSize = 42;
            ((RectTransform)label.transform).anchoredPosition = new Vector2(-4, 6);
            label.outlineColor = UiBuild.Hex("#1f3d75");
        }

        // the key, small in the corner, so the player learns it from the button
        keyLabel = UiBuild.Label(UiBuild.Node(btn.transform, "Key", new Vector2(30, 26), new Vector2(40, -33)), string.Empty, 20, Color.white, 2);
        keyLabel.outlineColor = UiBuild.Outline;
        keyLabel.horizontalOverflow = HorizontalWrapMode.Overflow;

        var b = UiBuild.Node(top, "BadgeSpeed", new Vector2(130, 56), new Vector2(-330, -300));
        b.anchorMin = b.anchorMax = new Vector2(1, 1);
        UiBuild.Picture(b, "btn_red", Color.white);
        UiBuild.Label(UiBuild.Fill(b, "Text"), BadgeText, 30, Color.white, 2).outlineColor = UiBuild.Hex("#7a1610");
        badge = b.gameObject;
        shown = -1;
        Refresh();
    }
}
