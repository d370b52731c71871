using Engine;

namespace Core.Model
{
    /// <summary>The framework's sound gate, with its own switch, apart from the game's mute flag.
    /// Kept for the design's framework settings layer; nothing calls it yet (the game's sounds
    /// go through its own <see cref="global::SoundManager"/>).</summary>
    public class SoundManager : Behaviour
    {
        public static bool isSound = true;

        /// <summary>Puts this class's shared state back to its start values (see <see cref="GameStatics"/>).</summary>
        internal static void ResetStatics() => isSound = true;

        /// <summary>Plays the source if there is one, sound is allowed and it is not playing yet.</summary>
        public static void PlaySound(AudioSource? source)
        {
            if (source.IsNone() || !isSound || source!.IsPlaying) return;
            source.Play();
        }
    }
}
