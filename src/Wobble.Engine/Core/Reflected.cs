using System.Diagnostics.CodeAnalysis;

namespace Wobble.Engine;

/// <summary>
/// What the engine reads of a component type by reflection (templates set its fields, hooks and
/// delayed calls find its methods by name). <see cref="Component"/> carries it, so a native build
/// keeps these members on every component type it keeps, and every type the templates name is
/// kept by a <c>typeof</c> in the list of its assembly.
/// </summary>
public static class Reflected
{
    public const DynamicallyAccessedMemberTypes Members =
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.NonPublicProperties
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    /// <summary>Why walking up from a component type keeps the annotation: its bases are components too, or types of our own assemblies, which the release keeps whole.</summary>
    public const string BaseTypesKept = "Component carries Reflected.Members for every type derived from it, and the release roots the game's own assemblies, so the members of a component's base types and of the plain data types its fields hold are kept.";
}
