using Engine;

namespace Core.Model
{
    /// <summary>Plays the framework's click; the last one made is the one reached.</summary>
    public class AudioManager : Singleton<AudioManager>
    {
        public AudioSource? audioClick;

        protected override bool LastMadeWins => true;

        /// <summary>Plays the click if asked to and it is not still playing.</summary>
        public void ClickPlay(bool isPlay)
        {
            if (audioClick.IsNone() || !isPlay || audioClick!.IsPlaying) return;
            audioClick.Play();
        }
    }
}
