using Engine;

namespace Core.Model
{
    /// <summary>Makes sure the main-thread queue has its manager from the first frame on.</summary>
    public class MasterManager : Behaviour
    {
        /// <summary>How the manager is found; tests replace it to try a lookup that gives none.</summary>
        internal static Func<MainThreadManager?> FindManager = DefaultLookup;

        /// <summary>Puts this class's shared state back to its start values (see <see cref="GameStatics"/>).</summary>
        internal static void ResetStatics() => FindManager = DefaultLookup;

        private static MainThreadManager? DefaultLookup() => MainThreadManager.FindOrMake();

        protected override void OnCreate()
        {
            if (FindManager().IsNone()) Log.Error("Cannot create MainThreadManager instance");
        }
    }
}
