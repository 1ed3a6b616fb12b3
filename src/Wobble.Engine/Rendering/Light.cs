namespace Wobble.Engine;

/// <summary>A directional light: it shines along its node's forward direction. The renderer uses the first enabled one.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    protected internal override void OnEnable() => World.GetSystem<SceneDrawables>().Add(this);

    protected internal override void OnDisable() => World.FindSystem<SceneDrawables>()?.Remove(this);
}
