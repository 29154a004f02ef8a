using MergeDefense.camera;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.InputSystem;
using MergeDefense.Engine.Platform;
using MergeDefense.Engine.UI;
using MergeDefense.ui;

namespace MergeDefense.core;

/// <summary>What a key can do.</summary>
public enum HotKeyAction
{
    /// <summary>Closes the topmost dialog as its close or cancel button would.</summary>
    CloseDialog,

    /// <summary>Switches between the window and full screen.</summary>
    ToggleFullScreen,

    /// <summary>Puts the battle camera back to its first view.</summary>
    ResetCamera,
}

/// <summary>
/// Every keyboard shortcut of the game, in one table read once a frame. The game is played with the mouse; these are
/// the keys desktop players reach for. Escape never quits, and does nothing on the privacy dialog, whose refusal ends
/// the game.
/// </summary>
public sealed class HotKeys : Behaviour
{
    /// <summary>The key, the modifier that must be held with it (or none), and the action.</summary>
    public static readonly (KeyCode Key, KeyCode Modifier, HotKeyAction Action)[] Bindings =
    {
        (KeyCode.Escape, KeyCode.None, HotKeyAction.CloseDialog),
        (KeyCode.F11, KeyCode.None, HotKeyAction.ToggleFullScreen),
        (KeyCode.Return, KeyCode.LeftAlt, HotKeyAction.ToggleFullScreen),
        (KeyCode.Return, KeyCode.RightAlt, HotKeyAction.ToggleFullScreen),
        (KeyCode.Home, KeyCode.None, HotKeyAction.ResetCamera),
    };

    // the buttons that close or cancel a dialog, by their handlers
    private static readonly string[] CloseHandlers = { "ClickClose", "ClickCancel", "ClickCannal" };

    /// <summary>Puts the shortcuts on their own object in the scene.</summary>
    public static HotKeys Create() => new GameObject("HotKeys", true).AddComponent<HotKeys>();

    /// <summary>Carries out <paramref name="action"/>.</summary>
    public static void Run(HotKeyAction action)
    {
        switch (action)
        {
            case HotKeyAction.CloseDialog:
                CloseTopDialog();
                break;
            case HotKeyAction.ToggleFullScreen:
                Display.ToggleFullScreen();
                break;
            case HotKeyAction.ResetCamera:
                if (MainCameraController.HasInstance)
                {
                    MainCameraController.Instance.ResetView();
                }

                break;
        }
    }

    /// <summary>
    /// Presses the close or cancel button of the topmost dialog on the canvas; true when there was one. The privacy
    /// dialog stops the search (Escape must not refuse the terms), and the tutorial's layer is looked through.
    /// </summary>
    public static bool CloseTopDialog()
    {
        var canvas = GameObject.Find("Canvas")?.transform;
        if (canvas == null)
        {
            return false;
        }

        var buttons = new List<Button>();
        for (int i = canvas.childCount - 1; i >= 0; i--)
        {
            var screen = canvas.GetChild(i).gameObject;
            if (!screen.activeInHierarchy || screen.GetComponent<UI_Guide>() != null)
            {
                continue;
            }

            if (screen.GetComponent<UI_PrivateTips>() != null)
            {
                return false;
            }

            // a notice shows only its yes button, which closes it and does nothing else
            if (screen.GetComponent<UI_Confirm>() is { actionSure: null } notice)
            {
                notice.ClickCancel();
                return true;
            }

            buttons.Clear();
            screen.GetComponentsInChildren(buttons);
            foreach (var b in buttons)
            {
                if (b.isActiveAndEnabled && b.interactable && Array.IndexOf(CloseHandlers, b.handlerName) >= 0)
                {
                    b.onClick.Invoke();
                    return true;
                }
            }
        }

        return false;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        // the settings are waiting for a new key: that key is theirs
        if (HotKeyModule.SwallowsKeys)
        {
            return;
        }

        foreach (var (key, modifier, action) in Bindings)
        {
            if (Input.GetKeyDown(key) && (modifier == KeyCode.None || Input.GetKey(modifier)))
            {
                Run(action);
            }
        }
    }
}
