namespace Engine;

/// <summary>Gamepad buttons by where they sit on the pad, not by what is printed on them: South
/// is the lower face button (A on one pad, a cross on another, B on a third).</summary>
public enum PadButton
{
    South,
    East,
    West,
    North,
    Back,
    Start,
    LeftShoulder,
    RightShoulder,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}

/// <summary>The family of face labels a pad carries, for telling the player which button is which.</summary>
public enum PadStyle
{
    /// <summary>A pad the window library could not name: letters as on most pads.</summary>
    Generic,
    Xbox,
    PlayStation,
    Nintendo,
}

/// <summary>A gamepad plugged in (<see cref="Connected"/>) or pulled out.</summary>
public readonly record struct PadPlug(string Name, PadStyle Style, bool Connected);
