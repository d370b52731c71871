using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using SDL;
using Solitaire.Desktop;
using Solitaire.Desktop.Platform;

namespace Solitaire.Tests;

/// <summary>
/// Gamepads and fingers through the real window: a pad made with SDL's virtual joystick API is
/// mapped by SDL as a player's pad is, and its presses come out as the game's window events.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed unsafe class SdlPadTests
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec t);

    /// <summary>Seconds of CPU the calling thread has used.</summary>
    private static double ThreadCpu()
    {
        ClockGetTime(3 /* CLOCK_THREAD_CPUTIME_ID */, out var t);
        return t.Seconds + t.Nanoseconds / 1e9;
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);

    private static SdlWindow OpenWindow()
    {
        var display = TestDisplay.Get();
        SetNativeEnvironment("DISPLAY", display, 1);
        Environment.SetEnvironmentVariable("DISPLAY", display);
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return SdlWindow.Open("Solitaire pad test", 800, 500, 640, 400, RendererChoice.Software);
            }
            catch (WindowUnavailableException) when (attempt < 4)
            {
                Thread.Sleep(500);
            }
        }
    }

    /// <summary>The pad events the window has now, after SDL has read the pads.</summary>
    private static List<WindowEvent> PadEvents(SdlWindow w)
    {
        VirtualPad.Update();
        var list = new List<WindowEvent>();
        for (int guard = 0; guard < 1000 && w.Poll(out var e); guard++)
        {
            if (e.Kind is WindowEventKind.PadAdded or WindowEventKind.PadRemoved or WindowEventKind.PadButtonDown or WindowEventKind.PadButtonUp or WindowEventKind.PadStick)
                list.Add(e);
        }
        return list;
    }

    [DisplayTheory]
    [InlineData(PadStyle.Xbox)]
    [InlineData(PadStyle.PlayStation)]
    [InlineData(PadStyle.Nintendo)]
    public void A_virtual_pad_is_mapped_by_place_and_named_by_its_kind(PadStyle style)
    {
        using var w = OpenWindow();
        PadEvents(w);
        var pad = VirtualPad.Attach(style, "Test pad", out var why);
        Assert.True(pad != null, why);
        try
        {
            var added = PadEvents(w);
            Assert.Contains(added, e => e.Kind == WindowEventKind.PadAdded && e.Style == style);
            Assert.Equal(1, w.PadCount);
            pad!.Set(PadButton.South, true);
            var down = PadEvents(w);
            pad.Set(PadButton.South, false);
            var up = PadEvents(w);
            Assert.Equal(new[] { (WindowEventKind.PadButtonDown, PadButton.South, style) }, down.Select(e => (e.Kind, e.Button, e.Style)));
            Assert.Equal(new[] { (WindowEventKind.PadButtonUp, PadButton.South) }, up.Select(e => (e.Kind, e.Button)));
        }
        finally
        {
            pad?.Dispose();
        }
        Assert.Contains(PadEvents(w), e => e.Kind == WindowEventKind.PadRemoved);
        Assert.Equal(0, w.PadCount);
    }

    [DisplayFact]
    public void Cpu_at_rest_probe()
    {
        using var w = OpenWindow();
        PadEvents(w);
        using var pad = Environment.GetEnvironmentVariable("PROBE_NOPAD") == "1" ? null : VirtualPad.Attach(PadStyle.Xbox, "Test pad", out _);
        PadEvents(w);
        var cpu0 = ThreadCpu();
        var sw = Stopwatch.StartNew();
        int woke = 0;
        while (sw.Elapsed.TotalSeconds < 3) { if (w.Wait(1.0)) { woke++; w.Poll(out _); } }
        Console.Error.WriteLine($"PROBE cpu {(ThreadCpu() - cpu0) * 1000:0.0} ms in {sw.Elapsed.TotalSeconds:0.0} s woke {woke}");
    }
}
