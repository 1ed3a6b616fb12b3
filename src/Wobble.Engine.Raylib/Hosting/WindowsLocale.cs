using System.Runtime.InteropServices;

namespace Wobble.Engine.Raylib;

/// <summary>
/// Windows sets no locale variables, and the game's invariant globalization hides the culture:
/// the user's locale comes from the system itself ("zh-CN").
/// </summary>
internal static partial class WindowsLocale
{
    private const int MaxLength = 85;

    /// <summary>Makes the current world's system locale Windows' own, on Windows only.</summary>
    public static unsafe void Apply()
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }

        var buffer = stackalloc char[MaxLength];
        var length = GetUserDefaultLocaleName(buffer, MaxLength);
        if (length > 1)
        {
            SystemLocale.UiLanguage = new string(buffer, 0, length - 1);
        }
    }

    [LibraryImport("kernel32.dll")]
    private static unsafe partial int GetUserDefaultLocaleName(char* name, int length);
}
