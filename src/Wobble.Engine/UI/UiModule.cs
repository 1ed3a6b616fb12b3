using System.Runtime.CompilerServices;

namespace Wobble.Engine.UI;

/// <summary>Registers the UI's resource types when the engine loads, so templates can name pictures and fonts by path.</summary>
internal static class UiModule
{
#pragma warning disable CA2255 // The engine is the one library that owns these types; registering at load keeps Resources free of UI knowledge.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Resources.RegisterLoader(".png", (path, file) => Texture.LoadPng(file, path));
        Resources.RegisterLoader(".png", (path, _) => Sprite.Create(Resources.Load<Texture>(path)!));
        Resources.RegisterLoader(".ttf", (path, file) => Font.Load(file, path));
    }
}
