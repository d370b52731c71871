namespace Core.Model
{
    /// <summary>
    /// The framework's own host requests, over the same bridge as the game's. While
    /// <see cref="isShow"/> is false every request is dropped and the queries answer the
    /// empty text and false.
    /// </summary>
    public static class MyAdvertisement
    {
        /// <summary>Puts this class's shared state back to its start values (see <see cref="GameStatics"/>).</summary>
        internal static void ResetStatics() => isShow = true;

        public static bool isShow = true;

        private static IHostBridge Host => global::MyAdvertisement.Host;

        public static void ShareFace() => Call("shareFaceBook");

        public static void RateGoogle() => Call("rateInGooglePlay");

        public static void ShowFullWhenExit() => Call("showFullAdsWhenExit");

        public static void ShowFullNormal() => Call("showFullAdsNormal");

        public static string GetNameEmail() => isShow ? Host.CallString("getNameEmail") : "";

        public static bool CheckConnection() => isShow && Host.CallBool("IsConnection");

        public static void OpenLink(string link)
        {
            if (isShow) Host.Call("OpenLink", link);
        }

        public static void ExitGame() => Call("ExitGame");

        private static void Call(string method)
        {
            if (isShow) Host.Call(method);
        }
    }
}
