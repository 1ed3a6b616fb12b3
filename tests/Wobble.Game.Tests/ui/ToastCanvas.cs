/*
 * Builds the smallest node tree a ToastManager can work with and reads back the toasts it shows.
 * The constructor makes the container and the template and wires them to the manager, and Texts
 * walks the container's children. The world has to be stepped by the caller, which
 * ToastManagerTests does once before its first toast.
 */
using System.Numerics;
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests;

/// <summary>A small canvas with a toast manager: a container near the top and an inactive toast template with a label.</summary>
internal sealed class ToastCanvas
{
    public ToastCanvas(World world)
    {
        var canvas = new Node(world, "Canvas");
        canvas.AddComponent<Canvas>();
        var root = Rect(canvas, "ToastManager", new Vector2(540, 960));
        var container = Rect(root.Node, "Container", new Vector2(400, 300));
        Container = container.Node.AddComponent<VerticalLayoutGroup>();
        Container.Spacing = 10;
        var template = Rect(root.Node, "Toast", new Vector2(400, 60));
        template.Node.AddComponent<Image>();
        Rect(template.Node, "Label", new Vector2(380, 50)).Node.AddComponent<Text>();
        // Kept inactive so that the template itself is not seen as a toast.
        template.Node.SetActive(false);
        Manager = root.Node.AddComponent<ToastManager>();
        Manager.toastLayoutGroup = Container;
        Manager.tipsGo = template.Node;
    }

    public ToastManager Manager { get; }

    public VerticalLayoutGroup Container { get; }

    /// <summary>The toasts on screen, top to bottom, by their text.</summary>
    public List<string> Texts()
    {
        var texts = new List<string>();
        foreach (var toast in Container.Node.Children)
        {
            // Destroyed or hidden toasts are passed over. The text comes from the first child,
            // which is where the constructor puts the label.
            if (toast.IsAlive && toast.ActiveSelf)
            {
                texts.Add(toast.GetChild(0).GetComponent<Text>()!.Value);
            }
        }

        return texts;
    }

    private static RectTransform Rect(Node parent, string name, Vector2 size)
    {
        var rt = new Node(name, parent).AddComponent<RectTransform>();
        rt.SizeDelta = size;
        return rt;
    }
}
