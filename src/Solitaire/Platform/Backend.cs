namespace Solitaire.Desktop.Platform;

/// <summary>
/// Where the rest of the program gets its window and its audio device: the one place outside this
/// folder that names the window library is this class's name.
/// </summary>
public static class Backend
{
    /// <summary>Opens the program's window, or says in one line why there is none.</summary>
    /// <param name="startLine">The renderer in use, why, and the window's pixels, for the log.</param>
    public static IGameWindow? OpenWindow(string title, DesktopOptions options, int minWidth, int minHeight, out string startLine, out string? fault)
    {
        startLine = "";
        fault = null;
        try
        {
            var w = SdlWindow.Open(title, options.WindowWidth, options.WindowHeight, minWidth, minHeight, options.Renderer);
            startLine = $"Renderer {w.RendererReason}; {w.PixelWidth} x {w.PixelHeight} pixels at density {w.PixelDensity:0.##}, display scale {w.ContentScale:0.##}.";
            return w;
        }
        catch (WindowUnavailableException e)
        {
            fault = e.Message;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            fault = $"The window library could not be loaded ({e.Message}).";
        }
        return null;
    }

    /// <summary>The default audio device with a few voices of 16-bit mono, or null with the reason.</summary>
    public static IAudioDevice? OpenAudio(int voices, int sampleRate, out string why)
    {
        try
        {
            return SdlAudio.Open(voices, sampleRate, out why);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            why = e.Message;
            return null;
        }
    }
}
