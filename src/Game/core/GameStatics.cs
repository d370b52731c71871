/// <summary>
/// Class-wide state of the game goes back to its start values through here whenever a new
/// scene is built, so one run of the program (or one test) never sees another's flags.
/// A class that keeps state of its own in static fields gives itself a reset and is named in
/// <see cref="ResetAll"/>; a test builds a scene twice and finds any static field that the list
/// leaves behind.
/// </summary>
public static class GameStatics
{
    private static readonly List<Action> InstanceResets = new();

    /// <summary>Registers the reset of a single-instance base's <c>Instance</c>. Each closed type
    /// of such a base has its own field, so each registers itself from its static constructor.</summary>
    internal static void OnInstanceReset(Action reset)
    {
        lock (InstanceResets) InstanceResets.Add(reset);
    }

    public static void ResetAll()
    {
        // Screens, sound and the table's flags.
        MyStatic.ResetStatics();
        GameManager.ResetStatics();
        Statistics.ResetStatics();
        WindowActivity.ResetStatics();
        AnimationSpeed.ResetStatics();
        // The framework below the game.
        Core.Model.Config.ResetStatics();
        Core.Model.Helper.ResetStatics();
        Core.Model.MasterManager.ResetStatics();
        Core.Model.MainThreadManager.ResetStatics();
        Core.Model.SoundManager.ResetStatics();
        Core.Model.MyAdvertisement.ResetStatics();
        // Every single-instance base's Instance.
        Action[] instances;
        lock (InstanceResets) instances = InstanceResets.ToArray();
        foreach (var r in instances) r();
    }
}
