using System.Numerics;
using MergeDefense.battle.hud;
using MergeDefense.core;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.InputSystem;
using MergeDefense.Engine.UI;

namespace MergeDefense.ui;

/// <summary>
/// Turns the bound keys into presses of their buttons, exactly as a click there would land: a dialog over the button
/// or a lock cover on it takes the key as it would take the click. Also listens for the next key while the settings
/// wait for a new binding.
/// </summary>
public class HotKeyModule : Singleton<HotKeyModule>
{
    private static readonly KeyCode[] AllKeys = Enum.GetValues<KeyCode>();

    private PlayKey? capturing;
    private Action<RebindResult?, KeyCode>? captured;
    private int captureEndedFrame = -1;

    /// <summary>True while the settings wait for a key, and in the frame that key came: no other key handler acts then.</summary>
    public static bool SwallowsKeys => HasInstance && (Instance.capturing != null || Instance.captureEndedFrame == Time.frameCount);

    /// <summary>The action waiting for its new key, or none.</summary>
    public PlayKey? Capturing => capturing;

    /// <summary>Waits for the next key for <paramref name="action"/>; <paramref name="done"/> hears the result, or null for Escape.</summary>
    public void BeginCapture(PlayKey action, Action<RebindResult?, KeyCode> done)
    {
        capturing = action;
        captured = done;
    }

    /// <summary>Stops waiting without a change.</summary>
    public void CancelCapture()
    {
        if (capturing == null)
        {
            return;
        }

        var done = captured;
        capturing = null;
        captured = null;
        captureEndedFrame = Time.frameCount;
        done?.Invoke(null, KeyCode.Escape);
    }

    /// <summary>Presses the button of <paramref name="action"/> as a click on its centre would; true when it took the press.</summary>
    public static bool Press(PlayKey action)
    {
        var b = FindButton(action);
        if (b == null || b.transform is not RectTransform rt)
        {
            return false;
        }

        var r = rt.WorldRect;
        var hit = EventSystem.Raycast(new Vector2(r.x + (r.width / 2), r.y + (r.height / 2)))?.transform;
        for (var t = hit; t != null; t = t.Parent)
        {
            var on = t.GetComponent<Button>();
            if (on == null)
            {
                continue;
            }

            // the button itself, or something on it (a lock cover): anything else over it takes the key
            if ((t == b.transform || t.IsChildOf(b.transform)) && on.interactable && on.isActiveAndEnabled)
            {
                on.onClick.Invoke();
                return true;
            }

            return false;
        }

        return false;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (capturing != null)
        {
            Capture();
            return;
        }

        if (SwallowsKeys || !Input.anyKeyDown)
        {
            return;
        }

        foreach (var a in KeyBindings.Actions)
        {
            if (a.Action is PlayKey.Speed or PlayKey.Pause)
            {
                // their modules read their keys themselves
                continue;
            }

            var key = KeyBindings.KeyOf(a.Action);
            if (key != KeyCode.None && Input.GetKeyDown(key))
            {
                Press(a.Action);
            }
        }
    }

    private static Button? FindButton(PlayKey action)
    {
        var fight = UI_Fight.Instance;
        if (action is PlayKey.PageArcher or PlayKey.PageMage)
        {
            var list = fight?.scPageMenu?.listButtonMenu;
            int i = action == PlayKey.PageArcher ? 0 : 1;
            return list != null && list.Count > i ? list[i] : null;
        }

        string? handler = KeyBindings.Actions.First(a => a.Action == action).Handler;
        var root = UI_Game.Instance?.transform;
        if (handler == null || root == null || !root.gameObject.activeInHierarchy)
        {
            return null;
        }

        var found = new List<Button>();
        root.gameObject.GetComponentsInChildren(found);
        return found.FirstOrDefault(b => b.handlerName == handler && b.isActiveAndEnabled);
    }

    private void Capture()
    {
        foreach (var key in AllKeys)
        {
            if (key == KeyCode.None || !Input.GetKeyDown(key))
            {
                continue;
            }

            if (key == KeyCode.Escape)
            {
                CancelCapture();
                return;
            }

            var action = capturing!.Value;
            var done = captured;
            capturing = null;
            captured = null;
            captureEndedFrame = Time.frameCount;
            done?.Invoke(KeyBindings.Rebind(action, key), key);
            return;
        }
    }
}
