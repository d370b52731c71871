using Engine;

/// <summary>
/// A short line to the player at the top of the table, shown for a few seconds and faded out:
/// what the game could not do for them and why, where silence would leave them guessing. It
/// takes no clicks. Lines wait for the loading screen to go and then come one after another;
/// a line already showing or waiting is not queued twice. Its seconds are only counted while
/// no dialog dims the table.
/// </summary>
public class Notice : Singleton<Notice>
{
    public const string NoSavedGame = "There is no saved game to load.";
    public const string SavedGameDamaged = "The saved game is damaged and could not be loaded.";

    /// <summary>Seconds a line stays fully shown, then the seconds it takes to fade.</summary>
    public const float ShowTime = 4f;
    public const float FadeTime = 0.5f;

    public Label? text;
    public Image? face;

    private readonly Queue<string> _waiting = new();
    private string? _current;
    private float _shownFor;
    private Color _faceColor;
    private Color _textColor;

    /// <summary>The line on screen now, or null.</summary>
    public string? Current => _current;

    private bool _colorsKept;

    protected override bool LastMadeWins => true;

    /// <summary>Shows the line on the scene's notice, if it has one.</summary>
    public static void Show(string line)
    {
        var n = Instance;
        if (n.IsNone() || string.IsNullOrEmpty(line)) return;
        n!.Enqueue(line);
    }

    public void Enqueue(string line)
    {
        if (line == _current || _waiting.Contains(line)) return;
        _waiting.Enqueue(line);
    }

    /// <summary>The dialogs that dim the table while they are up (looked up once, hidden ones too).</summary>
    private List<Solitaire.Dialogs.IScalePop>? _dimmers;

    /// <summary>Whether a dialog dims the table now, growing, standing or shrinking: a line
    /// under the dimming is hard to read, so its time waits for the table to clear.</summary>
    private bool Dimmed()
    {
        _dimmers ??= Scene.FindAll<Solitaire.Dialogs.IScalePop>(includeInactive: true);
        foreach (var d in _dimmers)
        {
            if (d.Covers) return true;
        }
        return false;
    }

    // Runs while hidden too: an inactive object gets no frames, so the table's watcher drives it.
    // A line waits, and a line showing holds its time, while a dialog dims the table.
    internal void Tick(float dt)
    {
        if (Dimmed()) return;
        if (_current == null)
        {
            if (_waiting.Count == 0 || MyStatic.isLoad) return;
            _current = _waiting.Dequeue();
            _shownFor = 0f;
            if (text.Exists()) text!.Text = _current;
            if (!_colorsKept)
            {
                _colorsKept = true;
                if (face.Exists()) _faceColor = face!.Color;
                if (text.Exists()) _textColor = text!.Color;
            }
            Fade(1f);
            Owner.SetActive(true);
            return;
        }
        _shownFor += dt;
        if (_shownFor < ShowTime) return;
        float left = 1f - (_shownFor - ShowTime) / FadeTime;
        if (left > 0f)
        {
            Fade(left);
            return;
        }
        _current = null;
        Owner.SetActive(false);
    }

    private void Fade(float alpha)
    {
        if (face.Exists()) face!.Color = _faceColor.WithAlpha(_faceColor.A * alpha);
        if (text.Exists()) text!.Color = _textColor.WithAlpha(_textColor.A * alpha);
    }
}

/// <summary>
/// Tells the player, once each, what the preference store found: a settings file that could
/// not be read and was kept aside under another name, and each reason why nothing can be saved
/// (checked every frame: a disk that fills up mid-game counts too, and so does another copy of
/// the game taking the data folder after that).
/// </summary>
public class StoreNotices : Behaviour
{
    private bool _toldSetAside;
    private readonly HashSet<string> _toldCannotSave = new(StringComparer.Ordinal);

    public Notice? notice;

    protected override void OnFrame()
    {
        var store = Scene.Preferences;
        if (!_toldSetAside && store.SetAsideCopy is { } copy)
        {
            _toldSetAside = true;
            Notice.Show($"The settings file was damaged and kept as {Path.GetFileName(copy)}; defaults are used.");
        }
        if (!store.CanSave && store.CannotSaveReason is { } reason && _toldCannotSave.Add(reason))
        {
            Notice.Show($"The game cannot be saved here: {reason}.");
        }
        if (notice.Exists()) notice!.Tick(Scene.Clock.DeltaTime);
    }
}
