using System.Numerics;
using MergeDefense.assets;
using MergeDefense.battle.hud;
using MergeDefense.boot;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.InputSystem;
using MergeDefense.Engine.UI;

namespace MergeDefense.ui;

/// <summary>
/// Turns the player's pause key and the window's visibility into pause reasons, and shows the pause card while the
/// player's pause holds. The card is built on the canvas the first time it is needed and kept on top.
/// </summary>
public class PauseModule : Singleton<PauseModule>
{
    /// <summary>The pause card, once built.</summary>
    public GameObject? overlay;

    /// <summary>True once the main screen is up and nothing else holds the clock: the player may pause.</summary>
    public static bool CanPlayerPause =>
        UI_Game.Instance != null && UI_Game.Instance.gameObject.activeInHierarchy &&
        (!UI_LoadingScene.HasView || !UI_LoadingScene.Instance.gameObject.activeInHierarchy) &&
        (GamePause.Reasons & PauseReason.Video) == 0;

    /// <summary>Pauses or resumes for the player.</summary>
    public void TogglePause()
    {
        if (GamePause.IsPlayerPaused)
        {
            GamePause.Set(PauseReason.Player, false);
        }
        else if (CanPlayerPause)
        {
            GamePause.Set(PauseReason.Player, true);
        }
    }

    /// <summary>The card's "继续" button.</summary>
    public void ClickResume() => GamePause.Set(PauseReason.Player, false);

    /// <summary>The pause button on the battle picture, for the mouse.</summary>
    public void ClickPause()
    {
        if (AudioModule.HasInstance)
        {
            AudioModule.Instance.PlaySound(SoundType.Button_Click);
        }

        TogglePause();
    }

    /// <summary>The pause button, once built.</summary>
    public GameObject? button;

    private Text? keyLabel;

    private Transform? builtOn;

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        Application.VisibilityChanged += OnVisibility;
        GamePause.Changed += Refresh;
        GamePause.Set(PauseReason.Hidden, !Application.isVisible);
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        Application.VisibilityChanged -= OnVisibility;
        GamePause.Changed -= Refresh;
        base.OnDestroy();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (Input.anyKeyDown && Input.GetKeyDown(KeyBindings.KeyOf(PlayKey.Pause)) && !HotKeyModule.SwallowsKeys)
        {
            TogglePause();
        }

        var top = UI_Fight.Instance?.nodeTop;
        if (top != null && builtOn != top)
        {
            BuildButton(top);
        }

        // the corner follows a rebound key; names are cached, so this costs no text per frame
        if (keyLabel != null && !ReferenceEquals(keyLabel.text, KeyName()))
        {
            keyLabel.text = KeyName();
        }
    }

    private static string KeyName() => KeyBindings.KeyName(KeyBindings.KeyOf(PlayKey.Pause));

    // under the speed button at the top right of the battle picture: two white bars, the key in the corner
    private void BuildButton(Transform top)
    {
        builtOn = top;
        var btn = UiBuild.Button(top, "ButtonPause", "btn_blue", string.Empty, new Vector2(110, 96), new Vector2(-205, -410), ClickPause, nameof(ClickPause));
        var rt = (RectTransform)btn.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(1, 1);
        UiBuild.Picture(UiBuild.Node(rt, "BarL", new Vector2(16, 44), new Vector2(-16, 6)), null, Color.white);
        UiBuild.Picture(UiBuild.Node(rt, "BarR", new Vector2(16, 44), new Vector2(12, 6)), null, Color.white);
        keyLabel = UiBuild.Label(UiBuild.Node(rt, "Key", new Vector2(30, 26), new Vector2(40, -33)), KeyName(), 20, Color.white, 2);
        button = btn.gameObject;
    }

    private static void OnVisibility(bool visible) => GamePause.Set(PauseReason.Hidden, !visible);

    private void Refresh()
    {
        bool show = GamePause.IsPlayerPaused;
        if (show && overlay == null)
        {
            overlay = Build();
        }

        if (overlay != null)
        {
            overlay.SetActive(show);
            if (show)
            {
                overlay.transform.SetAsLastSibling();
                var hint = overlay.transform.Find("Card/Hint")?.GetComponent<Text>();
                if (hint != null)
                {
                    hint.text = "按 " + KeyName() + " 键继续";
                }

            }
        }
    }

    private GameObject? Build()
    {
        var canvas = GameObject.Find("Canvas")?.transform;
        if (canvas == null)
        {
            return null;
        }

        var root = UiBuild.Fill(canvas, "PauseOverlay");

        // the dim layer takes every click, so nothing under the card can be played while paused
        UiBuild.Picture(root, null, new Color(0.02f, 0.04f, 0.1f, 0.72f), true);
        var card = UiBuild.Node(root, "Card", new Vector2(760, 560), new Vector2(0, 40));
        UiBuild.Picture(card, "panel", Color.white);
        var ribbon = UiBuild.Node(card, "Title", new Vector2(560, 130), new Vector2(0, 280));
        UiBuild.Picture(ribbon, "title_ribbon", Color.white);
        UiBuild.Label(UiBuild.Node(ribbon, "Text", new Vector2(480, 100), new Vector2(0, 8)), "暂停", 64, UiBuild.Hex("#fff6d8"), 3);

        // two bars drawn as the pause sign
        var sign = UiBuild.Node(card, "Sign", new Vector2(140, 140), new Vector2(0, 100));
        UiBuild.Picture(sign, "circle", UiBuild.Hex("#4a90d9"));
        UiBuild.Picture(UiBuild.Node(sign, "BarL", new Vector2(26, 70), new Vector2(-22, 0)), null, Color.white);
        UiBuild.Picture(UiBuild.Node(sign, "BarR", new Vector2(26, 70), new Vector2(22, 0)), null, Color.white);

        UiBuild.Label(UiBuild.Node(card, "Text", new Vector2(660, 70), new Vector2(0, -20)), "游戏已暂停", 48, UiBuild.DarkText);
        UiBuild.Label(UiBuild.Node(card, "Hint", new Vector2(660, 60), new Vector2(0, -85)), "按 P 键继续", 34, UiBuild.DarkText.WithAlpha(0.7f));
        UiBuild.Button(card, "ButtonResume", "btn_green", "继续", new Vector2(320, 120), new Vector2(0, -195), ClickResume, nameof(ClickResume));
        return root.gameObject;
    }
}
