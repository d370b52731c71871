/// <summary>
/// Requests to the program that hosts the game, each one method called by name. Nothing is
/// cached: every call goes to the bridge in place at that moment.
/// </summary>
public static class MyAdvertisement
{
    public static IHostBridge Host { get; set; } = new LoggingHostBridge();

    public static void ShowFullWhenExit() => Host.Call("showFullAdsWhenExit");

    public static void ShowFullNormal() => Host.Call("showFullAdsNormal");

    public static void ShareFace() => Host.Call("shareFaceBook");

    public static void RateGoogle() => Host.Call("rateInGooglePlay");

    public static void ExitAdmod() => Host.Call("ExitAdmod");

    public static string GetNameEmail() => Host.CallString("getNameEmail");

    public static bool CheckConnection() => Host.CallBool("IsConnection");

    public static void HideBanner() => Host.Call("Hidde");

    public static void ShowBanner() => Host.Call("Show");
}
