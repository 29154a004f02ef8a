/*
 * Builds a screen-sized root with the canvas and background, then a child with the message; no
 * reference is kept, so a second call adds another screen instead of changing the first.
 */
using System.Numerics;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.UI;

namespace MergeDefense.boot;

/// <summary>A last-resort screen, built in code, for when the start scene itself cannot be read.</summary>
public static class BootFailure
{
    /// <summary>Shows <paramref name="message"/> on a plain screen.</summary>
    public static void Show(string message)
    {
        var root = new GameObject("BootFailure", true);
        var rt = (RectTransform)root.transform;
        // Screen size is read once here, so a later resize is not followed.
        rt.sizeDelta = new Vector2(Screen.width, Screen.height);
        rt.localPosition = new Vector3(Screen.width / 2f, Screen.height / 2f, 0);
        root.AddComponent<Canvas>();
        var bg = root.AddComponent<Image>();
        bg.color = new Color(0.12f, 0.16f, 0.24f, 1f);

        var label = new GameObject("Text", true);
        label.transform.SetParent(root.transform, false);
        var lrt = (RectTransform)label.transform;
        lrt.anchorMin = Vector2.Zero;
        lrt.anchorMax = Vector2.One;
        // With anchors stretched to the parent's corners this is added to its size: a 1000-wide
        // root gives an 880-wide label.
        lrt.sizeDelta = new Vector2(-120, -120);
        var text = label.AddComponent<Text>();
        text.text = message;
        text.fontSize = 44;
        text.color = new Color(1f, 0.86f, 0.82f, 1f);
        text.alignment = TextAnchor.MiddleCenter;
    }
}
