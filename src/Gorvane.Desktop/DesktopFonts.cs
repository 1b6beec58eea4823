using Gorvane.Platform.Core;
using Gorvane.Platform.Ui.Fonts;

namespace Gorvane.Desktop;

/// <summary>
/// Finds and reads the faces the first menu frame needs on another thread while the window opens (asking
/// fontconfig starts a process, and a face file is read whole), so the first frame does not wait for them.
/// </summary>
internal static class DesktopFonts
{
    // A letter of each script whose face is not the default one, by the language codes that write in it.
    private static readonly Dictionary<string, int> ScriptLetter = new(StringComparer.Ordinal)
    {
        ["ZH"] = 0x4E2D, ["JA"] = 0x65E5, ["AR"] = 0x0627, ["HI"] = 0x0915,
    };

    public static Task WarmUp(string language)
    {
        // Made here, so that the other thread and the game share one library.
        var fonts = FontLibrary.Shared;
        return Task.Run(() =>
        {
            try
            {
                fonts.Face(null, false);
                fonts.Face(null, true);
                if (ScriptLetter.TryGetValue(language, out var letter))
                {
                    fonts.FaceFor(letter, null, false);
                    fonts.FaceFor(letter, null, true);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                // The first text asks again on the main thread and reports what it finds.
                PlatformLog.Warning("fonts could not be read ahead: " + e.Message);
            }
        });
    }
}
