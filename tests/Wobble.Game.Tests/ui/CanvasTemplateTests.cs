/*
 * Loads real templates into a fresh 540 x 960 World, steps it frame by frame and inspects the
 * nodes that result. The first test reaches the canvas through the static ViewManager, UIHelper
 * and ToastManager instances and steps one frame before reading them. The second builds the
 * sandbox under a log capture and reads its nodes after ten frames.
 */
using System.Numerics;
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.ui;

/// <summary>The shipped canvas template and UI sandbox scene, loaded from content/.</summary>
public sealed class CanvasTemplateTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void The_main_canvas_has_its_layers_in_order_a_hidden_mask_and_a_working_toast_manager()
    {
        var world = new World { ScreenWidth = 540, ScreenHeight = 960 };
        var canvas = Resources.Load<Template>("Views/MainCanvas")!.Instantiate();
        world.Step(Frame);

        var m = ViewManager.instance!;
        Node?[] layers = [m.contentLayer, m.navigationBarLayer, m.windowLayer, m.tipsLayer, m.guideLayer, m.alterLayer, m.loadingLayer];
        // Comparing sibling indexes pins the order and also that no other node sits between the
        // seven layers.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], layers.Select(l => l!.SiblingIndex));
        // Sizes are in canvas units: the scaler matches width, so 540 screen pixels span 1080
        // units, a scale of 0.5.
        Assert.All(layers, l => Assert.Equal(new Vector2(1080, 1920), l!.GetComponent<RectTransform>()!.Size));
        Assert.Same(m.windowLayer, m.windowsMask!.Parent);
        Assert.False(m.windowsMask.ActiveSelf);
        Assert.NotNull(m.UIPoolRoot);
        Assert.NotNull(m.gizmosLayer);
        Assert.NotNull(m.loadViewMask);
        Assert.NotNull(m.tipsGameObject);
        Assert.Equal(0f, canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
        Assert.NotNull(UIHelper.instance);

        ToastManager.ShowToast("体力不足，请等待恢复");
        world.Step(Frame);
        var container = ToastManager.instance!.toastLayoutGroup!.Node;
        var toast = container.GetChild(0);
        Assert.Equal("体力不足，请等待恢复", toast.GetChild(0).GetComponent<Text>()!.Value);
        var box = toast.GetComponent<RectTransform>()!.WorldRect;
        Assert.Equal(270f, box.Center.X, 1);
        Assert.InRange(box.YMax, 700f, 960f);

        // 121 frames of 1/60 s are just over two seconds, by which time the toast must have left
        // the container.
        for (var i = 0; i < 121; i++)
        {
            world.Step(Frame);
        }

        Assert.Equal(0, container.ChildCount);
    }

    [Fact]
    public void The_ui_sandbox_loads_and_runs_without_complaint()
    {
        var world = new World { ScreenWidth = 540, ScreenHeight = 960 };
        // Capture starts before the scene is instantiated, so complaints made while loading count
        // too.
        using var log = Log.Capture();
        var scene = Resources.Load<Template>("Scenes/UiSandbox")!.Instantiate();
        for (var i = 0; i < 10; i++)
        {
            world.Step(Frame);
        }

        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.Empty(log.Messages(LogLevel.Error));
        var lines = scene.Find("SandboxCanvas/Lines")!.GetComponent<UICLineRenderer>()!;
        Assert.Equal(3, lines.UILines.Count);
        Assert.True(lines.GetMesh().CurrentVertCount > 0);
        Assert.Equal("Custom/UIGray", scene.Find("SandboxCanvas/GrayStar")!.GetComponent<Image>()!.MaterialForRendering.Shader.Name);
    }
}
