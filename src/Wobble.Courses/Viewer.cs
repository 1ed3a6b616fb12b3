/*
 * Builds the viewer's scene as one JSON tree, using the node and component helpers of Json. A loop
 * first turns the course list into two parallel arrays, one of fog colours and one of sky
 * exposures, which then go into the RankRoot component; the rest of the tree is fixed.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using static Wobble.Courses.Json;

namespace Wobble.Courses;

/// <summary>The course viewer scene: the level root with every map's fog and sky, the game's character and the first course.</summary>
[System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = Json.OnlyNodesAndPrimitives)]
[System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("AOT", "IL3050", Justification = Json.OnlyNodesAndPrimitives)]
public static class Viewer
{
    /// <summary>
    /// The order of the list matters: a course is numbered by its position, not by its own name or
    /// level. An empty list gives empty arrays, yet the tree still names map_1.
    /// </summary>
    public static JsonObject Scene(IReadOnlyList<Course> courses)
    {
        var fog = new JsonArray();
        var sky = new JsonArray();
        for (var i = 0; i < courses.Count; i++)
        {
            var c = courses[i];
            // RankIndex counts from 1, so courses[2] is written as 3, here and in its sky entry.
            fog.Add(new JsonObject { ["RankIndex"] = i + 1, ["color"] = Colour(c.Fog.R, c.Fog.G, c.Fog.B) });
            sky.Add(new JsonObject { ["RankIndex"] = i + 1, ["Exposure"] = R(c.Exposure) });
        }

        return Node("CourseView", children:
        [
            Node("Environment", components:
            [
                Comp("RenderEnvironment", ("AmbientColor", "#7884A0FF"), ("Fog", true), ("FogColor", "#C4E4FFFF"), ("FogStart", 35f), ("FogEnd", 140f), ("Skybox", "Materials/Sky")),
            ]),
            Node("Light", rotation: new(50, -30, 0), components: [Comp("Light", ("Color", "#FFF4E6FF"), ("Intensity", 0.9f))]),
            Node("Camera", new(0, 5, -9), new(18, 0, 0), components: [Comp("Camera", ("FieldOfView", 55f), ("FarClip", 260f)), Comp("CameraImpulseSource")]),
            Node("Viewer", components: [Comp("CourseViewer")]),
            // The character stands beside the level root: a load removes everything below the root.
            Node("Player", template: "Characters/Player"),
            Node("RankRoot", components:
            [
                Comp("RankRoot", ("player", Ref("Player")), ("FogColorArr", fog), ("SkyboxExposureArr", sky)),
            ], children: [Node("map_1", template: "RankPrefab/map_1")]),
        ]);
    }
}
