/*
 * Holds the marker settings of one line, which UICLineRenderer reads whenever it draws that line's
 * markers.
 */
using Wobble.Engine;

namespace Wobble.Game.Ui;

/// <summary>Markers that travel along a connection line.</summary>
[Serializable]
public sealed class UICLineAnimation
{
    public enum AnimationTypeEnum
    {
        lerp = 0,
        constantSpeed = 1,
    }

    public AnimationTypeEnum Type = AnimationTypeEnum.lerp;
    public bool isActive;
    public int pointCount = 1;
    public float size = 10f;
    public Color color = Color.White;
    public UIConnectLine.CapTypeEnum DrawType = UIConnectLine.CapTypeEnum.Triangle;

    /// <summary>Negative values run backwards.</summary>
    public float speed = 0.5f;
    /// <summary>
    /// Written by the renderer: constantSpeed accumulates it once per marker, lerp overwrites it
    /// with each marker's position.
    /// </summary>
    public float time;
}
