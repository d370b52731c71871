/*
 * Checks the names under which requests reach the host, read from the call list of a fresh
 * GameHarness. Two classes called MyAdvertisement are covered, the framework's through an alias,
 * and each has a table of method names and actions that feeds one theory. The framework's requests
 * also depend on a static flag, which its theory clears halfway. The last test calls
 * LoggingHostBridge directly and reads the lines it sends to the log sink.
 */
using FrameworkAds = global::Core.Model.MyAdvertisement;

namespace Game.Tests.Host;

public class HostTests
{
    public static TheoryData<string, Action> GameCalls => new()
    {
        { "showFullAdsWhenExit", MyAdvertisement.ShowFullWhenExit },
        { "showFullAdsNormal", MyAdvertisement.ShowFullNormal },
        { "shareFaceBook", MyAdvertisement.ShareFace },
        { "rateInGooglePlay", MyAdvertisement.RateGoogle },
        { "ExitAdmod", MyAdvertisement.ExitAdmod },
        { "getNameEmail", () => Assert.Equal("", MyAdvertisement.GetNameEmail()) },
        { "IsConnection", () => Assert.False(MyAdvertisement.CheckConnection()) },
        { "Hidde", MyAdvertisement.HideBanner },
        { "Show", MyAdvertisement.ShowBanner },
    };

    [Theory]
    [MemberData(nameof(GameCalls))]
    public void Each_request_calls_its_host_method_once(string method, Action request)
    {
        var h = new GameHarness();
        request();
        Assert.Equal(new[] { method }, h.Host.Calls);
    }

    /// <summary>
    /// The two queries return a value and OpenLink takes an argument, so lambdas wrap them to fit
    /// Action; their answers are dropped here.
    /// </summary>
    public static TheoryData<string, Action> FrameworkCalls => new()
    {
        { "shareFaceBook", FrameworkAds.ShareFace },
        { "rateInGooglePlay", FrameworkAds.RateGoogle },
        { "showFullAdsWhenExit", FrameworkAds.ShowFullWhenExit },
        { "showFullAdsNormal", FrameworkAds.ShowFullNormal },
        { "getNameEmail", () => FrameworkAds.GetNameEmail() },
        { "IsConnection", () => FrameworkAds.CheckConnection() },
        { "OpenLink", () => FrameworkAds.OpenLink("https://example.org") },
        { "ExitGame", FrameworkAds.ExitGame },
    };

    [Theory]
    [MemberData(nameof(FrameworkCalls))]
    public void The_framework_requests_go_through_only_while_showing_is_allowed(string method, Action request)
    {
        var h = new GameHarness();
        Assert.True(FrameworkAds.isShow);
        request();
        Assert.Equal(new[] { method }, h.Host.Calls);

        FrameworkAds.isShow = false;
        request();
        // The list still holds just the entry from the first request, so the second one never
        // reached the host.
        Assert.Equal(new[] { method }, h.Host.Calls);
        Assert.Equal("", FrameworkAds.GetNameEmail());
        Assert.False(FrameworkAds.CheckConnection());
    }

    [Fact]
    public void The_desktop_bridge_logs_each_call_and_answers_empty_and_false()
    {
        var lines = new List<string>();
        // The sink is static and shared, so it is put back in the finally block even when an
        // assertion fails.
        var sink = Engine.Log.Sink;
        Engine.Log.Sink = lines.Add;
        try
        {
            var bridge = new LoggingHostBridge();
            bridge.Call("showFullAdsNormal");
            Assert.Equal("", bridge.CallString("getNameEmail"));
            Assert.False(bridge.CallBool("IsConnection"));
        }
        finally
        {
            Engine.Log.Sink = sink;
        }
        // One line per call, in call order, so index 2 is the IsConnection query.
        Assert.Equal(3, lines.Count);
        Assert.Contains("showFullAdsNormal", lines[0]);
        Assert.Contains("IsConnection", lines[2]);
    }
}
