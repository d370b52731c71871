using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine.Tests;

/// <summary>
/// Entry point when the test assembly runs as a program (the test runner never calls it). The
/// storage tests and tools/store-reliability.sh start it as a second program on a data folder.
///   write-and-hang FOLDER KEY VALUE   stores the value, flushes, says "flushed" and waits to be killed.
///   hold FOLDER KEY VALUE             the same, then says "can-save" or "cannot-save: REASON".
///   save-for SECONDS FOLDER NAME      opens the folder and saves NAME_n = n over and over;
///                                     prints "saves=N can-save=B log-lines=L".
///   peek-for SECONDS FOLDER KEY...    reads the file over and over without claiming the folder;
///                                     prints "reads=N unreadable=U lost=L" (a read missing a KEY).
///   save-until-killed FOLDER          saves generations of KEY_GEN_1..14 (all the same number
///                                     in one save), says "saving" after the first, forever.
///   get FOLDER KEY                    prints the key's value as the file holds it now.
///   check-generations FOLDER          prints "whole", "mixed ..." or "unreadable ..." for the file.
///   as-user UID COMMAND...            (started as root) becomes that user, then runs the command.
/// </summary>
public static partial class ChildMain
{
    public const int GenerationKeys = 14;

    public static int Main(string[] args)
    {
        if (args.Length > 2 && args[0] == "as-user")
        {
            uint uid = uint.Parse(args[1], CultureInfo.InvariantCulture);
            if (SetGid(uid) != 0 || SetUid(uid) != 0)
            {
                Console.Out.WriteLine("could not become user " + uid);
                return 1;
            }
            return Main(args[2..]);
        }
        if (args.Length == 4 && args[0] is "write-and-hang" or "hold")
        {
            var store = PreferenceStore.Open(args[1]);
            store.SetString(args[2], args[3]);
            store.SetInt("KEY_COUNT", 41);
            store.Flush();
            Console.Out.WriteLine(args[0] == "hold"
                ? store.CanSave ? "can-save" : "cannot-save: " + store.CannotSaveReason
                : "flushed");
            Console.Out.Flush();
            Thread.Sleep(Timeout.Infinite);
        }
        if (args.Length == 4 && args[0] == "save-for") return SaveFor(Seconds(args[1]), args[2], args[3]);
        if (args.Length >= 3 && args[0] == "peek-for") return PeekFor(Seconds(args[1]), args[2], args[3..]);
        if (args.Length == 2 && args[0] == "save-until-killed") return SaveUntilKilled(args[1]);
        if (args.Length == 3 && args[0] == "get")
        {
            Console.Out.WriteLine(PreferenceStore.Peek(args[1]).GetString(args[2], "(absent)"));
            return 0;
        }
        if (args.Length == 2 && args[0] == "check-generations")
        {
            Console.Out.WriteLine(CheckGenerations(args[1]));
            return 0;
        }
        Console.Error.WriteLine("usage: write-and-hang|hold FOLDER KEY VALUE | save-for SECONDS FOLDER NAME | peek-for SECONDS FOLDER KEY... | save-until-killed FOLDER | get FOLDER KEY | check-generations FOLDER");
        return 2;
    }

    [LibraryImport("libc", EntryPoint = "setuid")]
    private static partial int SetUid(uint uid);

    [LibraryImport("libc", EntryPoint = "setgid")]
    private static partial int SetGid(uint gid);

    private static double Seconds(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    private static int SaveFor(double seconds, string folder, string name)
    {
        int lines = 0;
        Log.Sink = line => { lines++; Console.Error.WriteLine(line); };
        var store = PreferenceStore.Open(folder);
        int saves = 0;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            saves++;
            using (store.Batch())
            {
                store.SetInt(name + "_" + (saves % 50), saves);
                store.SetInt(name + "_LAST", saves);
                store.Flush();
            }
        }
        Console.Out.WriteLine($"saves={saves} can-save={store.CanSave} flushed={store.FlushCount} log-lines={lines}");
        return 0;
    }

    private static int PeekFor(double seconds, string folder, string[] keys)
    {
        Log.Sink = _ => { };
        var path = Path.Combine(folder, PreferenceStore.FileName);
        int reads = 0, unreadable = 0, lost = 0;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            reads++;
            // Strict: the file as a whole must be a JSON object, not merely what the store salvages.
            try
            {
                using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path));
                if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object) { unreadable++; continue; }
                if (keys.Any(k => !doc.RootElement.TryGetProperty(k, out _))) lost++;
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or IOException)
            {
                unreadable++;
            }
        }
        Console.Out.WriteLine($"reads={reads} unreadable={unreadable} lost={lost}");
        return 0;
    }

    private static int SaveUntilKilled(string folder)
    {
        Log.Sink = _ => { };
        var store = PreferenceStore.Open(folder);
        for (int generation = 1; ; generation++)
        {
            using (store.Batch())
            {
                for (int k = 1; k <= GenerationKeys; k++) store.SetString("KEY_GEN_" + k, new string((char)('a' + generation % 26), 40) + generation);
                store.Flush();
            }
            if (generation == 1)
            {
                Console.Out.WriteLine(store.CanSave ? "saving" : "cannot-save: " + store.CannotSaveReason);
                Console.Out.Flush();
            }
        }
    }

    /// <summary>"whole" when the file parses and all its generation keys agree (or it holds none yet).</summary>
    public static string CheckGenerations(string folder)
    {
        var path = Path.Combine(folder, PreferenceStore.FileName);
        if (!File.Exists(path)) return "whole (no file yet)";
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path));
            var seen = Enumerable.Range(1, GenerationKeys)
                .Select(k => doc.RootElement.TryGetProperty("KEY_GEN_" + k, out var v) ? v.GetString() : null)
                .ToList();
            if (seen.All(v => v == null)) return "whole (empty)";
            return seen.Distinct().Count() == 1 ? "whole" : "mixed " + string.Join(",", seen.Distinct());
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException or InvalidOperationException)
        {
            return "unreadable " + e.Message;
        }
    }
}
