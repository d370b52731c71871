using Engine;

namespace Game.Tests.CoreChecks;

/// <summary>Collects the log lines written while it is in scope.</summary>
public sealed class LogLines : IDisposable
{
    private readonly Action<string> _previous = Log.Sink;
    public readonly List<string> Lines = new();

    public LogLines()
    {
        Log.ResetOnce();
        Log.Sink = line => { lock (Lines) Lines.Add(line); };
    }

    public int Count(string line) => Lines.Count(l => l == line);

    public void Dispose() => Log.Sink = _previous;
}
