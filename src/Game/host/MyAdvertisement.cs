using System.Numerics;
using Engine;

public static class MyAdvertisement
{
    public static IHostBridge Host { get; set; } = new LoggingHostBridge();

    public static void ShowFullWhenExit() => throw new NotImplementedException();

    public static void ShowFullNormal() => throw new NotImplementedException();

    public static void ShareFace() => throw new NotImplementedException();

    public static void RateGoogle() => throw new NotImplementedException();

    public static void ExitAdmod() => throw new NotImplementedException();

    public static string GetNameEmail() => throw new NotImplementedException();

    public static bool CheckConnection() => throw new NotImplementedException();

    public static void HideBanner() => throw new NotImplementedException();

    public static void ShowBanner() => throw new NotImplementedException();
}
