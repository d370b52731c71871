using Engine;

namespace Core.Model
{
    /// <summary>Plays the framework's click; the last one made is the one reached.</summary>
    public class AudioManager : Behaviour
    {
        public static AudioManager? Instance;

        public AudioSource? audioClick;

        /// <summary>Puts this class's shared state back to its start values (see <see cref="GameStatics"/>).</summary>
        internal static void ResetStatics() => Instance = null;

        protected override void OnCreate() => Instance = this;

        /// <summary>Plays the click if asked to and it is not still playing.</summary>
        public void ClickPlay(bool isPlay)
        {
            if (audioClick.IsNone() || !isPlay || audioClick!.IsPlaying) return;
            audioClick.Play();
        }
    }
}
