/// <summary>
/// The program that hosts the game, reached by method name: full-screen adverts, sharing,
/// rating and a few queries. The desktop has no such services; its bridge only logs.
/// </summary>
public interface IHostBridge
{
    void Call(string method, params object[] args);

    string CallString(string method, params object[] args);

    bool CallBool(string method, params object[] args);
}

/// <summary>The desktop's bridge: every call is logged and answers the empty text or false.</summary>
public sealed class LoggingHostBridge : IHostBridge
{
    public void Call(string method, params object[] args) => Engine.Log.Info("Host call: " + method);

    public string CallString(string method, params object[] args)
    {
        Engine.Log.Info("Host call: " + method);
        return "";
    }

    public bool CallBool(string method, params object[] args)
    {
        Engine.Log.Info("Host call: " + method);
        return false;
    }
}

/// <summary>A bridge that remembers every call, for tests and tools.</summary>
public sealed class RecordingHostBridge : IHostBridge
{
    public List<string> Calls { get; } = new();

    public void Call(string method, params object[] args) => Calls.Add(method);

    public string CallString(string method, params object[] args)
    {
        Calls.Add(method);
        return "";
    }

    public bool CallBool(string method, params object[] args)
    {
        Calls.Add(method);
        return false;
    }

    public int Count(string method) => Calls.Count(c => c == method);
}
