namespace Engine.Tests;

/// <summary>
/// Entry point when the test assembly runs as a program (the test runner never calls it).
/// "write-and-hang FOLDER KEY VALUE" stores the value, flushes, says so and waits to be killed.
/// </summary>
public static class ChildMain
{
    public static int Main(string[] args)
    {
        if (args.Length == 4 && args[0] == "write-and-hang")
        {
            var store = PreferenceStore.Open(args[1]);
            store.SetString(args[2], args[3]);
            store.SetInt("KEY_COUNT", 41);
            store.Flush();
            Console.Out.WriteLine("flushed");
            Console.Out.Flush();
            Thread.Sleep(Timeout.Infinite);
        }
        Console.Error.WriteLine("usage: write-and-hang FOLDER KEY VALUE");
        return 2;
    }
}
