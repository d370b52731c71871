/// <summary>Global flags about screens and sound. All start false or 0.</summary>
public static class MyStatic
{
    /// <summary>Puts this class's shared state back to its start values (see <see cref="GameStatics"/>).</summary>
    internal static void ResetStatics()
    {
        isMute = false;
        isGameover = false;
        isLock = false;
        isLoad = false;
        isShowPanelExit = false;
        isShowPanelPlay = false;
        isShowPanelWin = false;
        indexBg = 0;
    }

    public static bool isMute;
    public static bool isGameover;
    /// <summary>Kept for the design's flags of the screens; put back with the rest, nothing
    /// reads it yet.</summary>
    public static bool isLock;
    public static bool isLoad;
    public static bool isShowPanelExit;
    public static bool isShowPanelPlay;
    public static bool isShowPanelWin;
    public static int indexBg;

    public static void Reset()
    {
        isGameover = false;
        indexBg = 0;
        isShowPanelExit = false;
        isShowPanelPlay = false;
        isShowPanelWin = false;
    }
}
