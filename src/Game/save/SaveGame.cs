using Engine;

/// <summary>
/// The game's one door to the preference store: the keys of the saved game, the best move count
/// and the two settings, their text forms and their defaults. Every write reaches the disk before
/// it returns, so a game killed right after a change keeps it.
/// </summary>
public class SaveGame : Behaviour
{
    public const string KEY_SOUND = "KEY_SOUND";

    public const string KEY_DOUBLE_CLICK = "DOUBLE_CLICK";

    public const string KEY_DATA = "KEY_DATA";

    public const string KEY_COUNT_LIST = "KEY_COUNT";

    public const string KEY_INFO = "KEY_INFO";

    public const string KEY_MOVE = "KEY_MOVE";

    /// <summary>The setting: new games turn three cards from the stock (off: one).</summary>
    public const string KEY_DRAW_THREE = "DRAW_THREE";

    /// <summary>The setting: new games are shuffles the solver has proved winnable.</summary>
    public const string KEY_WINNABLE_ONLY = "WINNABLE_ONLY";

    /// <summary>The saved game's mode: the cards one tap turns, 1 or 3. Games saved before the
    /// mode was kept have no such key and are draw one.</summary>
    public const string KEY_DRAW = "KEY_DRAW";

    /// <summary>The chosen table colour: 0 green, 1 blue, 2 pink.</summary>
    public const string KEY_BACKGROUND = "KEY_BG";

    /// <summary>The pace of the animations: "Normal" or "Fast".</summary>
    public const string KEY_ANIMATION_SPEED = "ANIMATION_SPEED";

    /// <summary>The setting: how the piles are arranged, "OneRow" (what nothing stored means) or "Classic".</summary>
    public const string KEY_LAYOUT = "TABLE_LAYOUT";

    /// <summary>Whether the clock stops while the window is in the background.</summary>
    public const string KEY_PAUSE_INACTIVE = "PAUSE_INACTIVE";
    public const string KEY_RUMBLE = "RUMBLE";

    /// <summary>The setting: how new games are scored ("Standard", "Vegas" or "Off"; absent is Standard).</summary>
    public const string KEY_SCORING = "SCORING";

    /// <summary>The setting: Vegas money is carried from game to game (on unless "False").</summary>
    public const string KEY_VEGAS_CUMULATIVE = "VEGAS_CUMULATIVE";

    /// <summary>The saved game's deal number; games saved before deals had numbers have none.
    /// "W" after the number when the solver proved the deal winnable before it was dealt.</summary>
    public const string KEY_DEAL_NUMBER = "KEY_DEAL";

    /// <summary>The saved game's scoring; absent in older saves, which are Standard.</summary>
    public const string KEY_SCORING_OF_GAME = "KEY_SCORING";

    /// <summary>The saved game's passes through the stock begun (1 before any recycle); absent is 1.</summary>
    public const string KEY_PASSES = "KEY_PASSES";

    private static PreferenceStore Store => GamePreferences.Store;

    /// <summary>The saved game's deal number, scoring and passes (written in the caller's batch).</summary>
    internal static void SaveGameFields(int deal, bool proved, ScoringMode scoring, int passes)
    {
        var store = Store;
        store.SetString(KEY_DEAL_NUMBER, deal > 0 ? deal.ToString(System.Globalization.CultureInfo.InvariantCulture) + (proved ? "W" : "") : "");
        store.SetString(KEY_SCORING_OF_GAME, Scoring.Name(scoring));
        store.SetString(KEY_PASSES, passes.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The saved game's deal number (0: none), scoring and passes begun, each read on its
    /// own so that a damaged one falls back alone: no number, Standard, the first pass. Passes
    /// beyond what the scoring allows read as the last one.</summary>
    internal static (int Deal, bool Proved, ScoringMode Scoring, int Passes) GetGameFields()
    {
        var store = Store;
        var dealText = store.GetString(KEY_DEAL_NUMBER).Trim();
        bool proved = dealText.EndsWith('W');
        if (proved) dealText = dealText[..^1];
        int deal = NumberText.TryInt(dealText, out var d) && DealShuffle.IsNumber(d) ? d : 0;
        var scoring = Scoring.Parse(store.GetString(KEY_SCORING_OF_GAME));
        int passes = NumberText.TryInt(store.GetString(KEY_PASSES), out var p) && p >= 1 ? p : 1;
        if (Scoring.PassLimit(scoring, GetDrawOfGame()) is int limit) passes = Math.Min(passes, limit);
        return (deal, proved && deal > 0, scoring, passes);
    }

    public static ScoringMode GetScoring() => Scoring.Parse(Store.GetString(KEY_SCORING));

    public static void SaveScoring(ScoringMode mode) => Write(KEY_SCORING, Scoring.Name(mode));

    public static bool IsVegasCumulative() => !(BoolText.TryParse(Store.GetString(KEY_VEGAS_CUMULATIVE), out var on) && !on);

    public static void SaveVegasCumulative(bool on) => Write(KEY_VEGAS_CUMULATIVE, on ? "True" : "False");

    /// <summary>Set once the loading screen has been seen through or skipped: later starts end
    /// it as soon as the pictures are ready.</summary>
    public const string KEY_LOADING_SEEN = "LOADING_SEEN";

    public static bool LoadingSeen() => Store.GetInt(KEY_LOADING_SEEN) == 1;

    public static void SaveLoadingSeen()
    {
        var store = Store;
        if (store.GetInt(KEY_LOADING_SEEN) == 1) return;
        store.SetInt(KEY_LOADING_SEEN, 1);
        store.Flush();
    }

    /// <summary>Why what the game writes does not reach the disk, in a few words for the player,
    /// or null when it does.</summary>
    public static string? CannotSaveReason => Store.CanSave ? null : Store.CannotSaveReason;

    /// <summary>The key of one pile's string: the pile number follows the prefix directly.</summary>
    internal static string DataKey(int pos) => KEY_DATA + pos.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void Write(string key, string value)
    {
        var store = Store;
        store.SetString(key, value ?? "");
        store.Flush();
    }

    public static void SaveData(string data, int pos) => Write(DataKey(pos), data);

    public static string GetData(int pos) => Store.GetString(DataKey(pos));

    public static void SaveInfo(string data) => Write(KEY_INFO, data);

    public static string GetInfo() => Store.GetString(KEY_INFO);

    public static void SaveMove(int move)
    {
        var store = Store;
        store.SetInt(KEY_MOVE, move);
        store.Flush();
    }

    public static int GetMove() => Store.GetInt(KEY_MOVE);

    public static void SaveSound(string isMute) => Write(KEY_SOUND, isMute);

    /// <summary>Anything but a readable true leaves the sound on.</summary>
    public static void LoadSound()
    {
        var text = Store.GetString(KEY_SOUND);
        MyStatic.isMute = BoolText.TryParse(text, out var muted) && muted;
    }

    public static void SaveDoubleClick(string isCheck) => Write(KEY_DOUBLE_CLICK, isCheck);

    /// <summary>One-tap moves stay on until the player has clearly switched them off; read
    /// afresh every time, since the settings panel may have changed it a moment ago.</summary>
    public static bool IsCheckDoubleClick() =>
        !BoolText.TryParse(Store.GetString(KEY_DOUBLE_CLICK), out var on) || on;

    public static bool IsDrawThree() => BoolText.TryParse(Store.GetString(KEY_DRAW_THREE), out var on) && on;

    public static void SaveDrawThree(bool on) => Write(KEY_DRAW_THREE, on ? "True" : "False");

    public static bool IsWinnableOnly() => BoolText.TryParse(Store.GetString(KEY_WINNABLE_ONLY), out var on) && on;

    public static void SaveWinnableOnly(bool on) => Write(KEY_WINNABLE_ONLY, on ? "True" : "False");

    public static TableArrangement GetLayout() => LayoutOf(Store.GetString(KEY_LAYOUT));

    /// <summary>The arrangement a stored text names; anything else is the default, one row.</summary>
    public static TableArrangement LayoutOf(string? text) =>
        string.Equals(text?.Trim(), nameof(TableArrangement.Classic), StringComparison.OrdinalIgnoreCase)
            ? TableArrangement.Classic : TableArrangement.OneRow;

    public static void SaveLayout(TableArrangement layout) => Write(KEY_LAYOUT, layout.ToString());

    /// <summary>Written with the saved game's piles, in the same flush.</summary>
    public static void SaveDrawOfGame(int draw) => Store.SetString(KEY_DRAW, draw == 3 ? "3" : "1");

    /// <summary>The saved game's mode: 3 only when it says so, so an old save is draw one.</summary>
    public static int GetDrawOfGame() => Store.GetString(KEY_DRAW).Trim() == "3" ? 3 : 1;

    public static void SaveBackground(int index)
    {
        var store = Store;
        store.SetInt(KEY_BACKGROUND, index);
        store.Flush();
    }

    /// <summary>The stored table colour; none stored (a file from before it was kept) or one
    /// that names no colour reads as green.</summary>
    public static int GetBackground()
    {
        int index = Store.GetInt(KEY_BACKGROUND);
        return index is >= 0 and <= 2 ? index : 0;
    }

    public static void SaveAnimationSpeed(bool fast) => Write(KEY_ANIMATION_SPEED, fast ? AnimationSpeed.Fast : AnimationSpeed.Normal);

    /// <summary>Fast only when stored so; anything else is the Normal pace.</summary>
    public static bool IsFastAnimation() => AnimationSpeed.Parse(Store.GetString(KEY_ANIMATION_SPEED));

    public static void SavePauseWhenInactive(bool on) => Write(KEY_PAUSE_INACTIVE, on ? "True" : "False");

    /// <summary>On until the player has clearly switched it off.</summary>
    public static bool IsPauseWhenInactive() =>
        !BoolText.TryParse(Store.GetString(KEY_PAUSE_INACTIVE), out var on) || on;

    /// <summary>Whether the gamepad pulses on a refused drop and at the win: on until turned off.</summary>
    public static void SaveRumble(bool on) => Write(KEY_RUMBLE, on ? "True" : "False");

    public static bool IsRumble() => !BoolText.TryParse(Store.GetString(KEY_RUMBLE), out var on) || on;

    public static void SaveCountList(string count) => Write(KEY_COUNT_LIST, count);

    public static string GetCountList() => Store.GetString(KEY_COUNT_LIST);

    /// <summary>Forgets every stored value, the framework's too; the deletion reaches the disk
    /// with the store's next flush.</summary>
    public void ClearAll() => Store.DeleteAll();
}
