using System.Numerics;
using Wobble.Engine;

namespace Wobble.Game.Level;

/// <summary>Gives the node's renderer one of the shared course meshes (<see cref="CourseMeshes"/>) when it is created.</summary>
public class CourseShape : Component
{
    public string Kind = "";

    /// <summary>Size of a "Box" (standing on its base) or the diameter of a "Disc" (x).</summary>
    public Vector3 Size = Vector3.One;

    protected override void Awake()
    {
        var mesh = CourseMeshes.Get(Kind, Size);
        if (mesh is null)
        {
            Log.Warning($"{Node.Name}: there is no course shape '{Kind}'.");
            return;
        }

        (GetComponent<MeshRenderer>() ?? Node.AddComponent<MeshRenderer>()).Mesh = mesh;
    }
}
