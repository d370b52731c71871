using Engine;

namespace Core.View
{
    /// <summary>
    /// A view with updates registered by name: the name of the method a handler wraps. A
    /// command that no update answers is logged and otherwise ignored. Kept for the design's
    /// named commands between a controller and a view; nothing calls it yet.
    /// </summary>
    public class ViewScript : Behaviour, IView
    {
        public delegate void UpdateHandler(Dictionary<string, object?> param);

        private readonly Dictionary<string, UpdateHandler> listUpdateHandler = new(StringComparer.Ordinal);

        /// <summary>Adds the handler under its method's name; a name already there is kept.</summary>
        public void RegisterUpdater(UpdateHandler handler)
        {
            if (handler == null) return;
            listUpdateHandler.TryAdd(handler.Method.Name, handler);
        }

        public void UnRegisterUpdater(UpdateHandler handler)
        {
            if (handler == null) return;
            listUpdateHandler.Remove(handler.Method.Name);
        }

        public void OnUpdateUI(string command, Dictionary<string, object?> param)
        {
            if (command != null && listUpdateHandler.TryGetValue(command, out var handler))
            {
                handler(param);
                return;
            }
            Log.Error("Not Register delegate " + command);
        }
    }
}
