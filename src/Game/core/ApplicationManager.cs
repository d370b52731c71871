using Engine;

namespace Core.Model
{
    /// <summary>Writes the application's start, pauses, resumes and exit to the log.</summary>
    public class ApplicationManager : Behaviour
    {
        protected override void OnCreate() => Log.Info("Application start.");

        protected override void OnApplicationPause(bool paused) => Log.Info("OnApplicationPause, paused = " + paused);

        protected override void OnApplicationQuit() => Log.Info("OnApplicationExit.");
    }
}
