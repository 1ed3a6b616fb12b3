using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Wobble.Engine;

/// <summary>
/// Makes <c>Resources.Load&lt;AudioClip&gt;("Audio/BGM_UI")</c> read content/Audio/BGM_UI.wav. This
/// happens by itself when the engine assembly is loaded; <see cref="Register"/> may be called again
/// harmlessly.
/// </summary>
public static class AudioResources
{
    /// <summary>Registers the WAV loader for clips.</summary>
    public static void Register() =>
        Resources.RegisterLoader(".wav", static (path, file) => WavReader.ReadFile(file, Resources.RelativeName(file)));

    // Runs before any code of the engine, so no caller can reach Resources without the loader.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Registering a loader has no side effect outside the engine.")]
    internal static void RegisterOnLoad() => Register();
}
