using System.Collections.Concurrent;
using Engine;

namespace Core.Model
{
    /// <summary>
    /// Runs actions queued from anywhere, on the main thread, once per frame. The queue is
    /// thread-safe so that work finished on another thread can hand its result back here.
    /// </summary>
    public class MainThreadManager : Singleton<MainThreadManager>
    {
        /// <summary>Actions waiting for the next frame, oldest first.</summary>
        public static readonly ConcurrentQueue<Action> ExecuteOnMainThread = new();

        // A new scene starts with nothing left over from the last one.
        /// <summary>Puts this class's shared state back to its start values (see <see cref="GameStatics"/>).</summary>
        internal static void ResetStatics() => ExecuteOnMainThread.Clear();

        protected override void OnFrame()
        {
            // Actions queued by the actions themselves run in this same frame.
            while (ExecuteOnMainThread.TryDequeue(out var action)) action();
        }
    }
}
