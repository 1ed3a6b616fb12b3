using System.Globalization;
using Wobble.Engine;

namespace Wobble.Game.Tests.level;

/// <summary>A shipped course of one level, shown through the course viewer scene with the shipped tables.</summary>
internal sealed class ShippedCourse : IDisposable
{
    public ShippedCourse(int level)
    {
        Sandbox = new ServicesSandbox();
        RenderSettings.Reset();
        SceneArguments.Set(new Dictionary<string, string> { ["level"] = level.ToString(CultureInfo.InvariantCulture) });
    }

    public ServicesSandbox Sandbox { get; }

    /// <summary>Creates the viewer scene, which loads the level's course.</summary>
    public void Open() => Resources.Load<Template>("Scenes/CourseView")!.Instantiate();

    public void Dispose()
    {
        SceneArguments.Clear();
        RenderSettings.Reset();
        Sandbox.Dispose();
    }
}
