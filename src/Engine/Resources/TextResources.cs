using System.Reflection;
using System.Text;

namespace Engine;

/// <summary>
/// Packaged text assets by name: resources embedded in the registered assemblies, looked up by
/// their logical name. Tests can put a text in place of a resource to try damaged documents.
/// </summary>
public static class TextResources
{
    private static readonly List<Assembly> Assemblies = new();
    private static readonly Dictionary<string, string?> Overrides = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>How many times a resource was read from an assembly (tests read it).</summary>
    public static int ReadCount { get; private set; }

    public static void AddAssembly(Assembly assembly)
    {
        lock (Gate)
        {
            if (!Assemblies.Contains(assembly)) Assemblies.Add(assembly);
        }
    }

    /// <summary>Replaces a resource's text (null: the resource counts as missing).</summary>
    public static void Override(string name, string? text)
    {
        if (string.IsNullOrEmpty(name)) return;
        lock (Gate) Overrides[name] = text;
    }

    public static void ClearOverrides()
    {
        lock (Gate) Overrides.Clear();
    }

    /// <summary>The resource's text, or null when there is none or it cannot be read.</summary>
    public static string? Load(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (Gate)
        {
            if (Overrides.TryGetValue(name, out var o)) return o;
            foreach (var a in Assemblies)
            {
                try
                {
                    using var s = a.GetManifestResourceStream(name);
                    if (s == null) continue;
                    using var r = new StreamReader(s, new UTF8Encoding(false, true));
                    ReadCount++;
                    return r.ReadToEnd();
                }
                catch (Exception e) when (e is IOException or DecoderFallbackException)
                {
                    Log.Error($"The packaged text \"{name}\" cannot be read: {e.Message}");
                    return null;
                }
            }
        }
        return null;
    }
}
