using System.Text;
using Engine;

namespace Autoplay;

/// <summary>
/// Keeps every saved game a run writes (the store's thirteen piles and scoreboard, each time
/// they change) and afterwards restores each one through the game's own load in a fresh scene:
/// every save the game makes must name each card's own pile (the cards riding on runs too) and
/// come back, whole and by the rules, card for card where it was saved.
/// </summary>
public sealed class SaveCheck
{
    private readonly List<string[]> _saves = new();
    private readonly HashSet<string> _distinct = new(StringComparer.Ordinal);
    private readonly string?[] _last = new string?[GameManager.SavedPileCount + 2];

    /// <summary>Saves seen (a save is at most one a frame).</summary>
    public int Saves { get; private set; }

    /// <summary>Of the distinct saves, how many restored, and how many were refused or came back wrong.</summary>
    public int Restored { get; private set; }

    public int Failed { get; private set; }

    private static readonly string[] GameFields =
        { SaveGame.KEY_DRAW, SaveGame.KEY_DEAL_NUMBER, SaveGame.KEY_SCORING_OF_GAME, SaveGame.KEY_PASSES };

    public int Distinct => _saves.Count;

    /// <summary>Looks at the store after a frame; a changed saved game is a new save.</summary>
    public void AfterFrame(ScenePlayer d)
    {
        var store = d.Scene.Preferences;
        bool changed = false;
        for (int n = 1; n <= GameManager.SavedPileCount + 1; n++)
        {
            var v = n <= GameManager.SavedPileCount ? store.GetString(SaveGame.DataKey(n)) : store.GetString(SaveGame.KEY_INFO);
            // A save writes fresh strings even for an unchanged pile, so the same text counts too.
            if (!ReferenceEquals(v, _last[n])) changed = true;
            _last[n] = v;
        }
        if (!changed) return;
        var piles = new string[GameManager.SavedPileCount + 2 + GameFields.Length];
        piles[0] = "";
        for (int n = 1; n < GameManager.SavedPileCount + 2; n++) piles[n] = _last[n] ?? "";
        // The game's own fields go with it: its mode, deal number, scoring and passes.
        for (int k = 0; k < GameFields.Length; k++) piles[GameManager.SavedPileCount + 2 + k] = store.GetString(GameFields[k]);
        if (piles.Skip(1).Take(GameManager.SavedPileCount).All(string.IsNullOrEmpty)) return;
        Saves++;
        if (_distinct.Add(string.Join("\n", piles))) _saves.Add(piles);
    }

    /// <summary>Restores every distinct save in a fresh scene; reports the first few failures.</summary>
    public void RestoreAll(TextWriter output, int reports = 5)
    {
        var lines = new List<string>();
        var previousSink = Log.Sink;
        Log.Sink = line => lines.Add(line);
        try
        {
            var d = new Driver(1);
            d.WaitFor(() => !MyStatic.isLoad, 12f);
            d.Step();
            foreach (var save in _saves)
            {
                lines.Clear();
                var store = d.Scene.Preferences;
                for (int n = 1; n <= GameManager.SavedPileCount; n++) SaveGame.SaveData(save[n], n);
                SaveGame.SaveInfo(save[GameManager.SavedPileCount + 1]);
                for (int k = 0; k < GameFields.Length; k++) store.SetString(GameFields[k], save[GameManager.SavedPileCount + 2 + k]);
                string? fault = SavedTableCheck.FirstFaultOfOwnSave(save.Take(GameManager.SavedPileCount + 1).ToArray());
                if (fault != null) fault = "written with a fault: " + fault;
                else if (!d.Table.TryLoadGame()) fault = "refused: " + string.Join(" | ", lines);
                else
                {
                    d.WaitIdle(5f);
                    var broken = Invariants.Check(d.Table);
                    var saved = Layout(save);
                    var laid = Layout(d.Table.BuildSavedPiles());
                    if (broken.Count > 0) fault = "restored against the rules: " + string.Join("; ", broken);
                    else if (saved != laid) fault = $"restored as {laid}, saved as {saved}";
                    else if (lines.Count > 0) fault = "restored with a line: " + string.Join(" | ", lines);
                }
                if (fault == null)
                {
                    Restored++;
                    continue;
                }
                Failed++;
                if (reports-- <= 0) continue;
                output.WriteLine("save not restored: " + fault);
                for (int n = 1; n <= GameManager.SavedPileCount + 1; n++) output.WriteLine($"  {n}: {save[n]}");
            }
        }
        finally
        {
            Log.Sink = previousSink;
        }
    }

    /// <summary>Which card lies where, by id: piles, list entries and the cards lying on them.</summary>
    private static string Layout(string[] piles)
    {
        var sb = new StringBuilder();
        for (int n = 1; n <= GameManager.SavedPileCount; n++)
        {
            sb.Append(n).Append(':');
            if (!string.IsNullOrWhiteSpace(piles[n]))
            {
                foreach (var group in piles[n].Split('@'))
                {
                    foreach (var record in group.Split('$')) sb.Append(record.Split(',')[4]).Append('>');
                    sb.Append('|');
                }
            }
            sb.Append(' ');
        }
        return sb.ToString();
    }

    public string Summary() => $"saves {Saves} distinct {Distinct} restored {Restored} failed {Failed}";
}
