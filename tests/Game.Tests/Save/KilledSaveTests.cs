using Tests.Shared;
using System.Numerics;
using Engine;

namespace Game.Tests.Save;

/// <summary>
/// The saved game when the program is killed while saving, over and over: a child process
/// saves two different tables in turn until it is killed, and what is on the disk afterwards
/// must be one of the two, whole.
/// </summary>
public sealed class KilledSaveTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "solitaire-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_save_killed_at_any_moment_leaves_the_old_game_or_the_new_one_whole()
    {
        var first = SaveLoop.Saved(SaveLoop.LayFirst);
        var second = SaveLoop.Saved(SaveLoop.LaySecond);
        for (int n = 0; n < 14; n++) Assert.NotEqual(first[n], second[n]);

        var random = new Random(7);
        for (int round = 0; round < 8; round++)
        {
            using (var child = ChildProcess.Start(SaveLoop.Command, _folder))
            {
                Assert.Equal("saving", child.ReadLine(TimeSpan.FromSeconds(60)));
                Thread.Sleep(random.Next(0, 40));
                child.Kill(); // SIGKILL on Unix: nothing of the save is finished for it
            }

            // Opened and closed again, so the next round's child can claim the folder.
            string[] disk;
            using (var reopened = PreferenceStore.Open(_folder)) disk = SaveLoop.Read(reopened);
            Assert.Empty(Directory.GetFiles(_folder, "*.corrupt"));
            Assert.True(disk.SequenceEqual(first) || disk.SequenceEqual(second),
                $"round {round}: the disk holds a mixture: {string.Join(" | ", disk)}");
        }
    }
}

/// <summary>What the child process does: lays two tables in turn and saves each, forever.</summary>
internal static class SaveLoop
{
    public const string Command = "save-loop";

    public static int Run(string folder)
    {
        Log.Sink = _ => { };
        var store = PreferenceStore.Open(folder);
        LayFirst(store).Table.SaveCards();
        Console.Out.WriteLine(store.CanSave ? "saving" : "cannot save: " + store.CannotSaveReason);
        Console.Out.Flush();
        while (true)
        {
            LaySecond(store).Table.SaveCards();
            LayFirst(store).Table.SaveCards();
        }
    }

    /// <summary>The fourteen saved values after saving the table that <paramref name="lay"/> lays.</summary>
    public static string[] Saved(Func<PreferenceStore, GameHarness> lay)
    {
        var store = PreferenceStore.InMemory();
        lay(store).Table.SaveCards();
        return Read(store);
    }

    public static string[] Read(PreferenceStore store) =>
        Enumerable.Range(1, 13).Select(n => store.GetString("KEY_DATA" + n)).Append(store.GetString("KEY_INFO")).ToArray();

    public static GameHarness LayFirst(PreferenceStore store)
    {
        var h = MidGame.Lay(store);
        var info = GameInfo.Instance!;
        (info.hour, info.minute, info.second, info.score, info.move) = (1, 2, 3, 40, 17);
        return h;
    }

    /// <summary>One card on every pile, none of them where the first table has it.</summary>
    public static GameHarness LaySecond(PreferenceStore store)
    {
        var h = new GameHarness(preferences: store);
        var t = h.Table;
        for (int n = 1; n <= 13; n++)
        {
            int code = PileCode.FromSaved(n);
            MidGame.Card(h, SavedTable.PileList(t, n), 38 + n, code != PileCode.Stock, code, new Vector2(n * 0.5f - 7f, -1f), n,
                code == PileCode.Stock ? MidGame.Box.None : MidGame.Box.Full);
        }
        var info = GameInfo.Instance!;
        (info.hour, info.minute, info.second, info.score, info.move) = (0, 0, 9, 5, 2);
        return h;
    }
}


/// <summary>Entry point when the test assembly runs as a program; the test runner never calls it.</summary>
public static class GameTestsProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == SaveLoop.Command) return SaveLoop.Run(args[1]);
        Console.Error.WriteLine("usage: " + SaveLoop.Command + " FOLDER");
        return 2;
    }
}
